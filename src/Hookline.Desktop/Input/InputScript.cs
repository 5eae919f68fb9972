using System.Globalization;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.IO;
using Hookline.Engine.UI;

namespace Hookline.Desktop.Input;

/// <summary>
/// Pointer input read from a script instead of the device, for repeatable runs in the window
/// (screenshots of a given moment, with <c>--frames</c>). It plays the pointer as a device, through the
/// same reading of the devices as the window's own input and then through the event system, so a
/// scripted click presses and releases over a control and clicks it. One step per line, frames counted
/// from the start of the run, <c>#</c> starts a comment:
/// <code>
/// 140 click App/Canvas/Menu/Play    # press over the centre of that UI object, release next frame
/// 151 release                       # gameplay touch up
/// 158 press                         # gameplay touch down, at the middle of the window
/// 200 release
/// 230 tap                           # down and up again within one frame, as a touchpad tap
/// </code>
/// An object path names a root of the kept-alive or active scene, then its children by name.
/// </summary>
internal sealed class InputScript : IInputSource
{
    private readonly Game _game;
    private readonly Dictionary<long, Step> _steps;
    private readonly DeviceInput _devices = new();
    private bool _held;
    private Vector2 _position;

    internal enum Kind
    {
        Press,
        Release,
        Click,
        Tap,
    }

    internal readonly record struct Step(long Frame, Kind Kind, string? Path, int Line);

    private InputScript(Game game, IEnumerable<Step> steps)
    {
        _game = game;
        _steps = [];
        foreach (var s in steps)
        {
            _steps[s.Frame] = s;
            if (s.Kind == Kind.Click)
            {
                _steps.TryAdd(s.Frame + 1, s with { Frame = s.Frame + 1, Kind = Kind.Release });
            }
        }
    }

    public static InputScript Load(string path, Game game)
    {
        string text;
        try
        {
            // A script is a few lines; a pipe or /dev/zero given by mistake must not hang or fill memory.
            text = SafeFile.ReadAllText(path, SafeFile.SmallLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"--input-script: cannot read '{path}': {e.Message}", e);
        }
        return new InputScript(game, Parse(text, path));
    }

    /// <summary>The steps of a script; a malformed line is an error naming the file and the line.</summary>
    internal static List<Step> Parse(string text, string source)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var parts = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            var where = $"{source}, line {i + 1}";
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                throw new ArgumentException($"{where}: expected a frame number first, not '{parts[0]}'.");
            }
            var step = parts.Length > 1 ? parts[1] : "";
            steps.Add(step switch
            {
                "press" when parts.Length == 2 => new Step(frame, Kind.Press, null, i + 1),
                "release" when parts.Length == 2 => new Step(frame, Kind.Release, null, i + 1),
                "tap" when parts.Length == 2 => new Step(frame, Kind.Tap, null, i + 1),
                "click" when parts.Length == 3 => new Step(frame, Kind.Click, parts[2], i + 1),
                "click" => throw new ArgumentException($"{where}: 'click' needs one object path, such as App/Canvas/Menu/Play."),
                _ => throw new ArgumentException($"{where}: expected 'press', 'release', 'tap' or 'click PATH' after the frame, not '{string.Join(' ', parts[1..])}'."),
            });
            if (steps.Count > 1 && steps[^2].Frame >= frame)
            {
                throw new ArgumentException($"{where}: frame {frame} does not come after the step before it (frame {steps[^2].Frame}).");
            }
        }
        return steps;
    }

    public TouchSample Sample(long frame)
    {
        var tap = false;
        if (_steps.TryGetValue(frame, out var step))
        {
            if (_held && step.Kind is Kind.Click or Kind.Press or Kind.Tap)
            {
                // A new press while the script still holds one (a click on a page after the last swing):
                // the old press is let go unseen, so that this one goes down as a script means it to.
                _held = false;
                _devices.Sample(new DeviceState(false, _position, false, default, default));
            }
            switch (step.Kind)
            {
                case Kind.Click when ScreenCentreOf(step) is { } at:
                    _position = at;
                    _held = true;
                    break;
                case Kind.Click:
                    // No press happened, so its release must not reach the game as a touch ending.
                    if (_steps.TryGetValue(frame + 1, out var next) && next.Line == step.Line)
                    {
                        _steps.Remove(frame + 1);
                    }
                    break;
                case Kind.Press:
                    _position = Screen() / 2;
                    _held = true;
                    break;
                case Kind.Tap:
                    _position = Screen() / 2;
                    tap = true;
                    break;
                case Kind.Release when !_held:
                    // A release with no scripted press before it (the first release after a click on
                    // PLAY drops the ball): a touch ending on its own, as a script may ask for one.
                    _devices.Sample(new DeviceState(false, _position, false, default, default));
                    return new TouchSample(false, true, false, _position);
                default:
                    _held = false;
                    break;
            }
        }
        return _devices.Sample(new DeviceState(_held, _position, false, default, default, PointerTap: tap));
    }

    private Vector2 Screen() => _game.Ui.ScreenSize;

    /// <summary>Where a click on the step's object lands; null (with an error in the log) when there is no such UI object now.</summary>
    private Vector2? ScreenCentreOf(Step step)
    {
        var target = Find(step.Path!);
        var rect = target?.Get<UiRect>();
        var canvas = target?.GetInParent<Canvas>();
        if (target is null || rect is null || canvas is null)
        {
            var what = target is null ? "there is no such object" : rect is null ? "it is not a UI object" : "it is not under a canvas";
            _game.Log.Error($"Input script line {step.Line}: cannot click '{step.Path}' at frame {step.Frame}: {what}.");
            return null;
        }
        var corners = rect.WorldCorners();
        var centre = (corners[0] + corners[2]) / 2;
        return canvas.CanvasToScreen(new Vector2(centre.X, centre.Y), Screen());
    }

    private SceneObject? Find(string path)
    {
        var names = path.Split('/');
        var roots = _game.Scenes.KeptAlive.RootObjects().Concat(_game.Scenes.ActiveScene.RootObjects());
        var t = roots.FirstOrDefault(r => r.Name == names[0] && !r.IsDestroyed)?.Transform;
        foreach (var name in names.Skip(1))
        {
            t = t?.Children.FirstOrDefault(c => c.Name == name && !c.IsDestroyed);
        }
        return t?.SceneObject;
    }
}
