/*
 * Draws the pause screen and tells which button a click hit, keeping no layout or choice between
 * calls. Drawing and hit testing both take their rectangles from ButtonRect, which works them out
 * from the window's size at that moment, so they agree after a resize. The backdrop is
 * translucent, so Draw has to come after the game's picture in the same frame.
 */
using System.Numerics;
using Hookline.Desktop.Rendering;
using Raylib_cs;

namespace Hookline.Desktop.Hosting;

/// <summary>The pause screen: a dimmed frame with "Resume" and "Quit", laid out for the window's current size.</summary>
internal sealed class PauseOverlay(FontSet fonts)
{
    public enum Choice
    {
        None,
        Resume,
        Quit,
    }

    public void Draw()
    {
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawRectangle(0, 0, w, h, new Color(10, 14, 30, 170));
        // The shorter side sets the scale (1 at 1280x720, 1.5 at 1920x1080); ButtonRect must use
        // the same one, or labels stop fitting their buttons.
        var unit = Math.Min(w, h) / 720f;
        var title = 72 * unit;
        var size = fonts.Measure("PAUSED", title);
        fonts.Draw("PAUSED", new Vector2((w - size.X) / 2, h * 0.28f - size.Y / 2), title, Color.White);
        var mouse = Raylib.GetMousePosition();
        DrawButton(ResumeRect(), "Resume", new Color(40, 180, 110, 255), mouse, unit);
        DrawButton(QuitRect(), "Quit", new Color(200, 70, 70, 255), mouse, unit);
    }

    /// <summary>What a left click released this frame chose (<paramref name="released"/>: the button was let go, a click shorter than a frame included).</summary>
    public Choice Clicked(bool released)
    {
        if (!released)
        {
            return Choice.None;
        }
        // Only the pointer's place now counts, so a press begun elsewhere and let go over a button
        // chooses it.
        var mouse = Raylib.GetMousePosition();
        return Raylib.CheckCollisionPointRec(mouse, ResumeRect()) ? Choice.Resume
            : Raylib.CheckCollisionPointRec(mouse, QuitRect()) ? Choice.Quit
            : Choice.None;
    }

    private void DrawButton(Rectangle r, string label, Color color, Vector2 mouse, float unit)
    {
        var hover = Raylib.CheckCollisionPointRec(mouse, r);
        Raylib.DrawRectangleRounded(r, 0.35f, 8, hover ? Raylib.ColorBrightness(color, 0.15f) : color);
        var size = fonts.Measure(label, 40 * unit);
        fonts.Draw(label, new Vector2(r.X + (r.Width - size.X) / 2, r.Y + (r.Height - size.Y) / 2), 40 * unit, Color.White);
    }

    private static Rectangle ResumeRect() => ButtonRect(0);

    private static Rectangle QuitRect() => ButtonRect(1);

    private static Rectangle ButtonRect(int index)
    {
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var unit = Math.Min(w, h) / 720f;
        var bw = 300 * unit;
        var bh = 76 * unit;
        // At 1280x720 both buttons start at x 490, with tops at 324 and 424 (76 high plus a gap of
        // 24).
        return new Rectangle((w - bw) / 2, h * 0.45f + index * (bh + 24 * unit), bw, bh);
    }
}
