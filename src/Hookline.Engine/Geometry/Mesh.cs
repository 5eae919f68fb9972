namespace Hookline.Engine.Geometry;

/// <summary>A CPU triangle mesh.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
}
