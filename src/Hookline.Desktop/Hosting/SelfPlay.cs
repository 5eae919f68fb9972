using System.Globalization;
using Hookline.Desktop.Rendering;
using Hookline.Engine;
using Hookline.Engine.Timing;
using Hookline.Replay;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// The window playing the game by itself (<c>--autoplay</c>, <c>--level-shots</c>): an <see cref="Autopilot"/>
/// with the recorded solutions feeds the touches, and the game's clock moves a fixed 1/60 s a frame, so
/// every level plays exactly as its recorded solution did headless. Any key, click, touch or pad button
/// hands the game to the player: the window's input takes over and the clock follows real time from then.
/// With a shots folder it saves each level's picture halfway through its solution, then a contact sheet.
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

    /// <summary>With a shots folder: every level has been played once and pictured.</summary>
    public bool Done => _shots is not null && _autopilot.Results.Count >= _content.Levels.Count;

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

        if (_shots is not null && _autopilot.PlayFrame >= 0 && _solutions.TryGetValue(_autopilot.Level, out var solution)
            && _autopilot.PlayFrame == solution.WonOnFrame / 2 && !_pictures.Exists(p => p.Level == _autopilot.Level))
        {
            var path = Path.Combine(_shots, _content.Levels[_autopilot.Level - 1] + ".png");
            renderer.ScreenshotPath = path;
            _pictures.Add((_autopilot.Level, path));
        }
    }

    /// <summary>Writes the contact sheet: every level's picture, four a row, each under its number and the name players see.</summary>
    public void WriteContactSheet()
    {
        if (_shots is null || _pictures.Count == 0)
        {
            return;
        }
        const int columns = 4, width = 320, height = 180, label = 26, gap = 8;
        var rows = (_pictures.Count + columns - 1) / columns;
        var sheet = Raylib.GenImageColor(columns * (width + gap) + gap, rows * (height + label + gap) + gap, new Color(24, 28, 40, 255));
        foreach (var (level, path, i) in _pictures.OrderBy(p => p.Level).Select((p, i) => (p.Level, p.Path, i)))
        {
            var x = gap + i % columns * (width + gap);
            var y = gap + i / columns * (height + label + gap);
            var picture = Raylib.LoadImage(path);
            Raylib.ImageResize(ref picture, width, height);
            Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, width, height), new Rectangle(x, y + label, width, height), Color.White);
            Raylib.UnloadImage(picture);
            Raylib.ImageDrawText(ref sheet, string.Create(CultureInfo.InvariantCulture, $"{level}  {_game.Scenes.BuildList[level].Name}"), x + 4, y + 4, 20, Color.RayWhite);
        }
        Raylib.ExportImage(sheet, Path.Combine(_shots, "contact-sheet.png"));
        Raylib.UnloadImage(sheet);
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
