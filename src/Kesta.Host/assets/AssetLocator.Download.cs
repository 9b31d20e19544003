using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Net;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

public static partial class AssetLocator
{
    /// <summary>
    /// Fetches a picture and shows it in <paramref name="image"/>. Any failure (no address, a gone image, a
    /// network or HTTP error, bytes that are no picture) leaves the image as it was, silently.
    /// </summary>
    public static void DownloadSprite(string? url, Image? image)
    {
        if (string.IsNullOrEmpty(url) || !EngineObject.IsAlive(image))
            return;
        var request = WebRequest.Get(url);
        request.Send().Completed += operation =>
        {
            using var finished = operation.Request;
            if (finished.Result != WebRequestResult.Success)
                return;
            Texture2D texture;
            try
            {
                texture = Texture2D.Decode(finished.Bytes, url);
            }
            catch (InvalidDataException)
            {
                return;
            }
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            // The image may have been destroyed while the picture was on its way.
            if (EngineObject.IsAlive(image))
                image.Sprite = sprite;
        };
    }
}
