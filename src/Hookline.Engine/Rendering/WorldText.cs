namespace Hookline.Engine.Rendering;

/// <summary>A text label at a point of the 3D scene, facing the camera.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float LineHeight { get; set; } = 0.5f;
}
