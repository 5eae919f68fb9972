using System.Numerics;
using Hookline.Engine.Rendering;

namespace Hookline.Engine.UI;

/// <summary>A rectangle of a texture, in texels (origin at the bottom-left).</summary>
public sealed class Sprite(Texture texture, Vector4 rect, string name = "Sprite")
{
    public Texture Texture { get; } = texture;

    /// <summary>x, y, width, height in texels.</summary>
    public Vector4 Rect { get; } = rect;

    public string Name { get; } = name;
}
