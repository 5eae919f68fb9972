namespace Hookline.Engine.Rendering;

/// <summary>
/// Surface of a mesh: named colour properties ("_Color" is the main colour) and an optional texture.
/// Materials are shared assets; a renderer's <see cref="MeshRenderer.Material"/> makes its own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    // The main colour has a field of its own; other properties, which few materials have, a dictionary
    // made when the first is set: a picture's 4,096 own materials are a field each, not 4,096 dictionaries.
    private Color _color = Color.White;
    private Dictionary<string, Color>? _others;
    private string? _name;
    private readonly string? _instanceOf;

    public Material(string name = "Material")
    {
        _name = name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _instanceOf = source.Name;
        _color = source._color;
        if (source._others is { } others)
        {
            _others = new Dictionary<string, Color>(others, StringComparer.Ordinal);
        }
        Texture = source.Texture;
        Shader = source.Shader;
        Unlit = source.Unlit;
    }

    /// <summary>The material's name; a renderer's own copy is "name (Instance)", made when first read.</summary>
    public string Name
    {
        get => _name ??= _instanceOf + " (Instance)";
        set => _name = value;
    }

    /// <summary>The main colour, property "_Color".</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public Texture? Texture { get; set; }

    /// <summary>Name of the shader the renderer uses ("lit" by default).</summary>
    public string Shader { get; set; } = "lit";

    /// <summary>Drawn without lighting (sky, UI-like surfaces).</summary>
    public bool Unlit { get; set; }

    public Color GetColor(string property)
        => property == ColorProperty ? _color : _others is not null && _others.TryGetValue(property, out var c) ? c : Color.Black;

    public void SetColor(string property, Color color)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (property == ColorProperty)
        {
            _color = color;
            return;
        }
        (_others ??= new Dictionary<string, Color>(StringComparer.Ordinal))[property] = color;
    }

    public bool HasProperty(string property) => property == ColorProperty || (_others?.ContainsKey(property) ?? false);
}
