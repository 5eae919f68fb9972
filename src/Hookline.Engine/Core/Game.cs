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
/// engine offers is reached from here, so several games can run side by side, on one thread or on
/// several (tests and replays do). Main thread only, except <see cref="SyncContext"/>'s Post: the thread
/// that runs the game's frames is its main thread, and while it does, the game is <see cref="Current"/> there.
/// </summary>
public sealed partial class Game : IDisposable
{
    private bool _quitting;

    public Game(GameOptions? options = null)
    {
        options ??= new GameOptions();
        Settings = options.Settings ?? new ProjectSettings();
        if (options.FixedFrameTime is { } frameTime && !(frameTime >= 0 && double.IsFinite(frameTime)))
        {
            throw new ArgumentOutOfRangeException(nameof(options), frameTime, "A fixed frame time is a finite number of seconds, 0 or more.");
        }
        if (options.Stepped || options.FixedFrameTime is not null)
        {
            // A stepped game's clock moves only when told; one given for it (to share with the host's
            // preferences and analytics) must be such a clock, or the fixed frames would silently follow real time.
            SteppedClock = options.Clock switch
            {
                null => new ManualClock(),
                ManualClock manual => manual,
                var other => throw new ArgumentException(
                    $"A stepped game runs on a {nameof(ManualClock)}; it was given a {other.GetType().Name}. Give a {nameof(ManualClock)} as the clock, or none.", nameof(options)),
            };
        }
        Clock = SteppedClock ?? options.Clock ?? new SystemClock();
        Log = options.Log ?? new Logger();
        if (Log.Strict)
        {
            InFlight.Watch();
        }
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
        // A game made inside another game's frame (a warm-up's little game) leaves the thread to that one.
        if (t_current is not { _contextDepth: > 0 })
        {
            t_current = this;
        }
    }

    /// <summary>
    /// The game of this thread: the one whose frame, start or hooks run here; between frames, the game that
    /// ran (or was made) last on this thread, until it is disposed. Null on a thread no game has used.
    /// The game's static <c>instance</c> singletons read their value from this game's <see cref="Registry"/>.
    /// </summary>
    public static Game? Current => t_current is { _closed: false } game ? game : null;

    [ThreadStatic]
    private static Game? t_current;

    /// <summary>
    /// Makes this game <see cref="Current"/> on the calling thread, for code that calls into it between frames
    /// (a click from a test or tool) while another game has run on the thread since.
    /// </summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        t_current = this;
    }

    private int _contextDepth;

    /// <summary>What this game keeps one of by type (its singletons); see <see cref="GameRegistry"/>.</summary>
    public GameRegistry Registry { get; } = new();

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

    /// <summary>The clock of a stepped game (<see cref="GameOptions.Stepped"/>, <see cref="GameOptions.FixedFrameTime"/>): it is <see cref="Clock"/>, and moves only when told. Null otherwise.</summary>
    public ManualClock? SteppedClock { get; }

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
        var outer = t_current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        t_current = this;
        _contextDepth++;
        try
        {
            action();
        }
        finally
        {
            _contextDepth--;
            // A game run from inside another's frame hands the thread back to it; otherwise this game
            // stays current after its frame, so code between frames reads its singletons.
            if (outer is { _contextDepth: > 0 })
            {
                t_current = outer;
            }
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs the quit hooks (if not yet run) and disposes what the game owns: its services and its log. A strict
    /// log (headless games) then throws if an error was logged that the run did not expect; disposed while an
    /// exception is on its way out (a failing assertion inside a <c>using</c>), it throws one that carries that
    /// exception and says both.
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
                    _closed = true;
                    if (t_current == this)
                    {
                        t_current = null;
                    }
                }
            }
        }
        if (InFlight.Exception is not { } leaving)
        {
            Log.CheckStrict();
            return;
        }
        try
        {
            Log.CheckStrict();
        }
        catch (InvalidOperationException strict)
        {
            throw new InvalidOperationException(
                $"{leaving.GetType().Name}: {leaving.Message}{Environment.NewLine}{Environment.NewLine}and then, as the game was disposed: {strict.Message}", leaving);
        }
    }

    private bool _disposed;

    // Set once the game's services are gone: from then on it is no thread's current game.
    private bool _closed;
}
