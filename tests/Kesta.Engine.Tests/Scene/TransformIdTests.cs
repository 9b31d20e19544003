/*
 * Checks that a transform can have an id of its own in a file and be referred to by it. File
 * builds a small tree: a root with a RefHolder, whose fields the caller passes as JSON, and two
 * children, Plain and Panel. One test instantiates the tree and compares the references, the other
 * expects parsing to fail.
 */
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Scene;

public sealed class RefHolder : ScriptBehaviour
{
    /// <summary>
    /// Accepts an object or a transform, so the id alone decides which one it gets.
    /// </summary>
    public EngineObject? any;
    public EngineObject? whole;
    public LayoutRect? rect;
    public Spinner? spinner;
}

/// <summary>An "id" inside "transform" or "layout" names the transform itself, for fields that hold any engine object.</summary>
public sealed class TransformIdTests : EngineFixture
{
    static TransformIdTests()
    {
        ComponentRegistry.Register<RefHolder>("RefHolder");
        ComponentRegistry.Register<Spinner>("Spinner");
    }

    /// <summary>
    /// In this raw string only double braces insert a value; single ones are part of the JSON.
    /// </summary>
    private static string File(string fields, string plainTransform = "\"transform\": { \"id\": \"t2\" }") => $$"""
        { "objects": [ { "name": "Root", "components": [ { "type": "RefHolder", "fields": { {{fields}} } } ],
          "children": [ { "id": 2, "name": "Plain", {{plainTransform}} },
                        { "id": 3, "name": "Panel", "layout": { "id": "t3", "sizeDelta": [10, 10] } } ] } ] }
        """;

    [Fact]
    public void A_transform_id_names_the_transform_and_an_object_id_still_names_the_object()
    {
        var root = Template.Parse(File("\"any\": { \"ref\": \"t2\" }, \"whole\": { \"ref\": 2 }, \"rect\": { \"ref\": \"t3\" }"), "refs.json").Instantiate();
        var holder = root.GetComponent<RefHolder>()!;
        var plain = root.Transform.GetChild(0);
        Assert.Same(plain, holder.any);
        Assert.Same(plain.SceneObject, holder.whole);
        Assert.Same(root.Transform.GetChild(1), holder.rect);
    }

    /// <summary>
    /// t2 names a plain transform, which fits neither a Spinner nor a LayoutRect field. The last
    /// case gives the transform its own object's id, 2, which is refused because both share one set
    /// of ids.
    /// </summary>
    [Theory]
    [InlineData("\"spinner\": { \"ref\": \"t2\" }", null, "the reference t2 does not name a Spinner")]
    [InlineData("\"rect\": { \"ref\": \"t2\" }", null, "the reference t2 does not name a LayoutRect")]
    [InlineData("", "\"transform\": { \"id\": 2 }", "the id 2 is used twice in the file")]
    public void A_transform_id_that_does_not_fit_is_a_file_error(string fields, string? plainTransform, string message)
    {
        var e = Assert.Throws<SceneFileException>(() => Template.Parse(plainTransform is null ? File(fields) : File(fields, plainTransform), "refs.json"));
        Assert.Contains(message, e.Message);
    }
}
