/*
 * Feeds faulty skeleton files to SkeletonJson.Read and checks that the exception names the file,
 * the faulty item and the problem. A table of small JSON texts covers the structural faults, which
 * are read without an atlas. A separate test alters the valid TwoBones file to cover a region that
 * its atlas lacks.
 */
using Kesta.Engine.Animation;
using Xunit;

namespace Kesta.Engine.Tests.Animation;

public sealed class SkeletonFileErrorTests
{
    /// <summary>
    /// A fragment to be joined into a larger object, so it has no outer braces or trailing comma.
    /// Its only attachment is "box", which makes any mention of "lid" in the rows that use it a
    /// missing attachment.
    /// </summary>
    private const string Skin = """ "skins": { "default": { "s": { "box": { "width": 2, "height": 2 } } } } """;

    /// <summary>
    /// Each row holds the JSON, text expected in the exception's Item and text expected in its
    /// message. Key numbers count from 0, so times 1 and 0.5 put the fault at key 1. The cycle is
    /// listed by following parents: a's parent is c, c's is b and b's is a. In a curve the x values
    /// are the first and third numbers, hence 0.2 and 1.5. The last row lacks its closing brace, so
    /// no item can be named but the file itself.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{ "bones": [ { "name": "root" }, { "name": "lid", "parent": "rot" } ] }""", "bone 'lid'", "its parent 'rot' is not a bone of the file" },
        { """{ "bones": [ { "name": "a", "parent": "c" }, { "name": "b", "parent": "a" }, { "name": "c", "parent": "b" } ] }""", "bone 'a'", "cycle: a -> c -> b -> a" },
        { """{ "bones": [ { "name": "a" }, { "name": "a" } ] }""", "bone 'a'", "used twice" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "lid" } ], """ + Skin + "}", "slot 's'", "its attachment 'lid' is in no skin" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], """ + Skin + """, "animations": { "open": { "slots": { "s": { "attachment": [ { "time": 0, "name": "lid" } ] } } } } }""", "animation 'open', slot 's', attachment key 0", "the attachment 'lid' is in no skin" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "open": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0, "curve": [0.2, 0, 1.5, 1] }, { "time": 1 } ] } } } } }""", "animation 'open', bone 'root', rotate key 0", "x values (0.2, 1.5) must lie in 0..1" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "open": { "bones": { "root": { "rotate": [ { "time": 0, "curve": [0.2, 0, 1] } ] } } } } }""", "rotate key 0", "four numbers" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "open": { "bones": { "root": { "scale": [ { "time": 0, "curve": "bouncy" } ] } } } } }""", "scale key 0", "unknown curve 'bouncy'" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "open": { "bones": { "root": { "translate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "translate key 1", "before the previous key" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "open": { "events": [ { "time": 0, "name": "pop" } ] } } }""", "animation 'open', event key 0", "the event 'pop' is not declared" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "open": { "bones": { "lid": { "rotate": [ { "time": 0 } ] } } } } }""", "animation 'open', bone 'lid'", "not a bone of the file" },
        { """{ "bones": [ { "name": "root", "x": "left" } ] }""", "bone 'root'", "\"x\" must be a number" },
        { """{ "bones": [ ] """, "file", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_file_names_the_file_and_the_item(string json, string item, string problem)
    {
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "Assets/Anim/Box.skel.json", null));
        Assert.StartsWith("Assets/Anim/Box.skel.json: ", e.Message);
        Assert.Contains(item, e.Item);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The replacement matches the JSON text exactly, spacing included. If that text changes in
    /// TwoBones, nothing is replaced, the file stays valid and the test fails because nothing is
    /// thrown. Comparing the whole message fixes the order from skin to slot to attachment.
    /// </summary>
    [Fact]
    public void A_region_missing_from_the_atlas_is_named_with_its_skin_slot_and_attachment()
    {
        string json = TwoBones.Json.Replace("\"region\": \"red\"", "\"region\": \"blue\"");
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "arm.skel.json", TwoBones.Atlas()));
        Assert.Equal("arm.skel.json: skin 'red', slot 'hand', attachment 'block': its region 'blue' is not in the atlas 'arm'", e.Message);
    }
}
