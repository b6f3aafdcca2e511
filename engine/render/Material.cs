using System.Numerics;

namespace RozOvudu.Engine;

/// <summary>
/// How a surface looks: the lighting shader reads "_Color" (colour with alpha), "_MainTex" (texture),
/// "_EmissionColor" (light of its own, unaffected by lights and fog darkening) and "_Glossiness"
/// (a small highlight, 0..1) and "_TexGlow" (above 0: the main texture's alpha is a glow mask, and
/// texels of alpha below 1 shine by themselves at that strength, as lit windows do). Any other named colour, vector or float is kept for game code (a tint a
/// scene's own shader would read is applied by writing it into the colour).
/// A colour alpha below 1 (or a render queue of 3000 and up) draws it blended, after the solid ones.
/// </summary>
public sealed class Material
{
    public string name;

    /// <summary>Name of the look; only "Unlit" changes the drawing (no lights, no fog).</summary>
    public string shaderName = "Standard";

    public int renderQueue = 2000;

    /// <summary>Drawn blended by adding light (glows, sparks).</summary>
    public bool additive;

    /// <summary>Both sides of its faces are drawn (thin planes, leaves, glass).</summary>
    public bool doubleSided;

    /// <summary>Fades into the scene's fog with distance (off for the sky).</summary>
    public bool receivesFog = true;

    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Vector4> vectors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Texture?> textures = new();

    public Material(string name = "Material")
    {
        this.name = name;
        colors["_Color"] = Color.white;
    }

    /// <summary>A copy with its own property values (the same textures).</summary>
    public Material(Material source)
    {
        name = source.name;
        shaderName = source.shaderName;
        renderQueue = source.renderQueue;
        additive = source.additive;
        doubleSided = source.doubleSided;
        receivesFog = source.receivesFog;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    public static Material Colored(string name, Color c, Color? emission = null)
    {
        var m = new Material(name) { color = c };
        if (emission is { } e) m.SetColor("_EmissionColor", e);
        return m;
    }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Tiling of the main texture (x, y) and its offset (z, w), as "_MainTex_ST".</summary>
    private Vector4 MainST
    {
        get => vectors.TryGetValue("_MainTex_ST", out var st) ? st : new Vector4(1, 1, 0, 0);
        set => vectors["_MainTex_ST"] = value;
    }

    public Vector2 mainTextureScale
    {
        get => new(MainST.X, MainST.Y);
        set => MainST = new Vector4(value.X, value.Y, MainST.Z, MainST.W);
    }

    public Vector2 mainTextureOffset
    {
        get => new(MainST.Z, MainST.W);
        set => MainST = new Vector4(MainST.X, MainST.Y, value.X, value.Y);
    }

    internal bool IsTransparent => renderQueue >= 3000 || additive || GetColor("_Color").a < 0.999f;

    public bool HasProperty(string property) =>
        colors.ContainsKey(property) || vectors.ContainsKey(property) || floats.ContainsKey(property) || textures.ContainsKey(property);

    /// <summary>A colour property; black with alpha 0 when unset (and "_EmissionColor" black).</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : property == "_Color" ? Color.white : new Color(0, 0, 0, 0);
    public void SetColor(string property, Color value) => colors[property] = value;

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public void SetVector(string property, Vector4 value) => vectors[property] = value;

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;
    public void SetFloat(string property, float value) => floats[property] = value;

    public int GetInt(string property) => (int)GetFloat(property);
    public void SetInt(string property, int value) => floats[property] = value;

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public void SetTexture(string property, Texture? value) => textures[property] = value;

    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }

    public override string ToString() => name;
}

/// <summary>
/// Materials by path, so code that asks for a material asset by name (glove looks, paint finishes)
/// finds what the scene code registered. A missing one is answered with null.
/// </summary>
public static class MaterialLibrary
{
    private static readonly Dictionary<string, Material> byPath = new(StringComparer.Ordinal);

    public static void Register(string path, Material material) => byPath[path] = material;

    public static Material? Load(string path) => byPath.TryGetValue(path, out var m) ? m : null;

    public static void Clear() => byPath.Clear();
}
