namespace TileBlast.Engine.Rendering;

/// <summary>
/// A shader name and named float and colour properties. The renderers know three shaders: the default one,
/// <see cref="GrayShader"/> (draws the texture desaturated) and <see cref="FlowLightShader"/> (adds a moving light
/// band that follows the sprite's shape, driven by the flow-light properties).
/// </summary>
public sealed class Material
{
    public const string DefaultShader = "UI/Default";
    public const string GrayShader = "UI/Gray";
    public const string FlowLightShader = "UI/FlowLight";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string shader = DefaultShader, string? name = null)
    {
        Shader = shader;
        Name = name ?? shader;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source) : this(source.Shader, source.Name)
    {
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
    }

    public string Name { get; set; }
    public string name { get => Name; set => Name = value; }
    public string Shader { get; set; }

    public bool IsGray => Shader == GrayShader;
    public bool IsFlowLight => Shader == FlowLightShader;

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property, float fallback = 0) => _floats.TryGetValue(property, out var v) ? v : fallback;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public Color GetColor(string property, Color? fallback = null) => _colors.TryGetValue(property, out var v) ? v : fallback ?? Color.White;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);

    private static Material? _gray;
    /// <summary>The shared desaturating material of the UI.</summary>
    public static Material Gray => _gray ??= new Material(GrayShader, "UI_Gray");

    public override string ToString() => Name;
}
