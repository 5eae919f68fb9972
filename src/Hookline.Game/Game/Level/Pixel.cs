using Hookline.Engine;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>A cube of a pixel-art picture: it gives its renderer's own material the texel's colour.</summary>
public class Pixel : Behaviour
{
    /// <summary>Sets "_Color" of the cube's own material instance (all four channels), so no other cube changes.</summary>
    public void SetPixel(Color _pixelcolor)
    {
        if (GetInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
        {
            renderer.Material.SetColor(Material.ColorProperty, _pixelcolor);
        }
    }
}
