using System.Numerics;
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.Logging;
using Hookline.Engine.UI;
using Hookline.Flow;

namespace Hookline.Replay;

/// <summary>
/// One level played headless the way a player reaches it: a fresh game opens the start scene, the
/// session start loads the level behind the loading page, and <see cref="PlayDelayFrames"/> frames after
/// the level has loaded the main menu's PLAY button is clicked. Touches are then fed on frames counted
/// from that click (frame 0 is the first frame after it).
/// <para>
/// Moving obstacles start moving when their scene loads and physics steps begin afresh at the load, so
/// clicking PLAY a fixed number of frames after the load puts every level in the same state whenever it
/// is replayed, on any run of the game and after any earlier level.
/// </para>
/// <para>
/// Each session is a game of its own, singletons included: sessions can be open side by side, and each
/// runs on whichever thread calls it (one thread at a time).
/// </para>
/// </summary>
public sealed class LevelSession : IDisposable
{
    /// <summary>Frames from the level's load to the click on PLAY: the loading page has gone by then.</summary>
    public const int PlayDelayFrames = 120;

    /// <summary>How long a replay may run after PLAY before it counts as unfinished (60 s).</summary>
    public const int DefaultMaxFrames = 3600;

    private const int LoadTimeoutFrames = 600;

    private readonly ScriptedInput _input = new();
    private readonly GamePages _pages;
    private long _playStart = -1;
    private long _loadedAt = -1;
    private int _loads;
    private float _furthestZ = float.NegativeInfinity;
    private readonly int _buildIndex;
    private LevelCycle? _cycle;

    /// <param name="menuWaitFrames">Frames the main menu waits beyond <see cref="PlayDelayFrames"/> before PLAY can be clicked.</param>
    public LevelSession(ReplayContent content, int buildIndex, int seed = 1, int menuWaitFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(menuWaitFrames);
        ArgumentNullException.ThrowIfNull(content);
        _buildIndex = buildIndex;
        try
        {
            Level = ReplayContent.SceneName(content.Project.Loader.BuildScenes[buildIndex]);
            Game = content.NewGame(_input, buildIndex, seed);
            Game.Scenes.SceneLoaded += s =>
            {
                if (s.BuildIndex == buildIndex)
                {
                    _loadedAt = Game.Time.Frame;
                    _loads++;
                }
            };
            Game.Start();
            if (!Game.RunUntil(() => _loads > 0, LoadTimeoutFrames))
            {
                throw Fail($"the level did not load within {LoadTimeoutFrames} frames of the start");
            }
            Game.RunFrames((int)(_loadedAt + PlayDelayFrames + menuWaitFrames - Game.Time.Frame));

            _pages = GamePages.Find(Game) ?? throw Fail("the start scene has no page controller");
            if (_pages.Page(PageType.LosePage) is null || _pages.Page(PageType.WiningPage) is null)
            {
                throw Fail("the page controller has no lose page or no win page");
            }
            if (_pages.IsUp(PageType.Loading))
            {
                throw Fail($"the loading page is still up {PlayDelayFrames} frames after the level loaded");
            }
            PlayButton = _pages.Button(PageType.MainMenuPage, "Play") ?? throw Fail("the main menu has no button named 'Play'");
            if (Game.Registry.Get<GameController>().OrNull() is null)
            {
                throw Fail("the level has no game controller");
            }
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>The level's cycle: the common period of its moving parts (see <see cref="LevelCycle"/>).</summary>
    public LevelCycle Cycle => _cycle ??= LevelCycle.Of(Game, _buildIndex);

    /// <summary>The level's scene name.</summary>
    public string Level { get; }

    public Game Game { get; }

    /// <summary>The touch script, by absolute frame; <see cref="Play"/> and <see cref="Schedule"/> write to it in play frames.</summary>
    public ScriptedInput Input => _input;

    public Button PlayButton { get; }

    /// <summary>This session's game controller (its game's own <see cref="GameController.instance"/>).</summary>
    public GameController Controller => Game.Registry.Get<GameController>()!;

    public Transform Player => Controller.player.Transform;

    /// <summary>Frames run since the level (last) loaded.</summary>
    public long FramesSinceLoad => Game.Time.Frame - _loadedAt;

    /// <summary>Frames run since PLAY (0 before the first frame after it).</summary>
    public int PlayFrame => _playStart < 0 ? 0 : (int)(Game.Time.Frame - _playStart);

    public ReplayOutcome Outcome { get; private set; } = ReplayOutcome.Playing;

    public float FurthestZ => _furthestZ;

    public ReplayResult Result => new(Outcome, PlayFrame, _furthestZ, Player.Position, PlayerVelocity);

    /// <summary>Clicks PLAY and schedules <paramref name="touches"/> (frames counted from the click).</summary>
    public void Play(IReadOnlyList<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        if (_playStart >= 0)
        {
            throw new InvalidOperationException("Play was already clicked in this session.");
        }
        if (!PlayButton.IsInteractable())
        {
            throw Fail("the PLAY button cannot be clicked");
        }
        // The click runs the menu's code now, between frames: it must reach this game's singletons.
        Game.MakeCurrent();
        PlayButton.Click();
        _playStart = Game.Time.Frame;
        Schedule(touches);
        _furthestZ = Player.Position.Z;
    }

    /// <summary>
    /// Clicks PLAY and plays a recorded solution from this moment: the player hangs on its start until the
    /// level's cycle is at the solution's phase, then the touches follow. Returns the frames waited.
    /// </summary>
    public int Play(Solution solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        var wait = solution.WaitAt(FramesSinceLoad);
        Play(solution.TouchesAt(FramesSinceLoad));
        return wait;
    }

    /// <summary>
    /// Clicks the play page's REPLAY: the level reloads and play starts again in it at once. Play frames
    /// then count from the reloaded level's first frame, and <see cref="Outcome"/> starts afresh.
    /// </summary>
    public void ClickReplay()
    {
        if (_playStart < 0)
        {
            throw new InvalidOperationException("REPLAY is on the play page: click PLAY first.");
        }
        var replay = _pages.Button(PageType.PlayPage, "Replay") ?? throw Fail("the play page has no button named 'Replay'");
        if (!_pages.IsUp(PageType.PlayPage) || !replay.IsInteractable())
        {
            throw Fail("the REPLAY button cannot be clicked");
        }
        // Nothing of the old script reaches the reloaded level.
        _input.CancelFrom(Game.Time.Frame);
        var loads = _loads;
        Game.MakeCurrent();
        replay.Click();
        if (!Game.RunUntil(() => _loads > loads, LoadTimeoutFrames))
        {
            throw Fail($"the level did not reload within {LoadTimeoutFrames} frames of REPLAY");
        }
        _playStart = Game.Time.Frame;
        Outcome = ReplayOutcome.Playing;
        _furthestZ = Player.Position.Z;
    }

    /// <summary>Adds the touches of <paramref name="solution"/> for play that started (PLAY or REPLAY) just now, anchored to the cycle.</summary>
    public int Schedule(Solution solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        var sinceLoad = FramesSinceLoad - PlayFrame;
        Schedule(solution.TouchesAt(sinceLoad));
        return solution.WaitAt(sinceLoad);
    }

    /// <summary>Adds touches to the script (frames counted from the click on PLAY); past frames are never seen.</summary>
    public void Schedule(IReadOnlyList<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        foreach (var t in touches)
        {
            _input.Press(_playStart + t.Press);
            _input.Release(_playStart + t.Release);
        }
    }

    /// <summary>Runs frames until the level is won or lost or <paramref name="playFrame"/> is reached.</summary>
    public ReplayOutcome RunTo(int playFrame)
    {
        while (Outcome == ReplayOutcome.Playing && PlayFrame < playFrame)
        {
            Game.RunFrame();
            var z = Player.Position.Z;
            if (z > _furthestZ)
            {
                _furthestZ = z;
            }
            Outcome = _pages.Outcome();
        }
        return Outcome;
    }

    /// <summary>Runs to the end: won, lost, or unfinished after <paramref name="maxFrames"/>.</summary>
    public ReplayResult RunToEnd(int maxFrames = DefaultMaxFrames)
    {
        if (RunTo(maxFrames) == ReplayOutcome.Playing)
        {
            Outcome = ReplayOutcome.Unfinished;
        }
        return Result;
    }

    /// <summary>Errors logged so far by the game (a sound level logs none).</summary>
    public IReadOnlyList<string> Errors => [.. Game.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public Vector3 PlayerVelocity => Controller.player.Get<Engine.Physics.Body>()?.Velocity ?? Vector3.Zero;

    /// <summary>Plays one level from the start scene with <paramref name="touches"/> and reports how it ended.</summary>
    public static ReplayResult Replay(ReplayContent content, int buildIndex, IReadOnlyList<Touch> touches, int maxFrames = DefaultMaxFrames, int seed = 1)
    {
        using var session = new LevelSession(content, buildIndex, seed);
        session.Play(touches);
        return session.RunToEnd(maxFrames);
    }

    public void Dispose() => Close();

    private void Close() => Game?.Dispose();

    private InvalidOperationException Fail(string what) => new($"{Level ?? "level"}: {what}.");
}
