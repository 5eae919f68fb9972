/*
 * Pins the frames on which scripted touches show up, first through a running headless game's
 * Input, then by sampling the script directly. Frames count from 0, and Hold(start, length) goes
 * down on start and up on start + length: Hold(2, 3) is down on 2 and up on 5.
 */
using Hookline.Engine.Input;

namespace Hookline.Engine.Tests.Input;

public class ScriptedInputTests
{
    [Fact]
    public void Each_scripted_press_and_release_is_seen_on_exactly_one_frame()
    {
        var input = new ScriptedInput().Hold(2, 3).Hold(10, 1).Press(20).Release(20);
        using var game = Headless.Create(input);
        var seen = new List<string>();
        game.Start();
        for (var i = 0; i < 25; i++)
        {
            game.RunFrame();
            // Two separate checks, not an else: on frame 20 the press and the release are both
            // seen.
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
        // Hold(1, 3) is held on frames 1, 2 and 3; on frame 4, where it is released, it already
        // reads false.
        Assert.Equal([false, true, true, true, false, false], held);
    }

    [Theory]
    [InlineData(12, "down 2|up 5|down 10|up 12")] // cut in the middle of a hold: let go on the cut
    [InlineData(10, "down 2|up 5")]               // a press on the cut frame goes with what follows
    [InlineData(6, "down 2|up 5")]                // cut between touches: nothing more
    public void A_cut_script_drops_what_follows_and_lets_a_held_touch_go(long cut, string expected)
    {
        // Uncut, the second touch would last until frame 110; cutting at 12 brings its release
        // forward to 12.
        var input = new ScriptedInput().Hold(2, 3).Hold(10, 100).Hold(150, 5);
        input.CancelFrom(cut);
        var seen = new List<string>();
        for (long f = 0; f < 200; f++)
        {
            var s = input.Sample(f);
            if (s.WentDown)
            {
                seen.Add($"down {f}");
            }
            if (s.WentUp)
            {
                seen.Add($"up {f}");
            }
        }
        Assert.Equal(expected, string.Join("|", seen));
    }
}
