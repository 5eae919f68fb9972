/*
 * Plays scripted touches through a headless game and records what its input reports after each
 * frame. Frames count from 0, starting with the first RunFrame after Start.
 */
using Hookline.Engine.Input;

namespace Hookline.Engine.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void Each_scripted_press_and_release_is_seen_on_exactly_one_frame()
    {
        // Hold(2, 3) presses on frame 2 and releases on 2 + 3 = 5. Press and release on frame 20
        // must both be seen on it.
        var input = new ScriptedInput().Hold(2, 3).Hold(10, 1).Press(20).Release(20);
        using var game = Headless.Create(input);
        var seen = new List<string>();
        game.Start();
        for (var i = 0; i < 25; i++)
        {
            game.RunFrame();
            if (game.Input.TouchDown)
            {
                seen.Add($"down {i}");
            }
            if (game.Input.TouchUp)
            {
                seen.Add($"up {i}");
            }
        }
        Assert.Equal(["down 2", "up 5", "down 10", "up 11", "down 20", "up 20"], seen);
    }

    [Fact]
    public void Held_spans_the_frames_between_press_and_release()
    {
        var input = new ScriptedInput().Hold(1, 3);
        using var game = Headless.Create(input);
        game.Start();
        var held = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            game.RunFrame();
            held.Add(game.Input.TouchHeld);
        }
        // The release frame, 1 + 3 = 4, no longer counts as held.
        Assert.Equal([false, true, true, true, false, false], held);
    }
}
