using System.Collections;
using System.Globalization;
using AppCore.Menu;
using Hookline.Engine;

namespace Hookline.Flow;

/// <summary>
/// Runs one level: starts play from the main menu, shows the lose page when the player hits an
/// obstacle, and on a win waits a second, advances the stored level counter and shows the win page.
/// One sits in every level scene; <see cref="instance"/> is the first live one (set-if-empty: a
/// newcomer takes it only when none is set or the one set has been destroyed with its scene).
/// <para>
/// Levels are build indices 1 … n − 1 (index 0 is the start scene). "nextLevel" wraps through them;
/// "levelUi" counts the wins plus one and never wraps (it stops at the largest integer).
/// </para>
/// <para>
/// A level ends once: the first of <see cref="PlayerLose"/> and <see cref="PlayerWin"/> decides it, and
/// the other, or the same one again, changes nothing. A player that lost and then lands on a board is not
/// shown the win page over the lose page, paid, or moved on; a skip pressed after the ball reached the
/// board advances the counter once, not twice.
/// </para>
/// </summary>
public class GameController : Behaviour
{
    private const float WinDelaySeconds = 1f;

    /// <summary>The running game's GameController (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static GameController? instance
    {
        get => GameRegistry.Read<GameController>();
        set => GameRegistry.Write(value);
    }

    /// <summary>The level's player.</summary>
    public PlayerBall player = null!;

    /// <summary>An effect object for the win; nothing uses it yet.</summary>
    public SceneObject? winEffect;

    /// <summary>Designer switch kept with the level; nothing reads it.</summary>
    public bool testMode;

    [NonSerialized] private PageController? pageController;
    [NonSerialized] private int m_NextLevel = 1;
    [NonSerialized] private int levelUI = 1;
    [NonSerialized] private LevelEnd ended;

    /// <summary>How the level ended, once it has.</summary>
    private enum LevelEnd
    {
        None,
        Lost,
        Won,
    }

    /// <summary>The level has been lost; nothing wins it any more.</summary>
    public bool HasLost => ended == LevelEnd.Lost;

    /// <summary>The level has been won (the win routine runs or has run); nothing loses it or wins it again.</summary>
    public bool HasWon => ended == LevelEnd.Won;
    [NonSerialized] private bool started;
    [NonSerialized] private bool playOnStart;

    /// <summary>
    /// The build index of the level being played and, after a win, of the one to load next. Every
    /// write raises the shown level number by one and stores both, whatever the value written; the shown
    /// number stops at the largest integer rather than wrapping negative, as the coin count does.
    /// </summary>
    public int NextLevel
    {
        get => m_NextLevel;
        set
        {
            m_NextLevel = value;
            if (levelUI < int.MaxValue)
            {
                levelUI++;
            }
            Game.Prefs.WriteInt(Key.NextLevel, m_NextLevel);
            Game.Prefs.WriteInt(Key.LevelUI, levelUI);
        }
    }

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
    }

    protected override void OnStart()
    {
        pageController = PageController.instance.OrNull();
        m_NextLevel = LevelOrFirst(Game.Prefs.ReadInt(Key.NextLevel, 1), Game.Scenes.SceneCount);
        levelUI = Game.Prefs.ReadInt(Key.LevelUI, 1);
        started = true;
        if (playOnStart)
        {
            playOnStart = false;
            StartTheGame();
        }
    }

    /// <summary>
    /// Starts play as soon as this level has started: at once if it has, else in its start hook, before
    /// its first frame reads a touch. A level reloaded by REPLAY or RETRY is played from its very first
    /// frame, so a touch on that frame counts as a touch in play (started later in the frame, the swing
    /// would have taken it for one held from before play and let nothing go when it was lifted).
    /// </summary>
    public void PlayOnStart()
    {
        if (started)
        {
            StartTheGame();
        }
        else
        {
            playOnStart = true;
        }
    }

    /// <summary>
    /// A stored level index that the build does not hold (a later build with fewer levels, a damaged
    /// value) plays level 1, the same level the session start loads for it.
    /// </summary>
    public static int LevelOrFirst(int buildIndex, int sceneCount)
        => buildIndex >= 1 && buildIndex <= sceneCount - 1 ? buildIndex : 1;

    /// <summary>Starts play: the game-started event, the player and its touches on, the play page up.</summary>
    public void StartTheGame()
    {
        Game.Analytics.GameStarted(m_NextLevel.ToString(CultureInfo.InvariantCulture));
        player.OrNull()?.Active(true);
        if (pageController.IsAlive())
        {
            pageController.TurnPageOff(PageType.MainMenuPage, PageType.PlayPage, false);
        }
    }

    /// <summary>Shows the lose page; the counters do not change. Once the level has ended, nothing happens.</summary>
    public void PlayerLose()
    {
        if (ended != LevelEnd.None)
        {
            return;
        }
        ended = LevelEnd.Lost;
        if (pageController.IsAlive())
        {
            pageController.TurnPageOff(PageType.PlayPage, PageType.LosePage, false);
        }
    }

    /// <summary>
    /// Starts the win routine and returns at once. Only the first call of a level that has not ended does:
    /// a later one (the skip after the board, a board after a loss) changes nothing.
    /// </summary>
    public void PlayerWin()
    {
        if (ended != LevelEnd.None)
        {
            return;
        }
        ended = LevelEnd.Won;
        StartRoutine(OnPlayerWin());
    }

    private IEnumerator OnPlayerWin()
    {
        yield return Wait.Seconds(WinDelaySeconds);

        var lastLevel = Game.Scenes.SceneCount - 1;
        NextLevel = m_NextLevel >= lastLevel || m_NextLevel < 1 ? 1 : m_NextLevel + 1;

        if (pageController.IsAlive())
        {
            pageController.TurnPageOff(PageType.PlayPage, PageType.WiningPage, false);
        }
    }
}
