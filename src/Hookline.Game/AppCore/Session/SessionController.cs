using AppCore.Menu;
using AppCore.Scene;
using Hookline.Engine;
using Hookline.Flow;

namespace AppCore.Session;

/// <summary>
/// Opens the play session at launch: notes the start time and loads the level the player reached
/// last time behind the loading page. Keep-first singleton, decided on start and kept across loads.
/// Also keeps the average frame rate since launch, frozen once the application has lost focus.
/// </summary>
public class SessionController : Behaviour
{
    /// <summary>The running game's SessionController (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static SessionController? instance
    {
        get => GameRegistry.Read<SessionController>();
        set => GameRegistry.Write(value);
    }

    [NonSerialized] private SceneController? m_scene;
    [NonSerialized] private long m_SessionStartTime;
    [NonSerialized] private bool m_IsPaused;
    [NonSerialized] private GameController? m_Game;
    [NonSerialized] private int m_ReachLevel = 1;
    [NonSerialized] private float m_FPS;

    /// <summary>The scene controller, taken from its instance while none is cached.</summary>
    public SceneController? scene
    {
        get
        {
            if (!m_scene.IsAlive())
            {
                m_scene = SceneController.instance.OrNull();
            }
            return m_scene.OrNull();
        }
    }

    /// <summary>Start of the session, whole seconds since 1970-01-01 00:00:00 UTC.</summary>
    public long sessionStartTime => m_SessionStartTime;

    /// <summary>Frames since launch divided by game time since launch.</summary>
    public float fps => m_FPS;

    /// <summary>The shown level number when the session started.</summary>
    internal int ReachLevel => m_ReachLevel;

    protected override void OnStart() => Configure();

    protected override void OnFrame()
    {
        // Game time is 0 in the very first frame; the average starts with the next one.
        if (!m_IsPaused && Game.Time.Time > 0f)
        {
            m_FPS = Game.Time.Frame / Game.Time.Time;
        }
    }

    protected override void OnFocusChanged(bool _focus)
    {
        if (!_focus)
        {
            m_IsPaused = true;
        }
    }

    public void InitializeGame(GameController _game) => m_Game = _game;

    public void UnPause() => m_IsPaused = false;

    private void Configure()
    {
        if (instance.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        StartSession();
        KeepAcrossLoads(SceneObject);
    }

    private void StartSession()
    {
        m_SessionStartTime = EpochSeconds();

        var controller = scene;
        if (controller is null)
        {
            return;
        }

        m_ReachLevel = Game.Prefs.ReadInt(Key.LevelUI, 1);

        // A stored index that this build does not hold (fewer levels than when it was saved, a
        // damaged value) would load nothing and leave the player on the loading page: play level 1,
        // as the game controller does for the same value.
        var level = GameController.LevelOrFirst(Game.Prefs.ReadInt(Key.NextLevel, 1), Game.Scenes.SceneCount);
        // Nothing is on the screen behind the first loading page: it is shown on at once and the level's load
        // begins in the same frame, instead of after a fade-in over nothing.
        controller.LoadBehindShownPage(level, PageType.Loading);
        Game.Log.Debug("Loaded");
    }

    private long EpochSeconds() => Game.Clock.UtcNow.ToUnixTimeSeconds();
}
