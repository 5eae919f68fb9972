using System.Globalization;
using System.Numerics;
using AppCore.Menu;
using Hookline.Desktop.Rendering;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Engine.Timing;
using Hookline.Feel;
using Hookline.Flow;
using Hookline.Replay;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// The window playing the game by itself (<c>--autoplay</c>, <c>--level-shots</c>): an <see cref="Autopilot"/>
/// with the recorded solutions feeds the touches, and the game's clock moves a fixed 1/60 s a frame, so
/// every level plays exactly as its recorded solution did headless. Any key, click, touch or pad button
/// hands the game to the player: the window's input takes over and the clock follows real time from then.
/// With a shots folder it saves each level's picture from halfway through its solution, on the first frame
/// the aim marker shows, then a contact sheet;
/// then it plays every level once more to picture a press under a gap in the ceiling (LEVEL-miss.png and
/// contact-sheet-miss.png): the player is held where the aim marker shows its cross, and pressed.
/// </summary>
internal sealed class SelfPlay : IDisposable
{
    private readonly Game _game;
    private readonly ManualClock _clock;
    private readonly HostClock _realTime;
    private readonly ReplayContent _content;
    private readonly Autopilot _autopilot;
    private readonly IReadOnlyDictionary<int, Solution> _solutions;
    private readonly string? _shots;
    private readonly List<(int Level, string Path)> _pictures = [];
    private double _lastReal;

    public SelfPlay(Game game, ReplayContent content, HostClock realTime, string? shotsFolder)
    {
        _game = game;
        _clock = game.SteppedClock ?? throw new ArgumentException("The game playing itself runs on a stepped clock (made with Stepped).", nameof(game));
        _realTime = realTime;
        _content = content;
        _shots = shotsFolder;
        _solutions = content.Solutions();
        _autopilot = new Autopilot(game, _solutions);
        _autopilot.LevelEnded += (level, outcome, frame) => game.Log.Write(
            outcome == ReplayOutcome.Won ? Engine.Logging.LogLevel.Debug : Engine.Logging.LogLevel.Warning,
            Describe(level, outcome, frame));
        game.Input.Source = _autopilot.Input;
    }

    /// <summary>The autopilot still plays (the player has not taken over).</summary>
    public bool Flying { get; private set; } = true;

    /// <summary>With a shots folder: every level has been played once and pictured, and pictured again after a missed press.</summary>
    public bool Done => _shots is not null && _miss.Finished;

    private bool PlayedEvery => _autopilot.Results.Count >= _content.Levels.Count;

    private readonly MissShots _miss = new();

    /// <summary>The level the game opens on: the named one, else the first.</summary>
    public static int FirstLevel(ReplayContent content, string? name) => name is null ? 1 : content.BuildIndexOf(name);

    /// <summary>
    /// Before each game frame: hands over on any input, moves the clock on, and asks the renderer for the
    /// picture of a level that has reached the middle of its solution.
    /// </summary>
    public void BeforeFrame(RaylibRenderer renderer, bool keyPressed, Action handOver)
    {
        var now = _realTime.Seconds;
        if (Flying && _shots is null && (keyPressed || AnyInput()))
        {
            Flying = false;
            _autopilot.Dispose();
            handOver();
        }
        // After the hand-over the game runs on real time; a long stall counts as one ordinary frame's worth.
        _clock.Advance(Flying ? Headless.DefaultFrameTime : Math.Clamp(now - _lastReal, 0, 0.25));
        _lastReal = now;

        if (_shots is not null && PlayedEvery)
        {
            if (!_miss.Started)
            {
                _autopilot.Dispose();
                _game.Input.Source = _miss.Input;
            }
            if (_miss.Step(_game, _content.Levels.Count) is { } level)
            {
                var missPath = Path.Combine(_shots, _content.Levels[level - 1] + "-miss.png");
                renderer.ScreenshotPath = missPath;
                _miss.Pictures.Add((level, missPath));
            }
            return;
        }
        if (_shots is not null && _autopilot.PlayFrame >= 0 && _solutions.TryGetValue(_autopilot.Level, out var solution)
            && _autopilot.PlayFrame >= solution.WonOnFrame / 2 && AimShowing() && !_pictures.Exists(p => p.Level == _autopilot.Level))
        {
            var path = Path.Combine(_shots, _content.Levels[_autopilot.Level - 1] + ".png");
            renderer.ScreenshotPath = path;
            _pictures.Add((_autopilot.Level, path));
        }
    }

    // The aim marker's disc or cross is up: the player is between ropes, and the picture shows where a press would go.
    private bool AimShowing()
        => _game.FindFirst<AimMarker>() is { } aim
            && ((aim.marker.IsAlive() && aim.marker.SceneObject.Active) || (aim.cross.IsAlive() && aim.cross.SceneObject.Active));

    /// <summary>
    /// Writes the contact sheets: every level's picture, four a row, each under its number and the name players
    /// see, and the same of the pictures after a press under a gap. Null when written (or when there is nothing
    /// to write), else why not, in one line naming the file.
    /// </summary>
    public string? WriteContactSheet()
    {
        return WriteContactSheet(_pictures, "contact-sheet.png") ?? WriteContactSheet(_miss.Pictures, "contact-sheet-miss.png");
    }

    private string? WriteContactSheet(List<(int Level, string Path)> pictures, string file)
    {
        if (_shots is null || pictures.Count == 0)
        {
            return null;
        }
        const int columns = 4, width = 320, height = 180, label = 26, gap = 8;
        var shown = pictures.Where(p => File.Exists(p.Path)).OrderBy(p => p.Level).ToList();
        var rows = (shown.Count + columns - 1) / columns;
        var sheet = Raylib.GenImageColor(columns * (width + gap) + gap, Math.Max(1, rows) * (height + label + gap) + gap, new Color(24, 28, 40, 255));
        foreach (var (level, path, i) in shown.Select((p, i) => (p.Level, p.Path, i)))
        {
            var x = gap + i % columns * (width + gap);
            var y = gap + i / columns * (height + label + gap);
            var picture = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(picture))
            {
                Raylib.ImageResize(ref picture, width, height);
                Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, width, height), new Rectangle(x, y + label, width, height), Color.White);
            }
            Raylib.UnloadImage(picture);
            Raylib.ImageDrawText(ref sheet, string.Create(CultureInfo.InvariantCulture, $"{level}  {_game.Scenes.BuildList[level].Name}"), x + 4, y + 4, 20, Color.RayWhite);
        }
        var problem = RaylibRenderer.WritePng(sheet, Path.Combine(_shots, file));
        Raylib.UnloadImage(sheet);
        return problem;
    }

    public void Dispose() => _autopilot.Dispose();

    private string Describe(int level, ReplayOutcome outcome, int frame)
    {
        var how = outcome == ReplayOutcome.Won ? "won" : "lost";
        var note = _solutions.ContainsKey(level) ? "" : " (no recorded solution: skipped)";
        return FormattableString.Invariant($"Autoplay: {_content.Levels[level - 1]} {how} on play frame {frame}{note}.");
    }

    private static bool AnyInput()
    {
        if (Raylib.GetTouchPointCount() > 0)
        {
            return true;
        }
        foreach (var button in (ReadOnlySpan<MouseButton>)[MouseButton.Left, MouseButton.Right, MouseButton.Middle])
        {
            if (Raylib.IsMouseButtonPressed(button))
            {
                return true;
            }
        }
        return Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown;
    }
}

/// <summary>
/// The pass after the solutions' pictures: each level loaded and started again, the player held under the
/// course, stepped back from the end zone until the aim marker shows its cross (a press there hooks
/// nothing), the camera let catch up, then a press; the picture is taken as the missed rope flies.
/// </summary>
internal sealed class MissShots
{
    private const float ScanStep = 0.5f;
    private const int SettleFrames = 150;
    private const int PictureAfterPress = 4;
    private const int ClearFrames = 40;
    private const int MaxSettleFrames = 900;

    private enum Phase { Load, Start, Scan, Settle, Clear, Pressed, Next }

    private Phase _phase = Phase.Load;
    private int _level;
    private int _wait;
    private float _z = float.NaN;
    private int _settled;

    public ScriptedInput Input { get; } = new();

    public List<(int Level, string Path)> Pictures { get; } = [];

    public bool Started => _level > 0;

    public bool Finished { get; private set; }

    /// <summary>Moves the pass on by a frame; returns the level to picture on this frame, if any.</summary>
    public int? Step(Game game, int levels)
    {
        if (Finished)
        {
            return null;
        }
        if (_level == 0)
        {
            _level = 1;
        }
        if (_wait > 0)
        {
            _wait--;
            Hold(game);
            return null;
        }
        var controller = GameController.instance;
        var player = controller.IsAlive() ? controller.player : null;
        var aim = game.FindFirst<AimMarker>();
        switch (_phase)
        {
            case Phase.Load:
                game.Scenes.Load(_level);
                _phase = Phase.Start;
                _wait = 3;
                return null;
            case Phase.Start:
                ClearPages(game);
                controller?.StartTheGame();
                Input.Release(game.Time.Frame + 2); // the ball lets go of its start joint
                _phase = Phase.Scan;
                _wait = 8;
                return null;
            case Phase.Scan:
            {
                var end = game.FindAll<Collider>().Where(c => c.SceneObject.HasTag("end")).Select(c => c.Transform.Position.Z).DefaultIfEmpty(0f).Min();
                if (player is null || aim is null || !player.IsPlaying)
                {
                    // Held where an obstacle stands: start the level again, further back.
                    _z -= 3f;
                    _phase = Phase.Load;
                    return null;
                }
                if (aim.cross.IsAlive() && aim.cross.SceneObject.Active && !float.IsNaN(_z))
                {
                    _phase = Phase.Settle;
                    _wait = SettleFrames;
                    return null;
                }
                _z = float.IsNaN(_z) ? end - 2f : _z - ScanStep;
                if (_z < 0f)
                {
                    _z = 1f; // no gap anywhere: the picture shows the course without one
                    _phase = Phase.Settle;
                    _wait = SettleFrames;
                }
                Hold(game);
                return null;
            }
            case Phase.Settle or Phase.Clear or Phase.Pressed or Phase.Next when player is null || !player.IsPlaying:
                if (_phase == Phase.Next)
                {
                    Pictures.RemoveAt(Pictures.Count - 1); // taken as the player was hit: taken again
                }
                // A moving obstacle came down on the held player: start the level again, further back.
                _z -= 3f;
                _settled = 0;
                _phase = Phase.Load;
                return null;
            case Phase.Settle when _settled < MaxSettleFrames && Camera.Main(game) is { } camera
                                   && MathF.Abs(camera.Transform.Position.Z - player!.Transform.Position.Z) > 3f:
                // The camera has not caught up with the held player yet.
                _settled += 10;
                _wait = 10;
                return null;
            case Phase.Settle:
                _settled = 0;
                ClearPages(game);
                _phase = Phase.Clear;
                _wait = ClearFrames;
                return null;
            case Phase.Clear:
                Input.Press(game.Time.Frame);
                _phase = Phase.Pressed;
                _wait = PictureAfterPress;
                return null;
            case Phase.Pressed:
                Input.Release(game.Time.Frame + 20);
                _phase = Phase.Next;
                _wait = 30;
                return _level;
            default:
                _level++;
                _z = float.NaN;
                _phase = Phase.Load;
                Finished = _level > levels;
                return null;
        }
    }

    // The last level's win page, or the lose page of a try that was held into an obstacle (it comes up a
    // moment after the crash), goes.
    private static void ClearPages(Game game)
    {
        if (game.FindFirst<PageController>(includeInactive: true) is { } pages)
        {
            foreach (var page in game.FindAll<Page>(includeInactive: true).Where(p => p.isOn && p.type is PageType.WiningPage or PageType.LosePage))
            {
                pages.TurnPageOff(page.type);
            }
        }
    }

    // The player held still at the spot being tried, a little under the ceiling.
    private void Hold(Game game)
    {
        if (float.IsNaN(_z) || _phase is Phase.Load or Phase.Start || GameController.instance?.player is not { } player || !player.IsAlive())
        {
            return;
        }
        var ceiling = game.FindFirst<AimMarker>()?.ceilingHeight ?? 12.5f;
        player.Transform.Position = new Vector3(0f, ceiling - 5f, _z);
        if (player.TryGet<Body>(out var body))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
