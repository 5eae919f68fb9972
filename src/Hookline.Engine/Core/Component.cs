using System.Numerics;

namespace Hookline.Engine;

/// <summary>
/// A part of a <see cref="SceneObject"/> with lifecycle hooks. Hooks run on the main thread only and
/// never for a component whose object is inactive in the hierarchy. Order within a scene:
/// <list type="number">
/// <item><see cref="OnCreate"/> (once, when the object is first active) then <see cref="OnEnabled"/>,
/// for every component of a scene or clone before any <see cref="OnStart"/>;</item>
/// <item><see cref="OnStart"/> once, before the first <see cref="OnPhysicsStep"/>, <see cref="OnFrame"/>
/// or <see cref="OnAfterFrame"/> of the component;</item>
/// <item>per frame: physics steps (<see cref="OnPhysicsStep"/>, simulation, contact hooks), <see cref="OnFrame"/>,
/// routines, tweens, <see cref="OnAfterFrame"/>;</item>
/// <item><see cref="OnDisabled"/> when the component is disabled or its object deactivated, and before
/// <see cref="OnDestroyed"/> at the end of the frame in which it was destroyed.</item>
/// </list>
/// Fields marked <see cref="NonSerializedAttribute"/> are reset to their defaults on a clone.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] private SceneObject? _sceneObject;
    private bool _enabled = true;

    [NonSerialized] internal bool Created;
    [NonSerialized] internal bool Started;
    [NonSerialized] internal bool EnabledHookCalled;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal bool CreationQueued;
    [NonSerialized] internal bool TornDown;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public Game Game => SceneObject.Game;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool HasTag(string tag) => SceneObject.HasTag(tag);

    /// <summary>Enabled flag; switching it runs <see cref="OnEnabled"/>/<see cref="OnDisabled"/> on an active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject is null || IsDestroyed)
            {
                return;
            }
            if (value)
            {
                Game.Lifecycle.ActivateComponent(this);
            }
            else
            {
                Game.Lifecycle.DeactivateComponent(this, objectDeactivated: false);
            }
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsRunning => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInTree;

    internal void Attach(SceneObject go) => _sceneObject = go;

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public T? Get<T>() where T : class => SceneObject.Get<T>();

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => SceneObject.TryGet(out component);

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetInChildren<T>(includeInactive);

    public T[] GetAllInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetAllInChildren<T>(includeInactive);

    public T? GetInParent<T>() where T : class => SceneObject.GetInParent<T>();

    // ---- hooks -------------------------------------------------------------------------

    /// <summary>On creation: once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>When the component becomes enabled and active (after OnCreate).</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Once, before the component's first update.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame, after all updates, routines and tweens.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>Every physics step, before the simulation.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>When the component is disabled, its object deactivated, or before destruction.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>At the end of the frame in which the component or its object was destroyed (only if its creation hook had run).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>When the window gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus) { }

    /// <summary>When the application quits, before teardown.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>Engine components react to their enabled flag here (colliders leave the simulation, ...).</summary>
    internal virtual void OnEnabledChanged() { }

    /// <summary>Called once <c>Add</c> has put this on its object (not for copies made by a clone).</summary>
    internal virtual void OnAdded() { }

    /// <summary>Called on the copy after a clone, once references into the cloned hierarchy are remapped.</summary>
    internal virtual void OnCloned(Component source) { }

    // ---- conveniences that reach the running game -------------------------------------------

    protected SceneObject Clone(SceneObject template) => Game.Clone(template);

    protected SceneObject Clone(SceneObject template, Transform? parent) => Game.Clone(template, parent);

    protected SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Game.Clone(template, position, rotation, parent);

    protected T Clone<T>(T template) where T : Component => Game.Clone(template);

    protected T Clone<T>(T template, Transform? parent) where T : Component => Game.Clone(template, parent);

    protected T Clone<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Game.Clone(template, position, rotation, parent);

    protected void Destroy(EngineObject? obj) => Game.Destroy(obj);

    protected void Destroy(EngineObject? obj, float delaySeconds) => Game.Destroy(obj, delaySeconds);

    protected void KeepAcrossLoads(SceneObject obj) => Game.KeepAcrossLoads(obj);

    protected T? FindFirst<T>(bool includeInactive = false) where T : class => Game.FindFirst<T>(includeInactive);

    protected T[] FindAll<T>(bool includeInactive = false) where T : class => Game.FindAll<T>(includeInactive);
}
