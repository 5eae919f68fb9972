/*
 * Keeps one message between frames: Show replaces it, Clear drops it, and Draw paints it over
 * whatever is already there, or nothing while it is null.
 */
using System.Numerics;
using Hookline.Desktop.Rendering;
using Raylib_cs;

namespace Hookline.Desktop.Hosting;

/// <summary>Shows the last failed hot reload across the top of the window until a reload succeeds.</summary>
internal sealed class ReloadErrorBanner(FontSet fonts)
{
    private string? _message;

    public void Show(string message) => _message = message;

    public void Clear() => _message = null;

    public void Draw()
    {
        if (_message is null)
        {
            return;
        }
        var w = Raylib.GetScreenWidth();
        // Stays at 18 up to a window height of 720, then grows in proportion: 1080 gives 27.
        var size = 18f * Math.Max(1f, Raylib.GetScreenHeight() / 720f);
        var lines = _message.Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(6).ToArray();
        // The extra row is the heading; two message lines at size 18 give 70 + 16 = 86 pixels.
        var height = (int)(size * 1.3f * (lines.Length + 1)) + 16;
        Raylib.DrawRectangle(0, 0, w, height, new Color(120, 20, 20, 220));
        fonts.Draw("Reload failed; the previous scene keeps running:", new Vector2(12, 8), size, Color.White);
        for (var i = 0; i < lines.Length; i++)
        {
            fonts.Draw(lines[i], new Vector2(12, 8 + size * 1.3f * (i + 1)), size, new Color(255, 220, 220, 255));
        }
    }
}
