using Hookline.Engine.Analytics;
using Hookline.Engine.Audio;
using Hookline.Engine.Input;
using Hookline.Engine.Logging;
using Hookline.Engine.Mathematics;
using Hookline.Engine.Physics;
using Hookline.Engine.Prefs;
using Hookline.Engine.Rendering;
using Hookline.Engine.Timing;
using Hookline.Engine.Tweening;
using Hookline.Engine.UI;

namespace Hookline.Engine;

/// <summary>
/// One running game: its objects, frame loop, clocks, input, preferences and logs. Everything the
/// engine offers is reached from here, so several games can run side by side (tests do).
/// Main thread only, except <see cref="SyncContext"/>'s Post.
/// </summary>
public sealed partial class Game : IDisposable
{
    private bool _quitting;

    public Game(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Settings = options.Settings ?? new ProjectSettings();
        Clock = options.Clock ?? new SystemClock();
        Log = options.Log ?? new Logger();
        Log.FrameSource = () => Time.Frame;
        Prefs = options.Prefs ?? new PreferenceStore();
        PlayerSettings = new PlayerSettings(Prefs, AudioMix);
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
        DataPath = options.DataPath;
        FixedFrameTime = options.FixedFrameTime;
        Time.StepTime = Settings.StepTime;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        SyncContext = new MainThreadContext(e => Log.Exception(e, "a main-thread continuation"));
        Input.Source = options.Input;
        Ui = new EventSystem(this);
        Tweens = new TweenSystem(this);
        Physics = options.Physics ? new PhysicsWorld(this) : null;
        Audio = options.Audio?.Invoke(this) ?? new HeadlessAudio(this);
        Analytics = options.Analytics ?? new AnalyticsRecorder(null, Clock, enabled: false);
    }

    public ProjectSettings Settings { get; }

    public GameTime Time { get; } = new();

    public IClock Clock { get; }

    public Logger Log { get; }

    public PreferenceStore Prefs { get; }

    /// <summary>The player's volumes for the game's sources (from <see cref="PlayerSettings"/>).</summary>
    public AudioMix AudioMix { get; } = new();

    /// <summary>What the player chose in the settings menu: volumes, window mode and size, frame cap; kept in <see cref="Prefs"/>.</summary>
    public PlayerSettings PlayerSettings { get; }

    public GameRandom Random { get; }

    /// <summary>The primary touch as this frame's hooks read it (the device is <see cref="TouchInput.Source"/>).</summary>
    public TouchInput Input { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>Folder for saved data (preferences, logs, saves, analytics); null for a game that keeps nothing.</summary>
    public string? DataPath { get; }

    /// <summary>When set, every frame lasts exactly this long in real time (headless, repeatable runs).</summary>
    public double? FixedFrameTime { get; }

    public MainThreadContext SyncContext { get; }

    // ---- engine services: made with the game, one of each, disposed by Dispose ----------------------

    /// <summary>The UI's layout and pointer routing: it sees each touch before gameplay does.</summary>
    public EventSystem Ui { get; }

    /// <summary>The tweens of this game, advanced in the frame loop's tweening step.</summary>
    public TweenSystem Tweens { get; }

    /// <summary>The physics world; null for a game made without one (<see cref="GameOptions.Physics"/>).</summary>
    public PhysicsWorld? Physics { get; }

    /// <summary>Where audio sources play: the device the host gave, else a recorder (<see cref="HeadlessAudio"/>).</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The analytics events of this run; records nothing unless the host gave an enabled one.</summary>
    public AnalyticsRecorder Analytics { get; }

    /// <summary>The built-in shapes, made on first use and shared by every object of this game.</summary>
    public BuiltinMeshes BuiltinMeshes => _builtinMeshes ??= new BuiltinMeshes();

    private BuiltinMeshes? _builtinMeshes;

    /// <summary>Draws each frame (the host's window); null for a game that draws nothing.</summary>
    public IRenderer? Renderer { get; set; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>True while the physics slot runs (step hooks, simulation, contact hooks).</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>Raised when a destroyed component is torn down at the end of the frame.</summary>
    public event Action<Component>? ComponentTornDown;

    /// <summary>Raised at the end of every frame, after destruction and scene loading.</summary>
    public event Action? FrameEnded;

    internal void RaiseComponentTornDown(Component c) => ComponentTornDown?.Invoke(c);

    public int RoutineCount => Routines.Count;

    /// <summary>Focus change of the window: the focus hook of every active behaviour.</summary>
    public void NotifyFocus(bool hasFocus)
        => WithContext(() => Lifecycle.ForEachCreated(c => Lifecycle.Call(c, x => x.OnFocusChanged(hasFocus), "OnFocusChanged")));

    /// <summary>Application quit: the quit hook of every active component, then preferences flushed.</summary>
    public void Quit()
    {
        if (_quitting)
        {
            return;
        }
        _quitting = true;
        WithContext(() => Lifecycle.ForEachCreated(c => Lifecycle.Call(c, static x => x.OnQuit(), "OnQuit")));
        Prefs.Flush();
    }

    private void WithContext(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs the quit hooks (if not yet run) and disposes what the game owns: its services and its log. A strict
    /// log (headless games) then throws if an error was logged that the run did not expect.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            Quit();
        }
        finally
        {
            // Each service is closed whatever the one before it did: the log last, so that it holds what they said.
            try
            {
                Physics?.Dispose();
                (Audio as IDisposable)?.Dispose();
            }
            finally
            {
                try
                {
                    Analytics.Dispose();
                }
                finally
                {
                    Log.Dispose();
                }
            }
        }
        Log.CheckStrict();
    }

    private bool _disposed;
}
