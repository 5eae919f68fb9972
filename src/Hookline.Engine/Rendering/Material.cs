namespace Hookline.Engine.Rendering;

/// <summary>
/// Surface of a mesh: named colour properties ("_Color" is the main colour) and an optional texture.
/// Materials are shared assets; a renderer's <see cref="MeshRenderer.Material"/> makes its own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal) { [ColorProperty] = Color.White };

    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }
        Texture = source.Texture;
        Shader = source.Shader;
        Unlit = source.Unlit;
    }

    public string Name { get; set; }

    /// <summary>The main colour, property "_Color".</summary>
    public Color Color
    {
        get => _colors[ColorProperty];
        set => _colors[ColorProperty] = value;
    }

    public Texture? Texture { get; set; }

    /// <summary>Name of the shader the renderer uses ("lit" by default).</summary>
    public string Shader { get; set; } = "lit";

    /// <summary>Drawn without lighting (sky, UI-like surfaces).</summary>
    public bool Unlit { get; set; }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.Black;

    public void SetColor(string property, Color color) => _colors[property] = color;

    public bool HasProperty(string property) => _colors.ContainsKey(property);
}
