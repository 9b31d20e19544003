/*
 * Holds the look of a surface as a shader name, a set of keywords and property values kept in one
 * table per kind, keyed by the integer ids that ShaderProperty.ToId returns for names. The string
 * overloads translate the name and forward to the id overloads, which do the work. Changes to the
 * shader, a property or the keyword set go through Touch, which raises the inherited Version so
 * that a backend can tell its uploaded state is stale.
 */
using System.Numerics;

namespace Kesta.Engine.Rendering;

/// <summary>
/// A shader name with property values and keywords. <see cref="Material(Material)"/> makes an independent copy,
/// which is how one object changes its look without touching others that share the original.
/// </summary>
public sealed class Material : RenderAsset
{
    /// <summary>
    /// The tables are independent, so one id can hold a float and a colour at once, and reading a
    /// property as the wrong kind gives that kind's fallback.
    /// </summary>
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, Color> colors = new();
    private readonly Dictionary<int, Vector4> vectors = new();
    private readonly Dictionary<int, Texture2D?> textures = new();
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private string shader;

    public Material(string shaderName, string? name = null) : base(name ?? shaderName)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        shader = shaderName;
        // Seeded so that a new material reads white here; without an entry GetColor would return
        // the default Color.
        colors[ShaderProperty.Color] = Color.White;
    }

    /// <summary>
    /// The null check sits in the base call because that runs before the body and already needs the
    /// source's name.
    /// </summary>
    public Material(Material source) : base((source ?? throw new ArgumentNullException(nameof(source))).Name)
    {
        shader = source.shader;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        // Only the reference is copied, so both materials use the same texture object, while later
        // SetTexture calls affect just one of them.
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
        RenderQueue = source.RenderQueue;
    }

    public string ShaderName
    {
        get => shader;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            shader = value;
            Touch();
        }
    }

    /// <summary>Draw order among transparent things; lower draws first.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    /// <summary>The main texture, "_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTex);
        set => SetTexture(ShaderProperty.MainTex, value);
    }

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    /// <summary>
    /// Version rises even if the value is equal to the old one, so setting a property each frame
    /// marks the material as changed each frame.
    /// </summary>
    public void SetFloat(int id, float value) { floats[id] = value; Touch(); }
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Color value) { colors[id] = value; Touch(); }
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public Color GetColor(int id) => colors.TryGetValue(id, out var v) ? v : default;

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) { vectors[id] = value; Touch(); }
    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));
    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : default;

    public void SetTexture(string name, Texture2D? value) => SetTexture(ShaderProperty.ToId(name), value);
    public void SetTexture(int id, Texture2D? value) { textures[id] = value; Touch(); }
    public Texture2D? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));
    public Texture2D? GetTexture(int id) => textures.TryGetValue(id, out var v) ? v : null;

    /// <summary>Whether a value of any kind was set for the property.</summary>
    public bool HasProperty(string name)
    {
        int id = ShaderProperty.ToId(name);
        // Tests for the key, not the value: a texture set to null still counts, and so does the
        // main colour from construction on.
        return floats.ContainsKey(id) || colors.ContainsKey(id) || vectors.ContainsKey(id) || textures.ContainsKey(id);
    }

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        // Add returns false for a keyword already present, so enabling it twice raises Version
        // once.
        if (keywords.Add(keyword)) Touch();
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (keywords.Remove(keyword)) Touch();
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
}
