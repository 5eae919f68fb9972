using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.UI;

namespace Hookline.Engine.Rendering;

/// <summary>
/// A sprite drawn in the scene as a flat quad: <see cref="Size"/> world units in the object's local
/// x–y plane, centred on the object and facing −z (turn the object to face the camera), tinted by
/// <see cref="Color"/>, unlit, blended with what lies behind it (sprites have soft edges).
/// </summary>
public sealed class SpriteRenderer : Component
{
    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private Sprite? _meshFor;

    /// <summary>Nothing is drawn without a sprite.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's texels (what a colour tween drives).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// The quad drawn: the shared built-in quad when the sprite covers its whole texture, otherwise a
    /// quad of this renderer's own whose texture coordinates cut out the sprite's rectangle.
    /// </summary>
    internal Mesh? QuadMesh()
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            return null;
        }
        var texture = sprite.Texture;
        var r = sprite.Rect;
        if (r.X == 0 && r.Y == 0 && r.Z == texture.Width && r.W == texture.Height)
        {
            return BuiltinMeshes.Of(Game).Quad;
        }
        if (_mesh is null || !ReferenceEquals(_meshFor, sprite))
        {
            _mesh = Mesh.Quad();
            var u0 = r.X / texture.Width;
            var v0 = r.Y / texture.Height;
            var u1 = (r.X + r.Z) / texture.Width;
            var v1 = (r.Y + r.W) / texture.Height;
            _mesh.Uv = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)];
            _mesh.Name = "Sprite " + sprite.Name;
            _meshFor = sprite;
        }
        return _mesh;
    }
}
