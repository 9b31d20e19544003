using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

/// <summary>
/// Gives the rich-text label on its object a material of its own and switches an outline and an underlay on it,
/// with colours and widths that the template sets and scripts change through the six setters.
/// </summary>
/// <remarks>
/// The settings reach the material on the first frame and after each setter, but only while the object is active
/// by itself: a setter before the first frame or on an inactive object only stores its value. Switching an effect
/// off only disables its keyword; its colour and width stay on the material until it is switched on again.
/// </remarks>
public class TextMeshProOutline : ScriptBehaviour
{
    private static readonly int OutlineColorID = ShaderProperty.ToId("_OutlineColor");
    private static readonly int OutlineThicknessID = ShaderProperty.ToId("_OutlineWidth");
    private static readonly int UnderlayColorID = ShaderProperty.ToId("_UnderlayColor");
    private static readonly int UnderlayDilateID = ShaderProperty.ToId("_UnderlayDilate");

    private const string OutlineKeyword = "OUTLINE_ON";
    private const string UnderlayKeyword = "UNDERLAY_ON";

    [Persistent] private Color outlineColor = new(0f, 0f, 0f, 1f);
    [Persistent] private float outlineWidth = 0.2f;
    [Persistent] private bool enableOutline;
    [Persistent] private Color underlayColor = new(0f, 0f, 0f, 1f);
    [Persistent] private float underlayWidth = 0.2f;
    [Persistent] private bool enableUnderlay = true;

    private Material? outlineMaterial;
    private RichTextLabel? textMeshPro;

    public void SetOutlineColor(Color newColor)
    {
        outlineColor = newColor;
        ApplyOutlineSettings();
    }

    public void SetUnderlayColor(Color newColor)
    {
        underlayColor = newColor;
        ApplyOutlineSettings();
    }

    public void SetOutlineWidth(float newWidth)
    {
        outlineWidth = Math.Clamp(newWidth, 0f, 1f);
        ApplyOutlineSettings();
    }

    public void SetUnderlayWidth(float newWidth)
    {
        underlayWidth = Math.Clamp(newWidth, 0f, 1f);
        ApplyOutlineSettings();
    }

    public void ToggleOutline(bool enable)
    {
        enableOutline = enable;
        ApplyOutlineSettings();
    }

    public void ToggleUnderlay(bool enable)
    {
        enableUnderlay = enable;
        ApplyOutlineSettings();
    }

    protected override void OnFirstFrame()
    {
        textMeshPro = GetComponent<RichTextLabel>()
            ?? throw new InvalidOperationException($"TextMeshProOutline on '{SceneObject.Name}' needs a rich-text label on the same object.");
        CreateOutlineMaterial();
        ApplyOutlineSettings();
    }

    private void CreateOutlineMaterial()
    {
        outlineMaterial = new Material(textMeshPro!.FontMaterial);
        textMeshPro.FontMaterial = outlineMaterial;
    }

    private void ApplyOutlineSettings()
    {
        if (!SceneObject.ActiveSelf || outlineMaterial is null || textMeshPro?.FontMaterial is null)
            return;
        if (enableOutline)
        {
            outlineMaterial.EnableKeyword(OutlineKeyword);
            outlineMaterial.SetColor(OutlineColorID, outlineColor);
            outlineMaterial.SetFloat(OutlineThicknessID, outlineWidth);
        }
        else
        {
            outlineMaterial.DisableKeyword(OutlineKeyword);
        }
        if (enableUnderlay)
        {
            outlineMaterial.EnableKeyword(UnderlayKeyword);
            outlineMaterial.SetColor(UnderlayColorID, underlayColor);
            outlineMaterial.SetFloat(UnderlayDilateID, underlayWidth);
        }
        else
        {
            outlineMaterial.DisableKeyword(UnderlayKeyword);
        }
        textMeshPro.FontMaterial = outlineMaterial;
        textMeshPro.SetAllDirty();
    }
}
