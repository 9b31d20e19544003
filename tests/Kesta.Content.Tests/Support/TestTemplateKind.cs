/*
 * Gives tests an asset kind that can be decoded and instantiated without a real scene. Decode
 * turns JSON into a TestTemplate and resolves its texture, and Instantiate makes a TestNode from
 * that template under an optional parent. Destroy only sets a flag, so a test can still inspect
 * the node afterwards.
 */
using System.Numerics;
using System.Text.Json;
using Kesta.Content.Providers;

namespace Kesta.Content.Tests.Support;

/// <summary>A stand-in scene object: enough to see parenting, local placement and destruction.</summary>
public sealed class TestNode
{
    public string Name { get; init; } = "";

    public TestNode? Parent { get; init; }

    public Vector3 LocalPosition { get; init; }

    /// <summary>
    /// Adds up the local positions along the parent chain; there is no rotation or scale.
    /// </summary>
    public Vector3 WorldPosition => (Parent?.WorldPosition ?? Vector3.Zero) + LocalPosition;

    public RawAsset? Texture { get; init; }

    public bool Destroyed { get; set; }
}

public sealed record TestTemplate(string Name, Vector3 Position, RawAsset? Texture);

/// <summary>Templates as JSON {"name", "position": [x, y, z], "texture": address}, instantiated as <see cref="TestNode"/>.</summary>
public sealed class TestTemplateKind : AssetKind, IInstantiableKind
{
    public override string Name => AssetKindNames.Template;

    public override Type ResultType => typeof(TestTemplate);

    public override object? Decode(AssetData data)
    {
        using var doc = JsonDocument.Parse(data.Bytes);
        var root = doc.RootElement;
        var p = root.GetProperty("position");
        // The texture is optional: without the property it is null, otherwise its address is
        // resolved through the asset data.
        var texture = root.TryGetProperty("texture", out var t) ? data.Resolve<RawAsset>(t.GetString()!) : null;
        return new TestTemplate(root.GetProperty("name").GetString()!, new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()), texture);
    }

    public object? Instantiate(object template, object? parent, bool inWorldSpace)
    {
        var t = (TestTemplate)template;
        var parentNode = parent as TestNode;
        // With template position (1, 2, 3) and a parent at (10, 0, 0), world placement gives local
        // (-9, 2, 3) and so world (1, 2, 3); local placement keeps (1, 2, 3) and ends at world
        // (11, 2, 3).
        var local = inWorldSpace && parentNode is not null ? t.Position - parentNode.WorldPosition : t.Position;
        return new TestNode { Name = t.Name, Parent = parentNode, LocalPosition = local, Texture = t.Texture };
    }

    public void Destroy(object instance) => ((TestNode)instance).Destroyed = true;
}
