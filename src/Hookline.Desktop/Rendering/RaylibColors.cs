/*
 * Converts engine float colours to raylib's bytes: 0.5 becomes 128, and values outside 0..1 clamp
 * to 0 or 255.
 */
using EngineColor = Hookline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Hookline.Desktop.Rendering;

internal static class RaylibColors
{
    public static RColor ToRaylib(this EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
