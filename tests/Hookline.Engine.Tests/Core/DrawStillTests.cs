/*
 * Checks that a paused game can be redrawn without advancing. A recording renderer is put in place
 * of the real one and notes the frame, interpolation and panel size of each draw, while a counting
 * behaviour shows whether hooks ran. The tests run ordinary frames first, then call DrawStill and
 * compare against what was recorded. A renderer that throws must leave a logged error and a game
 * that can still draw.
 */
using System.Numerics;
using Hookline.Engine.Tests.UI;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.Core;

/// <summary>Drawing a game that stands still (the window's pause page): the frame's layout and drawing, nothing else.</summary>
public class DrawStillTests
{
    /// <summary>Records each draw: the frame it was on, its interpolation and the canvas size the layout gave; throws when told to.</summary>
    private sealed class RecordingRenderer(UiRect panel) : IRenderer
    {
        public List<(long Frame, float Interpolation, Vector2 Panel)> Draws { get; } = [];

        public bool Throw { get; set; }

        public void Draw(Game game, float interpolation)
        {
            // Recorded before the throw, so a failed draw still counts towards the totals checked
            // below.
            Draws.Add((game.Time.Frame, interpolation, panel.Size));
            if (Throw)
            {
                throw new InvalidOperationException("the picture broke");
            }
        }
    }

    /// <summary>
    /// Counts both hooks, as a still draw must run neither the frame nor the physics step.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Frames;
        public int Steps;

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    [Fact]
    public void A_still_game_is_laid_out_for_the_screen_as_it_is_and_drawn_as_its_last_frame_without_moving_on()
    {
        using var ui = new UiFixture(1280, 720);
        var panel = ui.Element("Panel");
        panel.Stretch();
        var counter = ui.Game.CreateObject("Counter").Add<Counter>();
        var renderer = new RecordingRenderer(panel);
        ui.Game.Renderer = renderer;
        ui.Game.RunFrames(3);
        // Taken after the three frames and compared as a whole after the still draws, so any one
        // of the four moving on fails the test.
        var (frames, steps, seconds, frame) = (counter.Frames, counter.Steps, ui.Game.Time.Seconds, ui.Game.Time.Frame);
        var last = renderer.Draws[^1];

        ui.Events.ScreenSize = new Vector2(800, 600); // the window was resized while paused
        ui.Game.DrawStill();
        ui.Game.DrawStill();

        Assert.Equal((frames, steps, seconds, frame), (counter.Frames, counter.Steps, ui.Game.Time.Seconds, ui.Game.Time.Frame));
        // Three frames and two still draws.
        Assert.Equal(5, renderer.Draws.Count);
        Assert.All(renderer.Draws[^2..], d => Assert.Equal(last.Interpolation, d.Interpolation));
        // The stretched panel follows the canvas, so its new size proves that layout ran again
        // before drawing.
        Assert.NotEqual(last.Panel, renderer.Draws[^1].Panel);
        Assert.Equal(ui.Canvas.Size, renderer.Draws[^1].Panel, new Vector2Comparer(0.01f));
    }

    /// <summary>
    /// Both ways of drawing must hold back the exception: a normal frame and a still one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throw_while_drawing_is_logged_and_the_next_frame_draws_again(bool still)
    {
        using var ui = new UiFixture();
        var panel = ui.Element("Panel");
        var renderer = new RecordingRenderer(panel);
        ui.Game.Renderer = renderer;
        ui.Game.RunFrame();
        renderer.Throw = true;

        var thrown = Record.Exception(() =>
        {
            if (still)
            {
                ui.Game.DrawStill();
            }
            else
            {
                ui.Game.RunFrame();
            }
        });

        Assert.Null(thrown);
        Assert.Single(ui.Game.Log.ExpectError("drawing"));
        renderer.Throw = false;
        ui.Game.DrawStill();
        // The first frame, the draw that threw and the one after it.
        Assert.Equal(3, renderer.Draws.Count);
    }
}
