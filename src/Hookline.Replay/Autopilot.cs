using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.Input;

namespace Hookline.Replay;

/// <summary>
/// Plays the game by itself, the way <see cref="LevelSession"/> replays one level: on every level it clicks
/// PLAY <see cref="LevelSession.PlayDelayFrames"/> frames after the level has loaded (or later, if asked) and
/// plays the level's recorded touches from there, first hanging on the start until the level's cycle is at
/// the phase they were recorded at; on the win page it clicks CONTINUE after <see cref="ContinueDelayFrames"/>
/// frames, on the lose page RETRY. A level without recorded touches is passed with the play page's SKIP.
/// It runs between frames (on <see cref="Game.FrameEnded"/>) and feeds its touches through
/// <see cref="Input"/>, which must be the game's input source while it plays. Disposing it stops it
/// (the player takes over); nothing it has scheduled reaches the game once the source is switched back.
/// </summary>
public sealed class Autopilot : IDisposable
{
    /// <summary>Frames the win page stays up (coins flying) before CONTINUE.</summary>
    public const int ContinueDelayFrames = 150;

    /// <summary>Frames the lose page stays up before RETRY.</summary>
    public const int RetryDelayFrames = 90;

    /// <summary>Frames a level without recorded touches is played before SKIP.</summary>
    public const int SkipAfterFrames = 60;

    private readonly Game _game;
    private readonly IReadOnlyDictionary<int, Solution> _touches;
    private readonly Func<int, int> _playDelay;
    private readonly List<(int Level, ReplayOutcome Outcome, int Frame)> _results = [];
    private State _state = State.WaitingForLevel;
    private long _loadedAt;
    private int _delay = LevelSession.PlayDelayFrames;
    private long _playStart = -1;
    private long _endedAt;
    private int _level;

    /// <param name="solutions">Recorded solutions by the level's build index.</param>
    /// <param name="playDelayFrames">
    /// Frames from a level's load to the click on PLAY, by build index (default <see cref="LevelSession.PlayDelayFrames"/>
    /// for every level). Whenever PLAY comes, each solution is played from its own phase of the level's cycle.
    /// </param>
    public Autopilot(Game game, IReadOnlyDictionary<int, Solution> solutions, Func<int, int>? playDelayFrames = null)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _touches = solutions ?? throw new ArgumentNullException(nameof(solutions));
        _playDelay = playDelayFrames ?? (_ => LevelSession.PlayDelayFrames);
        _game.Scenes.SceneLoaded += OnSceneLoaded;
        _game.FrameEnded += OnFrameEnded;
    }

    private enum State
    {
        WaitingForLevel,
        WaitingToPlay,
        Playing,
        Ended,
    }

    /// <summary>The touches the autopilot plays; the game's input source while it flies.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Build index of the level being played (0 before the first).</summary>
    public int Level => _level;

    /// <summary>Frames since PLAY in the level being played; −1 while no level is played.</summary>
    public int PlayFrame => _state == State.Playing ? (int)(_game.Time.Frame - _playStart) : -1;

    /// <summary>Every level ended so far: its build index, how it ended and on which play frame.</summary>
    public IReadOnlyList<(int Level, ReplayOutcome Outcome, int Frame)> Results => _results;

    /// <summary>Raised when a level has been won or lost (build index, outcome, play frame).</summary>
    public event Action<int, ReplayOutcome, int>? LevelEnded;

    public void Dispose()
    {
        _game.Scenes.SceneLoaded -= OnSceneLoaded;
        _game.FrameEnded -= OnFrameEnded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex < 1)
        {
            return;
        }
        _level = scene.BuildIndex;
        _loadedAt = _game.Time.Frame;
        _delay = Math.Max(LevelSession.PlayDelayFrames, _playDelay(_level));
        _state = State.WaitingToPlay;
    }

    private void OnFrameEnded()
    {
        var pages = GamePages.Find(_game);
        if (pages is null)
        {
            return;
        }
        var now = _game.Time.Frame;
        switch (_state)
        {
            case State.WaitingToPlay when now >= _loadedAt + _delay:
                if (pages.Button(PageType.MainMenuPage, "Play") is { } play && play.IsInteractable())
                {
                    play.Click();
                    _playStart = now;
                    // Played from the solution's own phase of the level's cycle, whenever PLAY comes.
                    foreach (var t in _touches.GetValueOrDefault(_level)?.TouchesAt(now - _loadedAt) ?? [])
                    {
                        Input.Press(_playStart + t.Press);
                        Input.Release(_playStart + t.Release);
                    }
                    _state = State.Playing;
                }
                break;
            case State.Playing:
                var outcome = pages.Outcome();
                if (outcome != ReplayOutcome.Playing)
                {
                    var frame = PlayFrame;
                    _results.Add((_level, outcome, frame));
                    // The level's touches end with it: a long last hold that the win cut short must not
                    // reach into the next level's play.
                    Input.CancelFrom(now + 1);
                    _endedAt = now;
                    _state = State.Ended;
                    LevelEnded?.Invoke(_level, outcome, frame);
                }
                else if (!_touches.ContainsKey(_level) && PlayFrame == SkipAfterFrames)
                {
                    pages.Button(PageType.PlayPage, "Skip")?.Click();
                }
                break;
            case State.Ended:
                var won = pages.IsUp(PageType.WiningPage);
                if (now >= _endedAt + (won ? ContinueDelayFrames : RetryDelayFrames)
                    && pages.Button(won ? PageType.WiningPage : PageType.LosePage, won ? "Continue" : "Retry") is { } next
                    && next.IsInteractable())
                {
                    next.Click();
                    _state = State.WaitingForLevel;
                }
                break;
        }
    }
}
