using Hookline.Engine.Input;
using Hookline.Engine.Logging;
using Hookline.Engine.Mathematics;
using Hookline.Engine.Prefs;
using Hookline.Engine.Timing;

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
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
        DataPath = options.DataPath;
        FixedFrameTime = options.FixedFrameTime;
        Time.StepTime = Settings.StepTime;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        SyncContext = new MainThreadContext(e => Log.Exception(e, "a main-thread continuation"));
        Input.Source = options.Input;
        Tweens = new Tweening.TweenSystem(this);
        Physics = new Hookline.Engine.Physics.PhysicsWorld(this);
    }

    public ProjectSettings Settings { get; }

    public GameTime Time { get; } = new();

    public IClock Clock { get; }

    public Logger Log { get; }

    public PreferenceStore Prefs { get; }

    public GameRandom Random { get; }

    public TouchInput Input { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>Folder for saved data (preferences, logs, saves, analytics); null for a game that keeps nothing.</summary>
    public string? DataPath { get; }

    /// <summary>When set, every frame lasts exactly this long in real time (headless, repeatable runs).</summary>
    public double? FixedFrameTime { get; }

    public MainThreadContext SyncContext { get; }

    public IPhysicsSystem? Physics { get; set; }

    public ITweenSystem? Tweens { get; set; }

    public IRenderer? Renderer { get; set; }

    /// <summary>Free slot for engine services that need the game (UI system, audio, analytics), by type.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    private readonly Dictionary<Type, object> _services = [];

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
        => WithContext(() => Lifecycle.ForEachAwoken(c => Lifecycle.Call(c, x => x.OnFocusChanged(hasFocus), "OnFocusChanged")));

    /// <summary>Application quit: the quit hook of every active component, then preferences flushed.</summary>
    public void Quit()
    {
        if (_quitting)
        {
            return;
        }
        _quitting = true;
        WithContext(() => Lifecycle.ForEachAwoken(c => Lifecycle.Call(c, static x => x.OnQuit(), "OnQuit")));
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

    public void Dispose()
    {
        Quit();
        (Physics as IDisposable)?.Dispose();
        Log.Dispose();
    }
}
