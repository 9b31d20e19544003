/*
 * Tests the launcher from single answer handlers up to a whole boot, on an engine that moves only
 * when stepped. FakeActivity plays the native shell: tests put JSON into its Facts, and the device
 * service reads them when ReadFacts or the launcher asks. The early tests call the panel or a
 * handler directly and look at the static address or the data cache. The later ones go through
 * BootLauncher, which steps until the scripts have started, and then examine the log, the shell's
 * calls and the bar values.
 */
using AddressableEx;
using Kesta.Engine.Logging;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Host.Tests.Device;
using Xunit;

namespace Kesta.Host.Tests.Boot;

/// <summary>The launcher's answer handlers and the loading panel's layout choice, on a stepped engine.</summary>
public sealed class LauncherTests : HostContentRuntime
{
    private readonly FakeActivity shell;

    // After the base constructor, which clears the bridge's registered classes.
    public LauncherTests() => shell = FakeActivity.Install();

    /// <summary>
    /// Without the alternative layout the panel gets null for that object and its bar. Both are
    /// still created and returned, but the panel does not know them, so their state says nothing.
    /// </summary>
    private static (UILoadingPanel Panel, SceneObject OppoA, SceneObject B, Image BarOppoA, Image BarB) NewPanel(bool withOppo = true)
    {
        var panel = new SceneObject("LoadingPanel", layout: true).AddComponent<UILoadingPanel>();
        var oppoA = new SceneObject("LoadingOppoA", layout: true);
        var b = new SceneObject("LoadingB", layout: true);
        var barOppoA = oppoA.AddComponent<Image>();
        var barB = b.AddComponent<Image>();
        panel.SetLayouts(withOppo ? oppoA : null, b, withOppo ? barOppoA : null, barB);
        return (panel, oppoA, b, barOppoA, barB);
    }

    /// <summary>
    /// Call this after setting shell.Facts; values set later are not seen until the facts are read
    /// again.
    /// </summary>
    private static void ReadFacts()
    {
        var device = DeviceContainer.Instance.DeviceService;
        device.Init();
        device.ListDeviceInfo();
    }

    /// <summary>
    /// The first two rows meet all the conditions, and "store-oppo-cn" shows that the channel only
    /// has to contain "oppo". Each later row breaks one condition: review mode off, iOS, upper
    /// case, another channel, or a scene without the alternative layout.
    /// </summary>
    [Theory]
    [InlineData(true, false, "oppo", true, true)]
    [InlineData(true, false, "store-oppo-cn", true, true)]
    [InlineData(false, false, "oppo", true, false)]
    [InlineData(true, true, "oppo", true, false)]
    [InlineData(true, false, "OPPO", true, false)]
    [InlineData(true, false, "vivo", true, false)]
    [InlineData(true, false, "oppo", false, false)]
    public void The_panel_shows_the_alternative_layout_only_in_review_mode_on_android_for_an_oppo_channel(bool isLock, bool isIOS, string channel, bool sceneHasOppo, bool alternative)
    {
        var (panel, oppoA, b, barOppoA, barB) = NewPanel(sceneHasOppo);
        panel.Init(isLock, isIOS, channel);
        if (sceneHasOppo)
            Assert.Equal(alternative, oppoA.ActiveSelf);
        // One layout is shown at a time, so B is active exactly when the alternative is not, and
        // the progress bar must belong to the visible one.
        Assert.Equal(!alternative, b.ActiveSelf);
        Assert.Same(alternative ? barOppoA : barB, panel.LoadingProgress);
    }

    [Fact]
    public void The_panel_passes_values_unclamped_and_shows_nothing_before_init()
    {
        var (panel, _, _, _, barB) = NewPanel();
        barB.FillAmount = 0.5f;
        // No bar has been chosen before Init, so this update is dropped and the fill stays at 0.5.
        panel.UpdateProgress(0.9f);
        Assert.Equal(0.5f, barB.FillAmount);
        panel.Init(false, false, "");
        // -0.5 and 1.7 come back unchanged, so neither the panel nor the image may limit the value
        // to 0 to 1.
        foreach (float v in new[] { -0.5f, 1.7f, 0.3f })
        {
            panel.UpdateProgress(v);
            Assert.Equal(v, barB.FillAmount);
        }
    }

    /// <summary>
    /// The fields that each valid answer shares, without braces, so that a row can add its own
    /// app_hotfix after them.
    /// </summary>
    private const string Top = "\"url\": \"https://top/pelvo\", \"version\": \"7\"";

    /// <summary>
    /// With app_hotfix absent, null, empty or for another version, the top-level values stand. A
    /// null entry is skipped, a numeric version 8 is stored as "8", and the first of two matching
    /// entries wins. The comparison is exact: "1.0.0 " with a trailing space does not match.
    /// </summary>
    [Theory]
    [InlineData("{ \"result\": { " + Top + " } }", "https://top/pelvo", "7")]
    [InlineData("{ \"result\": { " + Top + ", \"app_hotfix\": null } }", "https://top/pelvo", "7")]
    [InlineData("{ \"result\": { " + Top + ", \"app_hotfix\": [] } }", "https://top/pelvo", "7")]
    [InlineData("{ \"result\": { " + Top + ", \"app_hotfix\": [ { \"app_version\": \"2.0.0\", \"url\": \"https://other\", \"version\": \"9\" } ] } }", "https://top/pelvo", "7")]
    [InlineData("{ \"result\": { " + Top + ", \"app_hotfix\": [ null, { \"app_version\": \"1.0.0\", \"url\": \"https://fix\", \"version\": 8 } ] } }", "https://fix", "8")]
    [InlineData("{ \"result\": { " + Top + ", \"app_hotfix\": [ { \"app_version\": \"1.0.0\", \"url\": \"https://first\", \"version\": \"8\" }, { \"app_version\": \"1.0.0\", \"url\": \"https://second\", \"version\": \"9\" } ] } }", "https://first", "8")]
    [InlineData("{ \"result\": { " + Top + ", \"app_hotfix\": [ { \"app_version\": \"1.0.0 \", \"url\": \"https://near\", \"version\": \"8\" } ] } }", "https://top/pelvo", "7")]
    public void The_catalog_answer_sets_the_content_address_and_the_hotfix_of_this_app_version_wins(string answer, string url, string version)
    {
        // The app version must be in the device service before the answer arrives, because the
        // hotfix entry is chosen by it.
        shell.Facts = "{\"appVersion\": \"1.0.0\"}";
        ReadFacts();
        new SceneObject("launcher").AddComponent<GameLauncher>().OnCatalogAnswer(answer);
        Assert.Equal((url, version), (AddressableURL.url, AddressableURL.hotVersion));
    }

    [Theory]
    [InlineData("<html>", "not JSON")]
    [InlineData("{ \"ok\": true }", "\"result\"")]
    [InlineData("{ \"result\": { \"version\": \"7\" } }", "\"url\"")]
    public void A_catalog_answer_that_cannot_be_read_raises_and_keeps_what_was_stored(string answer, string reason)
    {
        // The address is static and may hold a value from an earlier test, so it is compared with
        // what was there and not with a fixed text.
        string before = AddressableURL.url;
        var e = Assert.ThrowsAny<Exception>(() => new SceneObject("launcher").AddComponent<GameLauncher>().OnCatalogAnswer(answer));
        Assert.Contains(reason, e.Message);
        Assert.Equal(before, AddressableURL.url);
    }

    [Fact]
    public void The_config_answer_needs_result_while_the_user_data_answer_may_lack_it()
    {
        var launcher = new SceneObject("launcher").AddComponent<GameLauncher>();
        var cache = GameDataCache.Instance;
        // The result is a string that itself contains JSON. The cache keeps the inner text as it
        // is, {"levels": 3}, without parsing it into an object.
        launcher.OnConfigAnswer("{ \"result\": \"{\\\"levels\\\": 3}\" }");
        launcher.OnUserDataAnswer("{ \"result\": \"{}\" }");
        Assert.Equal(("{\"levels\": 3}", "{}"), (cache.ConfigData, cache.UserLocalData));

        // The config handler throws without a result and the user data handler returns quietly; in
        // both cases the earlier values stay.
        Assert.ThrowsAny<Exception>(() => launcher.OnConfigAnswer("{ \"error\": \"x\" }"));
        launcher.OnUserDataAnswer("{ \"error\": \"x\" }");
        Assert.Equal(("{\"levels\": 3}", "{}"), (cache.ConfigData, cache.UserLocalData));
    }

    [Fact]
    public void An_empty_hot_version_in_production_leaves_an_empty_segment_closed_by_a_slash()
    {
        shell.Facts = "{\"env\": \"production\"}";
        ReadFacts();
        AddressableURL.url = "https://cdn/pelvo";
        // The version lies between two slashes, so an empty one leaves them side by side at the
        // end of the address.
        AddressableURL.hotVersion = "";
        Assert.Equal("https://cdn/pelvo/production//", AddressableURL.URL);
        Assert.Contains("zmk InitUrl : https://cdn/pelvo/production//", LogSink.Messages(LogLevel.Information));
    }

    /// <summary>
    /// Boots a launcher and returns the bar values seen, in order and without immediate repeats.
    /// Content, facts, platform and hook must all be in place before the launcher exists, since it
    /// acts on them once stepping begins. The list stays empty without a panel.
    /// </summary>
    private List<float> BootLauncher(bool withPanel, string facts, bool isIOS)
    {
        File("Assets/Lua/Main.lua", "function Main() CS.XDebug.Log('scripts: started') end");
        Open();
        shell.Facts = facts;
        DeviceContainer.Instance.IsIOS = isIOS;
        var shown = new List<float>();
        UILoadingPanel? panel = null;
        if (withPanel)
        {
            var parts = NewPanel();
            panel = parts.Panel;
            // The bar is sampled once at the end of each frame, so a value replaced within the
            // same frame is not recorded. LoadingProgress is null until the panel's Init, hence
            // the pattern check.
            Runtime.AddPhaseHook(Kesta.Engine.Platform.FramePhase.EndOfFrame, () =>
            {
                if (panel.LoadingProgress is { } bar && (shown.Count == 0 || shown[^1] != bar.FillAmount))
                    shown.Add(bar.FillAmount);
            });
        }
        var launcher = new SceneObject("GameLauncher").AddComponent<GameLauncher>();
        launcher.LoadingPanel = panel;
        // The line comes from Main in the script written above, so returning from here already
        // shows that the boot reached the scripts.
        StepUntil(() => LogSink.Messages(LogLevel.Information).Contains("scripts: started"));
        return shown;
    }

    // The content host of these tests does not answer, so the update ends at its check; reaching it is what counts.
    private static bool PastReviewCheck((LogLevel Level, string Message) e) =>
        e.Message.StartsWith("updateHandle.Result.Count", StringComparison.Ordinal) || e.Message.Contains("catalog update check failed", StringComparison.Ordinal);

    [Fact]
    public void In_review_mode_on_ios_no_request_is_sent_and_the_update_ends_after_the_packaged_list()
    {
        var shown = BootLauncher(withPanel: true, "{\"isPass\": \"0\", \"isGameProxy\": \"false\"}", isIOS: true);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.StartsWith("Net : ", StringComparison.Ordinal));
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.StartsWith("updateHandle", StringComparison.Ordinal));
        // Values below 0.2 are left out. The 0.25 that the next test sees inside the callback is
        // missing here because no frame ends on it.
        Assert.Equal([0.2f, 0.85f], shown.SkipWhile(p => p < 0.2f).ToArray());
        // Calls are compared as whole strings, so the space at the end belongs to the expected
        // text.
        Assert.Contains(shell.Calls, c => c == "callNativeAsync hideLoading ");
        Assert.Contains(shell.Calls, c => c == "callNativeAsync initializeAdSDK ");
    }

    [Fact]
    public void In_review_mode_on_ios_the_catalog_update_calls_back_with_the_bar_at_a_quarter()
    {
        File("Assets/Lua/Main.lua", "function Main() end");
        Open();
        shell.Facts = "{\"isPass\": \"0\", \"isGameProxy\": \"false\"}";
        ReadFacts();
        DeviceContainer.Instance.IsIOS = true;
        var (panel, _, _, _, bar) = NewPanel();
        panel.Init(true, true, "");
        // Null means that the callback has not run, which is what the stepping waits for. The
        // value is taken inside the callback, before later code can move the bar.
        float? atCallback = null;
        // The loader is run directly, without a launcher, so this test reads the facts and
        // initialises the panel itself.
        CoroutineManager.Instance.StartCoroutine(AddressableCatalogLoader.Instance.UpdateCatalog(() => atCallback = bar.FillAmount, panel));
        StepUntil(() => atCallback is not null);
        Assert.Equal(0.25f, atCallback);
        // The packaged list was read all the same: its bundles load from the app's copy.
        Assert.NotEmpty(AddressableCatalogLoader.Instance.BundleCacheList);
    }

    [Fact]
    public void In_review_mode_on_android_the_three_requests_are_made_and_the_update_runs()
    {
        BootLauncher(withPanel: true, "{\"isPass\": \"0\", \"isGameProxy\": \"false\"}", isIOS: false);
        // No backend is configured here: each attempt fails at once, which shows it was made (three requests, three attempts each).
        Assert.Equal(9, LogSink.Messages(LogLevel.Error).Count(m => m == "Net : no backend address is configured for this environment"));
        // The same facts as on iOS, yet here the update goes on to its catalog check; either of
        // the two messages proves that.
        Assert.Contains(LogSink.Entries, PastReviewCheck);
    }

    [Fact]
    public void Without_a_loading_panel_the_boot_runs_the_same()
    {
        // The list is empty because no hook was added; that the call returns at all shows the
        // scripts started without a panel.
        Assert.Empty(BootLauncher(withPanel: false, "{}", isIOS: false));
        Assert.Contains(LogSink.Entries, PastReviewCheck);
    }
}
