using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Net;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

public static partial class AssetLocator
{
    /// <summary>The largest picture <see cref="DownloadSprite"/> shows: 4096 x 4096 pixels (64 MB decoded).</summary>
    public const int MaxDownloadedPixels = 4096 * 4096;

    /// <summary>The longest side <see cref="DownloadSprite"/> accepts, within what every texture unit takes.</summary>
    public const int MaxDownloadedSide = 8192;

    /// <summary>
    /// Fetches a picture and shows it in <paramref name="image"/>. The picture is decoded on the thread pool; one
    /// larger than <see cref="MaxDownloadedPixels"/> or <see cref="MaxDownloadedSide"/> is refused from its header
    /// with an error line. Any other failure (no address, a gone image, a network or HTTP error, bytes that are no
    /// picture) leaves the image as it was, silently.
    /// </summary>
    public static void DownloadSprite(string? url, Image? image)
    {
        if (string.IsNullOrEmpty(url) || !EngineObject.IsAlive(image))
            return;
        var picture = new DownloadHandlerTexture(MaxDownloadedPixels, MaxDownloadedSide, url);
        var request = WebRequest.Get(url);
        request.DownloadHandler = picture;
        request.Send().Completed += operation =>
        {
            using var finished = operation.Request;
            if (picture.Refusal is { } refusal)
            {
                XDebug.LogError("DownloadSprite " + url + ": " + refusal);
                return;
            }
            if (finished.Result != WebRequestResult.Success || picture.Texture is not { } texture)
                return;
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            // The image may have been destroyed while the picture was on its way.
            if (EngineObject.IsAlive(image))
                image.Sprite = sprite;
        };
    }
}
