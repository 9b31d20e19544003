/*
 * Checks AssetLocator.DownloadSprite against a loopback PictureServer: a good picture ends up on
 * the image, while failed, oversized or pointless downloads leave it untouched. The download runs
 * on other threads and its result is applied while frames are stepped, so tests alternate frames
 * with short sleeps until a condition holds. Log entries are checked as well, since a plain
 * failure must stay silent and a refused size must give one error.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Host.Tests.Assets;

public sealed class DownloadSpriteTests : HostTestRuntime
{
    /// <summary>
    /// Each answer isolates one cause. "gone.png" has a valid body, so only its 404 status can
    /// reject it, and "text.png" has status 200 but no picture. "huge.png" declares 144,000,000
    /// pixels, over both limits. "long.png" has only 8193 pixels but is one too long on a side.
    /// </summary>
    private readonly PictureServer server = new PictureServer()
        .Answer("pic.png", 200, TestPictures.Png(4, 2))
        .Answer("gone.png", 404, TestPictures.Png(4, 2))
        .Answer("text.png", 200, "not a picture"u8.ToArray())
        .Answer("huge.png", 200, TestPictures.PngHeaderOnly(12000, 12000))
        .Answer("long.png", 200, TestPictures.PngHeaderOnly(AssetLocator.MaxDownloadedSide + 1, 1));

    private static Image NewImage() => new SceneObject("image", layout: true).AddComponent<Image>();

    /// <summary>
    /// Runs up to 3000 frames, sleeping a millisecond after each so that the server and download
    /// threads can work. It returns quietly when the limit is reached, so the caller must assert
    /// the outcome itself.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 3000 && !done(); i++)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_downloaded_picture_becomes_a_centred_sprite_of_the_whole_texture()
    {
        var image = NewImage();
        AssetLocator.DownloadSprite(server.BaseUrl + "pic.png", image);
        StepUntil(() => image.Sprite is not null);

        var sprite = image.Sprite!;
        Assert.Equal((4, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Kesta.Engine.Rect(0, 0, 4, 2), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Empty(LogSink.Entries);
    }

    [Theory]
    [InlineData("gone.png")]
    [InlineData("text.png")]
    public void A_failed_download_leaves_the_image_alone(string path)
    {
        var image = NewImage();
        // Starting with a sprite in place tells "left alone" apart from "cleared to null".
        var before = Sprite.Create(Texture2D.White);
        image.Sprite = before;
        AssetLocator.DownloadSprite(server.BaseUrl + path, image);
        // The server counts a request before it answers, so further frames are stepped afterwards
        // for the failure to arrive and be handled.
        StepUntil(() => server.Requests == 1);
        Step(30);
        Assert.Same(before, image.Sprite);
        Assert.Empty(LogSink.Entries);
    }

    [Theory]
    [InlineData("huge.png", "12000 x 12000 pixels")]
    [InlineData("long.png", "8193 x 1 pixels")]
    public void A_picture_beyond_the_limit_is_refused_from_its_header_with_one_error_line(string path, string size)
    {
        var image = NewImage();
        var before = Sprite.Create(Texture2D.White);
        image.Sprite = before;
        AssetLocator.DownloadSprite(server.BaseUrl + path, image);
        StepUntil(() => LogSink.Entries.Count > 0);
        // More frames after the first entry, so that a repeated error line would be caught by
        // Single.
        Step(5);

        Assert.Same(before, image.Sprite);
        var line = Assert.Single(LogSink.Entries);
        Assert.Equal(Kesta.Engine.Logging.LogLevel.Error, line.Level);
        // The limit of 16777216 pixels equals 4096 x 4096. The whole message is compared, so
        // rewording it or changing either limit breaks this test.
        Assert.Equal($"DownloadSprite {server.BaseUrl}{path}: the picture is {size}; at most 16777216 pixels and 8192 on a side are shown", line.Message);
    }

    [Fact]
    public void The_picture_is_decoded_before_the_main_thread_hears_of_it()
    {
        var picture = new Kesta.Engine.Net.DownloadHandlerTexture(AssetLocator.MaxDownloadedPixels, AssetLocator.MaxDownloadedSide);
        using var request = Kesta.Engine.Net.WebRequest.Get(server.BaseUrl + "pic.png");
        request.DownloadHandler = picture;
        var operation = request.Send();
        // No frame runs here, so nothing on the main thread can have decoded it.
        for (int i = 0; i < 5000 && picture.Texture is null; i++)
            Thread.Sleep(1);
        Assert.Equal((4, 2), (picture.Texture!.Width, picture.Texture.Height));
        // The texture exists already, yet the operation must not report completion until a frame
        // has run on the main thread.
        Assert.False(operation.IsDone);
        StepUntil(() => operation.IsDone);
        Assert.Equal(Kesta.Engine.Net.WebRequestResult.Success, request.Result);
    }

    [Fact]
    public void No_request_is_made_without_an_address_or_for_a_destroyed_image()
    {
        var image = NewImage();
        AssetLocator.DownloadSprite("", image);
        AssetLocator.DownloadSprite(null, image);
        AssetLocator.DownloadSprite(server.BaseUrl + "pic.png", null);
        var destroyed = NewImage();
        EngineObject.DestroyNow(destroyed.SceneObject);
        AssetLocator.DownloadSprite(server.BaseUrl + "pic.png", destroyed);
        // Frames and a short sleep give an unwanted request time to reach the server before the
        // count is checked.
        Step(20);
        Thread.Sleep(50);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void An_image_destroyed_while_the_download_runs_is_left_alone()
    {
        // Must be set before the downloads start, so that the image can be destroyed while its
        // answer is still held back.
        server.HeldPath = "pic.png";
        var image = NewImage();
        var witness = NewImage();
        AssetLocator.DownloadSprite(server.BaseUrl + "pic.png", image);
        AssetLocator.DownloadSprite(server.BaseUrl + "pic.png", witness);
        StepUntil(() => server.Requests == 2);
        EngineObject.DestroyNow(image.SceneObject);
        server.Release();
        // Both answers are released together: once the witness has its sprite, the other download has ended too.
        StepUntil(() => witness.Sprite is not null);
        Step(5);
        Assert.NotNull(witness.Sprite);
        Assert.Null(image.Sprite);
        Assert.Empty(LogSink.Entries);
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }
}
