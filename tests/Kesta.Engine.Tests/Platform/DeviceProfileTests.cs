/*
 * Checks device profiles from JSON text through to the running engine. The first tests load the
 * shipped profile files from the source tree and hold the built-in default phone to one of them.
 * Malformed JSON then goes to the parser as text, where each case must fail with a message naming
 * its source. The last two tests use the fixture's runtime, changing values through an instance or
 * a static class and reading them back.
 */
using Kesta.Engine.Platform;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Platform;

public sealed class DeviceProfileTests : EngineFixture
{
    /// <summary>
    /// Climbs from the test binaries' folder towards the drive root until a parent holds the
    /// profiles, so the tests read the source tree's own files and fail if run from a copy outside
    /// it.
    /// </summary>
    private static string ProfilesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Kesta.App", "profiles");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("src/Kesta.App/profiles");
    }

    [Theory]
    [InlineData("phone-portrait", 2300)]
    [InlineData("phone-portrait-no-insets", 2400)]
    public void ShippedProfilesDescribeA1080By2400PortraitPhone(string name, float safeHeight)
    {
        var p = DeviceProfile.Load(Path.Combine(ProfilesFolder(), name + ".json"));
        Assert.Equal((name, 1080, 2400, ScreenOrientation.Portrait, HostPlatform.Android), (p.Name, p.Width, p.Height, p.Orientation, p.Platform));
        Assert.Equal(new Rect(0, 0, 1080, safeHeight), p.SafeArea);
        Assert.Equal("test", p.DeviceFacts["env"]);
        Assert.False(p.DeviceFacts.ContainsKey("accessKey"));
    }

    /// <summary>
    /// The default phone and phone-portrait.json state the same size, safe area and dpi separately,
    /// so a change to one needs the same change to the other.
    /// </summary>
    [Fact]
    public void TheDefaultProfileMatchesTheShippedOne()
    {
        var shipped = DeviceProfile.Load(Path.Combine(ProfilesFolder(), "phone-portrait.json"));
        var d = DeviceProfile.DefaultPhone;
        Assert.Equal((shipped.Width, shipped.Height, shipped.SafeArea, shipped.Dpi), (d.Width, d.Height, d.SafeArea, d.Dpi));
    }

    /// <summary>
    /// Some cases are well-formed JSON that a looser reader would accept: 1e39 is beyond a float's
    /// range, while Enum.Parse takes both "2" and comma-joined names. The safe area case gives no
    /// screen size, so its width of 2000 is held against a default of 1080.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "a device profile is a JSON object")]
    [InlineData("{\"width\": -5}", "width and height must be between 1 and 16384")]
    [InlineData("{\"height\": 1000000}", "width and height must be between 1 and 16384")]
    [InlineData("{\"dpi\": 1e39}", "\"dpi\" must be a number")]
    [InlineData("{\"dpi\": 0}", "\"dpi\" must be more than 0")]
    [InlineData("{\"refreshRate\": 0}", "\"refreshRate\" must be more than 0")]
    [InlineData("{\"orientation\": \"PortraitUpsideDown, LandscapeLeft\"}", "\"orientation\" must be one of")]
    [InlineData("{\"name\": \"\\udc00\"}", "the text at $.name is not valid")]
    [InlineData("{\"deviceFacts\": {\"\\ud800x\": \"1\"}}", "the text at $.deviceFacts (a member name) is not valid")]
    [InlineData("{\"width\": \"wide\"}", "\"width\" must be a whole number")]
    [InlineData("{\"safeArea\": {\"x\": 0, \"y\": 0, \"width\": 2000, \"height\": 10}}", "must lie inside the 1080 x 2400 screen")]
    [InlineData("{\"orientation\": \"Sideways\"}", "\"orientation\" must be one of Portrait")]
    [InlineData("{\"orientation\": \"2\"}", "\"orientation\" must be one of")]
    [InlineData("{\"deviceFacts\": {\"a\": {}}}", "device fact \"a\" must be a text")]
    public void BadProfilesNameTheFileAndTheProblem(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => DeviceProfile.Parse(json, "my.json"));
        Assert.StartsWith("my.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void TheScreenFollowsTheProfileAndRenderingResolutionChangesScaleTheSafeArea()
    {
        var screen = Runtime.Screen;
        Assert.Equal((1080, 2400), (screen.Width, screen.Height));
        Assert.Equal(new Rect(0, 0, 1080, 2300), screen.SafeArea);
        int changes = 0;
        screen.Changed += () => changes++;
        screen.SetResolution(540, 1200);
        Assert.Equal((540, 1200), (ScreenInfo.Width, ScreenInfo.Height));
        // Half the width and height halves the safe area too: 2300 * 1200 / 2400 = 1150.
        // CurrentResolution stays at the full 1080 x 2400.
        Assert.Equal(new Rect(0, 0, 540, 1150), ScreenInfo.SafeArea);
        Assert.Equal(new Resolution(1080, 2400, 60), ScreenInfo.CurrentResolution);
        Assert.Equal(1, changes);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetResolution(0, 10));
    }

    [Fact]
    public void ApplicationFoldersAndDefaults()
    {
        var app = Runtime.Application;
        Assert.Equal(Path.GetFullPath(DataDir), app.DataFolder);
        Assert.Equal(-1, app.TargetFrameRate);
        App.TargetFrameRate = 60;
        Assert.Equal(60, App.TargetFrameRate);
        // Zero is not stored as given: it reads back as -1, the same value as the initial default.
        App.TargetFrameRate = 0;
        Assert.Equal(-1, App.TargetFrameRate);
        Assert.Equal(NetworkReachability.LocalAreaNetwork, App.InternetReachability);
        Assert.Equal(1, (int)NetworkReachability.LocalAreaNetwork);
        Assert.Equal(2, (int)NetworkReachability.CarrierData);
        Assert.True(app.IsMobilePlatform);
    }
}
