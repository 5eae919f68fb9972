using System.Numerics;
using Hookline.Desktop.Input;
using Hookline.Engine;
using Hookline.Engine.Logging;
using Hookline.Engine.UI;

namespace Hookline.Desktop.Tests;

public sealed class InputScriptTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "hookline-script-" + Guid.NewGuid().ToString("N") + ".txt");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Steps_are_read_with_comments_and_blank_lines_skipped()
    {
        var steps = InputScript.Parse("# start\n\n140 click App/Canvas/Menu/Play\n151 release   # let go\r\n158 press\n", "s.txt");
        Assert.Equal(
            [(140L, InputScript.Kind.Click, "App/Canvas/Menu/Play"), (151L, InputScript.Kind.Release, null), (158L, InputScript.Kind.Press, null)],
            steps.Select(s => (s.Frame, s.Kind, s.Path)));
    }

    [Theory]
    [InlineData("ten press", "s.txt, line 1: expected a frame number first, not 'ten'")]
    [InlineData("1 press\n5 click", "s.txt, line 2: 'click' needs one object path")]
    [InlineData("1 tap", "expected 'press', 'release' or 'click PATH' after the frame, not 'tap'")]
    [InlineData("1 press now", "not 'press now'")]
    [InlineData("9 press\n9 release", "line 2: frame 9 does not come after the step before it (frame 9)")]
    public void A_malformed_line_is_refused_naming_the_file_and_line(string text, string expected)
    {
        var e = Assert.Throws<ArgumentException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>A headless game with a canvas holding one button, centred 300 units left of the middle, behind the event system.</summary>
    private (Game Game, List<string> Clicks) GameWithButton(string script)
    {
        File.WriteAllText(_file, script);
        var game = Headless.Create();
        game.Scenes.SetBuildList([new SceneDefinition("UI", (_, _) => { })]);
        game.Start();
        var root = game.CreateObject("App");
        var canvas = game.CreateObject("Canvas", root.Transform);
        canvas.Add<Canvas>();
        var button = game.CreateObject("Play", canvas.Transform);
        var rect = button.Add<UiRect>();
        rect.SizeOffset = new Vector2(400, 200);
        rect.AnchorOffset = new Vector2(-300, 0);
        button.Add<Image>();
        var clicks = new List<string>();
        button.Add<Button>().OnClick.AddListener(() => clicks.Add($"click@{game.Time.Frame}"));
        game.KeepAcrossLoads(root);
        game.Input.Source = InputScript.Load(_file, game);
        return (game, clicks);
    }

    [Theory]
    [InlineData("/dev/zero", "holds more than 1 MiB")]
    [InlineData("/tmp", "is a folder")]
    [InlineData("/nonexistent/script.txt", "cannot read '/nonexistent/script.txt'")]
    [InlineData("{pipe}", "not a regular file")]
    public async Task A_script_that_is_not_a_small_file_is_refused_naming_the_option(string path, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        if (path == "{pipe}")
        {
            path = _file + ".pipe";
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
            await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
        try
        {
            using var game = Headless.Create();
            var e = await Assert.ThrowsAsync<ArgumentException>(() => Task.Run(() => InputScript.Load(path, game)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
            Assert.StartsWith("--input-script", e.Message, StringComparison.Ordinal);
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            if (path.EndsWith(".pipe", StringComparison.Ordinal))
            {
                File.Delete(path);
            }
        }
    }

    [Fact]
    public void A_scripted_click_presses_and_releases_over_the_object_and_clicks_it_without_touching_play()
    {
        var (game, clicks) = GameWithButton("3 click App/Canvas/Play\n");
        using var owned = game;
        var touches = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            game.RunFrame();
            if (game.Input.TouchDown || game.Input.TouchUp)
            {
                touches.Add($"touch@{i}");
            }
        }
        Assert.Equal(["click@4"], clicks);
        Assert.Empty(touches); // the UI owned the press
    }

    [Fact]
    public void Presses_and_releases_are_gameplay_touches_and_a_missing_object_is_logged_not_pressed()
    {
        var (game, clicks) = GameWithButton("1 press\n3 release\n4 click App/Canvas/Nothing\n");
        using var owned = game;
        var seen = new List<string>();
        for (var i = 0; i < 7; i++)
        {
            game.RunFrame();
            if (game.Input.TouchDown)
            {
                seen.Add($"down@{i}");
            }
            if (game.Input.TouchUp)
            {
                seen.Add($"up@{i}");
            }
        }
        Assert.Equal(["down@1", "up@3"], seen);
        Assert.Empty(clicks);
        Assert.NotEmpty(game.Log.ExpectError("line 3: cannot click 'App/Canvas/Nothing' at frame 4: there is no such object"));
    }
}

public class DeviceInputTests
{
    private static readonly Vector2 At = new(100, 100);

    [Fact]
    public void A_press_is_a_button_press_when_a_key_or_pad_started_it_and_a_pointer_press_otherwise()
    {
        var devices = new Hookline.Desktop.Input.DeviceInput();
        var key = devices.Sample(new(false, At, true, default, default));
        Assert.True(key is { WentDown: true, FromButton: true });
        var withMouse = devices.Sample(new(true, At, true, default, default)); // the mouse joins: still the key's press
        Assert.True(withMouse is { WentDown: false, Held: true, FromButton: true });
        var up = devices.Sample(new(false, At, false, default, default));
        Assert.True(up.WentUp);

        var mouse = devices.Sample(new(true, At, false, default, default));
        Assert.True(mouse is { WentDown: true, FromButton: false });
        var keyJoins = devices.Sample(new(true, At, true, default, default));
        Assert.False(keyJoins.WentDown); // one press, held by either
    }

    [Fact]
    public void The_stick_steps_the_focus_once_a_push_and_again_only_after_coming_back()
    {
        var devices = new Hookline.Desktop.Input.DeviceInput();
        Vector2 Step(float x, float y) => devices.Sample(new(false, At, false, default, new Vector2(x, y))).FocusStep;

        Assert.Equal(Vector2.Zero, Step(0.4f, 0f));     // not far enough
        Assert.Equal(new Vector2(1, 0), Step(0.9f, 0.2f));
        Assert.Equal(Vector2.Zero, Step(1f, 0f));       // held over: no repeat
        Assert.Equal(Vector2.Zero, Step(0.45f, 0f));    // not back to rest yet
        Assert.Equal(Vector2.Zero, Step(0.1f, 0f));
        Assert.Equal(new Vector2(0, -1), Step(0.2f, -0.8f));
        var dpad = devices.Sample(new(false, At, false, new Vector2(0, 1), default));
        Assert.Equal(new Vector2(0, 1), dpad.FocusStep);
    }

    [Fact]
    public void After_a_pause_a_held_touch_is_let_go_and_the_resuming_press_is_no_touch()
    {
        var devices = new Hookline.Desktop.Input.DeviceInput();
        devices.Sample(new(false, At, true, default, default));
        devices.Resync();
        var first = devices.Sample(new(true, At, false, default, default)); // the click that resumed, still down
        Assert.True(first is { WentUp: true, WentDown: false, Held: false });
        Assert.False(devices.Sample(new(true, At, false, default, default)).Held);
        devices.Sample(new(false, At, false, default, default));
        Assert.True(devices.Sample(new(true, At, false, default, default)).WentDown);
    }
}
