using System.Numerics;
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
public sealed class Game : IDisposable
{
    private double _accumulator;
    private double _lastRealTime;
    private bool _started;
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

    // ---- objects ------------------------------------------------------------------------

    /// <summary>A new, active, empty object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var go = new SceneObject(this, parent is null ? Scenes.ActiveScene : null, name, parent?.SceneObject.IsTemplate ?? false);
        if (parent is not null)
        {
            go.ActiveInTree = false;
            go.Transform.SetParentRaw(parent);
            parent.ChildList.Add(go.Transform);
            go.SetSceneRaw(parent.SceneObject.Scene);
            go.ActiveInTree = parent.SceneObject.ActiveInTree;
        }
        return go;
    }

    /// <summary>A new template object: in no scene, never active, cloned with <see cref="Clone(SceneObject)"/>.</summary>
    public SceneObject CreateTemplate(string name) => new(this, null, name, isTemplate: true);

    /// <summary>Clones an object (template or live) with its components and children into the active scene.</summary>
    public SceneObject Clone(SceneObject original)
        => CloneCore(original, null, null, null);

    /// <summary>Clones under <paramref name="parent"/>, keeping the original's local placement.</summary>
    public SceneObject Clone(SceneObject original, Transform? parent)
        => CloneCore(original, parent, null, null);

    /// <summary>Clones at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => CloneCore(original, parent, position, rotation);

    public T Clone<T>(T original) where T : Component
        => Counterpart(original, Clone(ObjectOf(original)));

    public T Clone<T>(T original, Transform? parent) where T : Component
        => Counterpart(original, Clone(ObjectOf(original), parent));

    public T Clone<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Counterpart(original, Clone(ObjectOf(original), position, rotation, parent));

    private static T Counterpart<T>(T original, SceneObject cloneRoot) where T : Component
    {
        // The component's object is the clone root: find the component at the same place among the
        // live ones (destroyed components are not cloned).
        var index = 0;
        foreach (var c in original.SceneObject.ComponentList)
        {
            if (c == original)
            {
                break;
            }
            if (!c.IsDestroyed)
            {
                index++;
            }
        }
        return (T)cloneRoot.ComponentList[index];
    }

    private static SceneObject ObjectOf(Component original)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.IsDestroyed
            ? throw new ArgumentException($"Cannot clone destroyed component {original.GetType().Name} of '{original.Name}'.", nameof(original))
            : original.SceneObject;
    }

    private SceneObject CloneCore(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot clone destroyed object '{original.Name}'.", nameof(original));
        }
        if (parent is not null && parent.IsDestroyed)
        {
            parent = null;
        }
        Lifecycle.Suspend();
        try
        {
            var target = parent?.SceneObject.IsTemplate == true ? null : Scenes.ActiveScene;
            var clone = Cloner.Clone(this, original, parent?.SceneObject.Scene ?? target, parent);
            if (position is { } p)
            {
                clone.Transform.SetLocalRaw(p, rotation ?? Quaternion.Identity, clone.Transform.LocalScale);
                if (parent is not null)
                {
                    clone.Transform.SetLocalRaw(Transform.ToLocalOf(parent, p),
                        Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * (rotation ?? Quaternion.Identity)),
                        clone.Transform.LocalScale);
                }
            }
            else if (parent is null && original.Transform.Parent is { } originalParent && !originalParent.SceneObject.IsTemplate)
            {
                // A copy of a scene object's child, made a root: it appears where the original is seen.
                var o = original.Transform;
                clone.Transform.SetLocalRaw(o.Position, o.Rotation, o.WorldScale);
            }
            clone.OnHierarchyActivationMaybeChanged(false);
            foreach (var c in clone.GetAllInChildren<Component>(includeInactive: true))
            {
                if (c is not Transform)
                {
                    Lifecycle.OnComponentAdded(c);
                }
            }
            return clone;
        }
        finally
        {
            Lifecycle.Resume();
        }
    }

    /// <summary>Destroys an object (with its children) or a component: it reads as empty at once and is torn down at the end of the frame.</summary>
    public void Destroy(EngineObject? obj) => Lifecycle.Destroy(obj);

    /// <summary>Destroys after <paramref name="delaySeconds"/> of game time (at the end of the first frame past it).</summary>
    public void Destroy(EngineObject? obj, float delaySeconds) => Lifecycle.DestroyLater(obj, delaySeconds);

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.IsTemplate || root.IsDestroyed)
        {
            return;
        }
        root.MoveToScene(Scenes.KeptAlive);
    }

    /// <summary>All live objects of the active scene and of the kept-alive scene, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.KeptAlive })
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var go in Walk(root.SceneObject))
                {
                    yield return go;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject go)
    {
        if (go.IsDestroyed)
        {
            yield break;
        }
        yield return go;
        foreach (var child in go.Transform.ChildList.ToArray())
        {
            foreach (var x in Walk(child.SceneObject))
            {
                yield return x;
            }
        }
    }

    /// <summary>The first live component of type T on an active object (any object with <paramref name="includeInactive"/>), enabled or not.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!includeInactive && !go.ActiveInTree)
            {
                continue;
            }
            foreach (var c in go.ComponentList)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    return t;
                }
            }
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects (on all objects with <paramref name="includeInactive"/>), enabled or not.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
        {
            if (!includeInactive && !go.ActiveInTree)
            {
                continue;
            }
            foreach (var c in go.ComponentList)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    list.Add(t);
                }
            }
        }
        return [.. list];
    }

    public SceneObject? Find(string name)
    {
        foreach (var go in AllObjects())
        {
            if (go.ActiveInTree && go.Name == name)
            {
                return go;
            }
        }
        return null;
    }

    // ---- the frame loop -------------------------------------------------------------------

    /// <summary>Loads build index 0 (or <paramref name="firstScene"/>) at once, as the program's start.</summary>
    public void Start(int firstScene = 0)
    {
        _started = true;
        _lastRealTime = Clock.Seconds;
        SyncContext.BindToCurrentThread();
        if (Scenes.SceneCount > 0)
        {
            WithContext(() =>
            {
                Scenes.Load(firstScene);
                Scenes.ProcessPendingLoad();
            });
        }
    }

    /// <summary>Runs one frame in the order documented in docs/ARCHITECTURE.md.</summary>
    public void RunFrame()
    {
        if (!_started)
        {
            Start();
        }
        // The delegate is kept so that a steady frame allocates nothing.
        WithContext(_frameBody ??= RunFrameCore);
    }

    private Action? _frameBody;

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    private void RunFrameCore()
    {
        InFrame = true;
        try
        {
            RunFrameSteps();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrameSteps()
    {
        // 1. Time and input.
        if (FixedFrameTime is { } fixedFrame && Clock is ManualClock manual)
        {
            manual.Advance(fixedFrame);
        }
        var now = Clock.Seconds;
        var real = Math.Max(0, now - _lastRealTime);
        _lastRealTime = now;
        var dt = Math.Min(real, Time.MaximumFrameTime) * Time.TimeScale;
        Time.FrameTime = (float)dt;
        Time.Seconds += dt;
        Time.RealTime = (float)now;
        Input.Sample(Time.Frame);

        // 2. Start hooks (OnStart).
        Lifecycle.RunPendingStarts();

        // 3. Physics steps.
        var step = Time.StepTime;
        _accumulator += dt;
        var steps = 0;
        while (_accumulator + 1e-9 >= step && steps < Time.MaximumStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsStepHooks();
                Physics?.Step(step);
                Time.PhysicsStepCount++;
            }
            catch (Exception e)
            {
                Log.Exception(e, "the physics step");
            }
            finally
            {
                InPhysicsStep = false;
            }
            Routines.ResumeFixedWaits();
            Lifecycle.RunPendingStarts();
        }
        if (steps == Time.MaximumStepsPerFrame && _accumulator > step)
        {
            _accumulator = 0; // drop a backlog we cannot catch up with
        }

        // 4. Every-frame hooks.
        Lifecycle.RunFrameHooks();

        // 5. Routines, then main-thread continuations.
        Routines.ResumeFrameWaits();
        SyncContext.Pump();

        // 6. Tweens.
        if (Tweens is not null)
        {
            try
            {
                Tweens.Update(Time.FrameTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, "the tween update");
            }
        }

        // 7. After-all-updates hooks.
        Lifecycle.RunAfterFrameHooks();

        // 8. Draw.
        if (Renderer is not null)
        {
            try
            {
                Renderer.Draw(this, (float)Math.Clamp(_accumulator / step, 0, 1));
            }
            catch (Exception e)
            {
                Log.Exception(e, "drawing");
            }
        }

        // 9. End of frame.
        Lifecycle.ProcessDestruction();
        if (Scenes.ProcessPendingLoad())
        {
            // A new scene's physics starts on a step boundary: it plays the same whenever it is loaded.
            _accumulator = 0;
        }
        Physics?.EndOfFrame();
        Prefs.Flush();
        Time.Frame++;
        FrameEnded?.Invoke();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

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
