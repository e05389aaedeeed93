namespace Zubrik.Engine;

/// <summary>
/// A material with named properties ("_BaseColor", "_BaseMap", "_MainTex"): colours, floats and
/// textures. Renderers share a material; changing it changes everything that uses it.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string BaseMap = "_BaseMap";
    public const string MainTex = "_MainTex";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> textures = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Draw with additive blending (glows, particles).</summary>
    public bool Additive { get; set; }

    /// <summary>The main colour (the "_BaseColor" property).</summary>
    public Color Color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color value) => colors[property] = value;
    public bool HasColor(string property) => colors.ContainsKey(property);

    public float GetFloat(string property, float defaultValue = 0f) => floats.TryGetValue(property, out var f) ? f : defaultValue;
    public void SetFloat(string property, float value) => floats[property] = value;

    /// <summary>A texture property; the object is whatever the backend decoded.</summary>
    public object? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public void SetTexture(string property, object? texture) => textures[property] = texture;

    /// <summary>A copy with the same properties, for a renderer that must change its own colour.</summary>
    public Material Clone()
    {
        var m = new Material(Name) { Additive = Additive };
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        return m;
    }
}
