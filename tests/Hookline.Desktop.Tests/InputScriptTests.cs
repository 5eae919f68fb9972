/*
 * Tests the three ways input reaches a game here: the text of an input script, a script played
 * into a running game, and raw device states turned into presses and focus steps. The script tests
 * write a temporary file, hand `InputScript.Load` the game it will act on, set the result as
 * `Input.Source`, and then run frames one by one to see on which frame something happened. The
 * device tests need no game: they feed one `DeviceInput` a sequence of states, and since it
 * remembers earlier samples, the order of the `Sample` and `Resync` calls is what is being tested.
 */
using System.Numerics;
using Hookline.Desktop.Input;
using Hookline.Engine;
using Hookline.Engine.Logging;
using Hookline.Engine.UI;

namespace Hookline.Desktop.Tests;

public sealed class InputScriptTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own file, so tests running at the same time do not
    /// overwrite each other's script.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "hookline-script-" + Guid.NewGuid().ToString("N") + ".txt");

    /// <summary>
    /// `File.Delete` accepts a file that does not exist, so the tests that only parse text need no
    /// guard here.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Steps_are_read_with_comments_and_blank_lines_skipped()
    {
        // The text mixes `\n` and `\r\n`, and has both a whole-line and a trailing comment. A step
        // without an object carries a null path.
        var steps = InputScript.Parse("# start\n\n140 click App/Canvas/Menu/Play\n151 release   # let go\r\n158 press\n", "s.txt");
        Assert.Equal(
            [(140L, InputScript.Kind.Click, "App/Canvas/Menu/Play"), (151L, InputScript.Kind.Release, null), (158L, InputScript.Kind.Press, null)],
            steps.Select(s => (s.Frame, s.Kind, s.Path)));
    }

    /// <summary>
    /// Frame numbers must strictly increase: the last row repeats frame 9 and is refused. Rows hold
    /// a fragment of the message, which is why the check is `Contains` and some rows leave out the
    /// file and line.
    /// </summary>
    [Theory]
    [InlineData("ten press", "s.txt, line 1: expected a frame number first, not 'ten'")]
    [InlineData("1 press\n5 click", "s.txt, line 2: 'click' needs one object path")]
    [InlineData("1 hold", "expected 'press', 'release', 'tap' or 'click PATH' after the frame, not 'hold'")]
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
        // The scene's builder is empty, so the only objects the tests rely on are the ones added
        // by hand below.
        game.Scenes.SetBuildList([new SceneDefinition("UI", (_, _) => { })]);
        game.Start();
        var root = game.CreateObject("App");
        var canvas = game.CreateObject("Canvas", root.Transform);
        canvas.Add<Canvas>();
        var button = game.CreateObject("Play", canvas.Transform);
        var rect = button.Add<UiRect>();
        // With a width of 400 and its centre at -300, the button spans -500 to -100 from the
        // middle. A press at the middle of the canvas therefore misses it, and a scripted click
        // has to aim at the object.
        rect.SizeOffset = new Vector2(400, 200);
        rect.AnchorOffset = new Vector2(-300, 0);
        button.Add<Image>();
        var clicks = new List<string>();
        // The frame is recorded with the click, so a test can check when it fired as well as that
        // it fired once.
        button.Add<Button>().OnClick.AddListener(() => clicks.Add($"click@{game.Time.Frame}"));
        game.KeepAcrossLoads(root);
        // The path in a click step is looked up when its frame comes, not on loading: a missing
        // object shows up as a logged error during the run.
        game.Input.Source = InputScript.Load(_file, game);
        return (game, clicks);
    }

    /// <summary>
    /// `Load` must refuse these paths with an `ArgumentException` instead of reading without end or
    /// blocking. The message has to start with the option's name, since that is what the user
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "holds more than 1 MiB")]
    [InlineData("/tmp", "is a folder")]
    [InlineData("/nonexistent/script.txt", "cannot read '/nonexistent/script.txt'")]
    [InlineData("{pipe}", "not a regular file")]
    public async Task A_script_that_is_not_a_small_file_is_refused_naming_the_option(string path, string expected)
    {
        // The device paths and `mkfifo` belong to Linux; elsewhere the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Attribute arguments are constants, so the row holds a marker that is swapped here for a
        // pipe name unique to this instance.
        if (path == "{pipe}")
        {
            path = _file + ".pipe";
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
            await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
        try
        {
            using var game = Headless.Create();
            // Opening a pipe that has no writer can block forever. Loading on another thread under
            // a 30-second limit turns such a hang into a failed test.
            var e = await Assert.ThrowsAsync<ArgumentException>(() => Task.Run(() => InputScript.Load(path, game)).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
            Assert.StartsWith("--input-script", e.Message, StringComparison.Ordinal);
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Only the pipe was made by this test; the other rows name system paths that must not
            // be deleted.
            if (path.EndsWith(".pipe", StringComparison.Ordinal))
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>
    /// A click step takes two frames: pressed on frame 3, released on frame 4, and the button fires
    /// on the release, hence `click@4`.
    /// </summary>
    [Fact]
    public void A_scripted_click_presses_and_releases_over_the_object_and_clicks_it_without_touching_play()
    {
        var (game, clicks) = GameWithButton("3 click App/Canvas/Play\n");
        // The game came out of a tuple, which cannot be declared with `using`, so a second
        // variable takes on its disposal.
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

    /// <summary>
    /// The press from frame 1 is never released by the script, so the click on frame 3 starts while
    /// it is still held. It must still give one full click, ending on frame 4.
    /// </summary>
    [Fact]
    public void A_click_while_the_script_still_holds_a_press_clicks_the_object()
    {
        var (game, clicks) = GameWithButton("1 press\n3 click App/Canvas/Play\n");
        using var owned = game;
        game.RunFrames(6);
        Assert.Equal(["click@4"], clicks);
    }

    /// <summary>
    /// A press away from any button goes to gameplay as a touch. The failed click on frame 4 must
    /// add neither a touch nor a click, and its error names both the script line (3) and the frame
    /// (4).
    /// </summary>
    [Fact]
    public void Presses_and_releases_are_gameplay_touches_and_a_missing_object_is_logged_not_pressed()
    {
        var (game, clicks) = GameWithButton("1 press\n3 release\n4 click App/Canvas/Nothing\n");
        using var owned = game;
        var seen = new List<string>();
        // Counting from 0 makes `i` equal to the script's frame numbers: `1 press` is seen at `i`
        // = 1.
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

/// <summary>The shipped game run headless from a script, as <c>--frames</c> with <c>--input-script</c> runs it in the window.</summary>
public sealed class ScriptedPlayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hookline-tap-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises `DirectoryNotFoundException`, which is an `IOException`, so a
        // test that stopped early or a folder still in use does not fail on cleanup.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>How far the player has fallen from where it hung when play started, after the script and two seconds more.</summary>
    private float FallAfter(string script)
    {
        // The folder serves both as the game's data folder and as the place of the script, so each
        // run starts without saved progress.
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        var contentDir = Hosting.ContentLocator.Find(null, AppContext.BaseDirectory, AppContext.BaseDirectory)!;
        var content = Engine.Content.ContentProject.Open(contentDir, GameAssembly.Assembly);
        Assert.True(content.Ok, string.Join("\n", content.Errors));
        var options = Hosting.CommandLine.Parse(["--data-dir", _dir, "--frames", "400", "--no-analytics"]);
        // The lookup passed in answers null to whatever is asked, so nothing from the machine's
        // own settings gets in through it.
        var config = Hosting.HostConfiguration.From(options, _ => null);
        using var game = Hosting.GameBootstrap.FromContent(content).Create(options, config, new Hosting.HostClock());
        game.Log.WriteToConsole = false;
        // The source is set before `Start`, so the script is in place from the first frame.
        game.Input.Source = InputScript.Load(file, game);
        game.Start();
        // Waits at most 300 frames for the scripted menu click at frame 140 to lead to play; on a
        // timeout the log is put in the failure message.
        Assert.True(game.RunUntil(() => game.FindFirst<Hookline.Flow.PlayerBall>() is { IsPlaying: true }, 300), "play never started: " + string.Join(" | ", game.Log.Entries.Select(e => e.Message)));
        var player = game.FindFirst<Hookline.Flow.PlayerBall>()!;
        // The height is read before the further frames run, so a player that ends lower gives a
        // positive fall.
        var hung = player.Transform.Position.Y;
        game.RunFrames(60 + 60);
        var fall = hung - player.Transform.Position.Y;
        game.Quit();
        return fall;
    }

    /// <summary>
    /// Each row follows the same menu click at frame 140, so the rows differ just in the touches
    /// made during play.
    /// </summary>
    [Theory]
    [InlineData("", false)]                     // nothing pressed: the player hangs where it is
    [InlineData("160 tap\n", true)]             // down and up inside one frame
    [InlineData("160 press\n161 release\n", true)]
    public void A_tap_inside_one_frame_drops_the_ball_like_a_press_and_release_on_two_frames(string touches, bool drops)
    {
        var fall = FallAfter("140 click App/Canvas/Menu/Play\n" + touches);
        // The two bands lie far apart on purpose: a fall of 0.5, say, fails whichever outcome was
        // expected, so a half-working drop cannot pass.
        Assert.True(drops ? fall > 2f : Math.Abs(fall) < 0.1f, $"fell {fall:0.###}");
    }
}

public class DeviceInputTests
{
    private static readonly Vector2 At = new(100, 100);

    /// <summary>
    /// What started a press decides `FromButton` until all of it is let go. A second device joining
    /// in changes neither that nor `WentDown`.
    /// </summary>
    [Fact]
    public void A_press_is_a_button_press_when_a_key_or_pad_started_it_and_a_pointer_press_otherwise()
    {
        var devices = new Hookline.Desktop.Input.DeviceInput();
        // In these states the first value is the pointer, the third the key or pad button, and the
        // last two the d-pad and the stick.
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

    /// <summary>
    /// The values bracket two thresholds: a push counts somewhere above 0.4 and by 0.8, and the
    /// stick is ready again only once below 0.45, with 0.1 being enough. The gap keeps a stick
    /// wavering near one limit from stepping repeatedly.
    /// </summary>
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
        // The larger axis decides the direction: with 0.2 across and -0.8 along, the step is (0,
        // -1) and not a diagonal.
        Assert.Equal(new Vector2(0, -1), Step(0.2f, -0.8f));
        var dpad = devices.Sample(new(false, At, false, new Vector2(0, 1), default));
        Assert.Equal(new Vector2(0, 1), dpad.FocusStep);
    }

    /// <summary>
    /// `Resync` ends the old touch with one `WentUp` and mutes whatever is down at that moment. The
    /// muted pointer has to be seen up once before a new press counts.
    /// </summary>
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

    /// <summary>Each row is what the devices did on successive frames and what the game must see: d = down, u = up, h = held, - = nothing.</summary>
    [Theory]
    [InlineData("tap,-,-", "d,u,-", false)]             // a click shorter than a frame: down, then up on the next frame
    [InlineData("key tap,-", "d,u", true)]               // a quick Space or Enter: a button press
    [InlineData("tap,hold,hold,-", "d,u,d,u", false)]    // pressed again at once: the new press comes after the tap's release
    [InlineData("hold,tap,-", "d,u,-", false)]           // released and tapped within the frame after a hold: the release counts
    [InlineData("hold,hold+tap,-", "d,h,u", false)]      // a key tapped while the mouse holds: still the one press
    [InlineData("hold,-,-", "d,u,-", false)]
    public void A_press_and_release_inside_one_frame_is_a_press_then_a_release_on_the_next(string frames, string expected, bool fromButton)
    {
        // One `DeviceInput` runs through all the frames, because a tap's release is owed to the
        // next sample. In `tap,hold,hold,-` the second frame pays that release, so the hold goes
        // down on the third and up on the fourth.
        var devices = new Hookline.Desktop.Input.DeviceInput();
        var seen = new List<string>();
        bool? button = null;
        foreach (var f in frames.Split(','))
        {
            // A tap has its held values false and its flag set: the device was already up again
            // when the frame was sampled.
            var state = f switch
            {
                "tap" => new DeviceState(false, At, false, default, default, PointerTap: true),
                "key tap" => new DeviceState(false, At, false, default, default, ButtonTap: true),
                "hold" => new DeviceState(true, At, false, default, default),
                "hold+tap" => new DeviceState(true, At, false, default, default, ButtonTap: true),
                _ => new DeviceState(false, At, false, default, default),
            };
            var s = devices.Sample(state);
            // One letter per frame, with down and up ranked above held, so an edge is not hidden
            // by the state that goes with it.
            seen.Add(s.WentDown ? "d" : s.WentUp ? "u" : s.Held ? "h" : "-");
            if (s.WentDown)
            {
                // Keeps the origin of the first press; if none is seen it stays null and the last
                // assertion fails.
                button ??= s.FromButton;
            }
        }
        Assert.Equal(expected, string.Join(',', seen));
        Assert.Equal(fromButton, button);
    }

    /// <summary>
    /// `Resync` must not forget the release a tap still owes, or the game would see a press that
    /// never ends. The release comes on the next sample, and once only.
    /// </summary>
    [Fact]
    public void A_pause_between_a_tap_and_its_release_still_lets_the_tap_go()
    {
        var devices = new Hookline.Desktop.Input.DeviceInput();
        Assert.True(devices.Sample(new(false, At, false, default, default, PointerTap: true)).WentDown);
        devices.Resync();
        var first = devices.Sample(new(false, At, false, default, default));
        Assert.True(first is { WentUp: true, WentDown: false });
        Assert.False(devices.Sample(new(false, At, false, default, default)).WentUp);
    }
}
