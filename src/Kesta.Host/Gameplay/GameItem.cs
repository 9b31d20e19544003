using System.Numerics;
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace GamePlay;

/// <summary>
/// A coloured item of a layer: what draws and hits it, its clipping projection, its place in its group and the items
/// it lies over. The scripts read and write these; the host keeps no two links consistent.
/// </summary>
public class GameItem : ScriptBehaviour
{
    public MeshRenderer? meshRenderer;
    public MeshFilter? meshFilter;
    public Collider? itemCollider;
    public Vector3 clipDirection = Vector3.Zero;
    public float minProjection;
    public float maxProjection;
    public LayerGroup? parent;
    public int Index;
    public bool IsThin = true;
    public bool IsEnable = true;
    public bool CanRepeat;
    public List<GameItem> overItems = [];
    [Persistent] private int itemColor;
    public List<ObjectItem> objectItems = [];
    public List<Vector3> rangePositions = [];

    public int ItemColor
    {
        get => itemColor;
        set => itemColor = value;
    }

    /// <summary>Kept callable for the scripts; an item's colour is drawn by its materials, so this does nothing.</summary>
    public void SetColor(string? path)
    {
    }
}
