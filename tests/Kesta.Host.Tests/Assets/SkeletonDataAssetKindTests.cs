/*
 * Builds the repository's sample box skeleton into a bundle and plays it from its template,
 * checking bones, skins, events, a follower object and a skin change. The sample files are read
 * from the content folder, found by walking up from the test binaries, so the tests depend on
 * those files as they stand. A second test damages a copy of the skeleton file and expects a null
 * load with one precise error.
 */
using Kesta.Engine.Animation;
using Kesta.Engine.Logging;
using Kesta.Engine.Rendering;
using Xunit;

namespace Kesta.Host.Tests.Assets;

/// <summary>The sample box skeleton, built into a bundle as it ships, and a broken skeleton file.</summary>
public sealed class SkeletonDataAssetKindTests : HostContentRuntime
{
    private static readonly string SampleAnim = Path.Combine(RepositoryRoot(), "content", "Assets", "Anim");

    /// <summary>
    /// Climbs from the test output folder until a directory holds content/manifest.json. When the
    /// top is reached without a match it throws, and that surfaces as a type initialisation failure
    /// because a static field calls this.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "content", "manifest.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository's content folder is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Copies the picture, atlas, skeleton and template byte for byte under the addresses they use
    /// to refer to each other. Call it before Open.
    /// </summary>
    private void SampleFiles()
    {
        foreach (var name in new[] { "BoxSkeleton.png", "Box.atlas.json", "Box.skel.json", "Box.prefab.json" })
            File("Assets/Anim/" + name, System.IO.File.ReadAllBytes(Path.Combine(SampleAnim, name)));
    }

    [Fact]
    public void The_sample_box_loads_from_content_and_opens_with_its_events()
    {
        SampleFiles();
        Open();

        var box = AssetLocator.Initialize("Assets/Anim/Box.prefab.json");
        var skeleton = box.GetComponent<SceneSkeleton>()!;
        var data = skeleton.SkeletonData!;
        Assert.Equal("Box", data.Name);
        Assert.Equal(["root", "body", "lid", "latch", "sparkle"], data.Bones.Select(b => b.Name));
        Assert.Equal(["default", "gold"], data.Skins.Select(s => s.Name));
        // Every region comes from the one atlas texture that the template's renderer draws with.
        var texture = box.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        Assert.Equal((128, 128), (texture.Width, texture.Height));
        Assert.Same(texture, skeleton.Skeleton!.FindSlot("lid")!.Attachment!.Region!.Texture);

        var events = new List<string>();
        // Registered before the animation starts, while the state's own handler is attached only
        // after it. The first event still reaches both, because no frame is stepped in between.
        AnimationUtils.AddSpineStateCallback(box, events.Add);
        bool done = false;
        // The return value is the length of the animation in seconds, compared to five decimals.
        // The sixty frames stepped below must cover it for the completion callback to run.
        Assert.Equal(0.8f, AnimationUtils.PlaySpineAnim(box, "open", false, () => done = true), 5);
        skeleton.AnimationState!.Event += (_, e) => events.Add(e.Name);
        Step(60);
        Assert.True(done);
        // The one-shot registration hears the first event only; the state's own handler hears all three.
        Assert.Equal(["unlatch", "unlatch", "sparkle", "lidOpen"], events);
        // The animation does not loop, so the lid must keep its final angle after the end.
        Assert.Equal(110f, skeleton.Skeleton.FindBone("lid")!.Rotation, 1e-3f);
        // The follower on the latch rides the open lid, up and to the left of the hinge.
        var latch = box.Transform.Find("LatchFollower")!;
        Assert.True(latch.Position.Y > 0.9f && latch.Position.X < -0.5f, latch.Position.ToString());
        AnimationUtils.ChangeSkeletonSkin(box, "gold");
        // The slot stays the same and only its attachment changes, from the default region to the
        // one of the gold skin.
        Assert.Equal("lid_gold", skeleton.Skeleton.FindSlot("lid")!.Attachment!.Region!.Name);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_broken_skeleton_file_loads_as_nothing_and_the_error_names_the_file_and_the_item()
    {
        SampleFiles();
        // Points the latch at a parent bone that does not exist. The search text must match the
        // sample's spacing exactly; otherwise nothing is replaced, the file stays valid and the
        // null check fails.
        File("Assets/Anim/Broken.skel.json", System.IO.File.ReadAllText(Path.Combine(SampleAnim, "Box.skel.json"))
            .Replace("\"parent\": \"lid\"", "\"parent\": \"hinge\""));
        Open();

        Assert.Null(LocatorContainer.Instance.AssetLocator.Load<SkeletonData>("Assets/Anim/Broken.skel.json"));
        var error = Assert.Single(LogSink.Messages(LogLevel.Error));
        // The expected text holds the address, the faulty bone and the missing parent, so the
        // message must lead a content author straight to the item.
        Assert.Contains("Assets/Anim/Broken.skel.json: bone 'latch': its parent 'hinge' is not a bone of the file", error);
    }
}
