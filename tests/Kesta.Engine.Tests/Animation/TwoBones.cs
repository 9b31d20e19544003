/*
 * Supplies the skeleton that the animation tests share, as JSON text, a matching atlas and the two
 * read together. Data parses the text and builds a new atlas on each call, so tests do not share
 * state unless they keep one result. Region names in the JSON must match the sprite names in
 * Atlas.
 */
using System.Numerics;
using Kesta.Engine.Animation;
using Kesta.Engine.Rendering;

namespace Kesta.Engine.Tests.Animation;

/// <summary>
/// A two-bone arm: "root" at the origin and "arm" 10 units along it, one slot on each, a default and a "red" skin
/// over a 4 x 2 atlas, and animations whose poses are easy to work out by hand.
/// </summary>
internal static class TwoBones
{
    /// <summary>
    /// Tests hard-code results from these numbers, so a changed offset, size, key time or slot
    /// order breaks them. "linear" turns 90° in one second, and "stepped" adds its offset to the
    /// arm's setup x, giving 10 + 5 = 15. An event key may override its declaration: "b" keeps the
    /// declared 7, while "c" carries 9 from its key.
    /// </summary>
    public const string Json = """
        {
          "name": "arm",
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "x": 10, "length": 8 }
          ],
          "slots": [
            { "name": "base", "bone": "root", "attachment": "block" },
            { "name": "hand", "bone": "arm", "attachment": "block", "color": "#FFFFFF80" }
          ],
          "skins": {
            "default": {
              "base": { "block": { "region": "white", "width": 4, "height": 2 } },
              "hand": { "block": { "region": "white", "x": 2, "width": 4, "height": 2 }, "open": { "region": "white", "width": 1, "height": 1 } }
            },
            "red": {
              "hand": { "block": { "region": "red", "x": 2, "width": 4, "height": 2 } }
            }
          },
          "events": { "a": {}, "b": { "int": 7 }, "c": { "string": "see" } },
          "animations": {
            "linear": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } },
            "stepped": { "bones": { "arm": { "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 1, "x": 5, "y": 3 } ] } } },
            "bezier": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0, "curve": [0.33333334, 0, 0.6666667, 0] }, { "time": 2, "angle": 80 } ] } } },
            "events": {
              "bones": { "arm": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 2, "y": 3 } ] } },
              "slots": {
                "hand": {
                  "attachment": [ { "time": 0.5, "name": "open" }, { "time": 0.75, "name": null } ],
                  "color": [ { "time": 0, "color": "#000000FF" }, { "time": 1, "color": "#FFFFFFFF" } ]
                }
              },
              "events": [ { "time": 0, "name": "a" }, { "time": 0.5, "name": "b" }, { "time": 0.9, "name": "c", "int": 9 } ]
            }
          }
        }
        """;

    /// <summary>
    /// Row 0 is white and row 1 is red, with one sprite over each, so a sprite's texture
    /// coordinates span half the height. The quad's size comes from the JSON, not from here: a 4 x
    /// 1 region is drawn on a 4 x 2 block.
    /// </summary>
    public static SpriteAtlas Atlas()
    {
        var texture = new Texture2D(4, 2, "arm");
        for (int x = 0; x < 4; x++)
        {
            texture.SetPixel(x, 0, Color.White);
            texture.SetPixel(x, 1, Color.Red);
        }
        var atlas = new SpriteAtlas("arm");
        atlas.Add(Sprite.Create(texture, new Rect(0, 0, 4, 1), new Vector2(0.5f, 0.5f), 100f, "white"));
        atlas.Add(Sprite.Create(texture, new Rect(0, 1, 4, 1), new Vector2(0.5f, 0.5f), 100f, "red"));
        return atlas;
    }

    public static SkeletonData Data() => SkeletonJson.Read(Json, "arm.skel.json", Atlas());
}
