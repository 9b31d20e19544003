using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>A texture over the layout rectangle, showing the region given by the uv rectangle.</summary>
public sealed class RawImage : MaskableGraphic
{
    [Persistent] private Texture2D? texture;
    [Persistent] private Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => texture; set { texture = value; SetMaterialDirty(); } }

    public Rect UvRect { get => uvRect; set { uvRect = value; SetVerticesDirty(); } }

    public override Texture2D MainTexture => texture ?? base.MainTexture;

    protected internal override void PopulateMesh(UiMesh mesh)
    {
        var r = LayoutRect.Rect;
        mesh.AddQuad(r.Min, r.Max, uvRect.Min, uvRect.Max, Color);
    }
}
