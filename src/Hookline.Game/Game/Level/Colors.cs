using Hookline.Engine;
using Hookline.Engine.Content;
using Hookline.Engine.Mathematics;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>
/// A palette of colours and materials kept in a data file (<c>data/*.json</c>, type "Colors"); slice
/// pieces take their cut-face material from it. The accessors hand out the asset's own arrays. The
/// random picks draw from the running game's generator, which the caller passes in.
/// </summary>
public class Colors : DataAsset
{
    /// <summary>The colour palette.</summary>
    public Color[] colors = [];

    /// <summary>The material palette.</summary>
    public Material[] materials = [];

    /// <summary>A colour picked uniformly from <see cref="colors"/>.</summary>
    public Color GetRandomColor(GameRandom random) => colors[random.Range(0, colors.Length)];

    public Color[] GetAllColors() => colors;

    /// <summary>A material picked uniformly from <see cref="materials"/>.</summary>
    public Material GetRandomMaterial(GameRandom random) => materials[random.Range(0, materials.Length)];

    public Material[] GetAllMaterials() => materials;

    /// <summary>True when there is at least one material to pick and none is missing.</summary>
    internal bool HasMaterials => materials.Length > 0 && Array.TrueForAll(materials, m => m is not null);
}
