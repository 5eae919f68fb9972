using System.Numerics;

namespace Hookline.Engine;

/// <summary>
/// A part of a <see cref="GameObject"/> with lifecycle hooks. Hooks run on the main thread only and
/// never for a component whose object is inactive in the hierarchy. Order within a scene:
/// <list type="number">
/// <item><see cref="Awake"/> (once, when the object is first active) then <see cref="OnEnable"/>,
/// for every component of a scene or clone before any <see cref="Start"/>;</item>
/// <item><see cref="Start"/> once, before the first <see cref="FixedUpdate"/>, <see cref="Update"/>
/// or <see cref="LateUpdate"/> of the component;</item>
/// <item>per frame: physics steps (<see cref="FixedUpdate"/>, simulation, contact hooks), <see cref="Update"/>,
/// routines, tweens, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when the component is disabled or its object deactivated, and before
/// <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.</item>
/// </list>
/// Fields marked <see cref="NonSerializedAttribute"/> are reset to their defaults on a clone.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] private GameObject? _gameObject;
    private bool _enabled = true;

    [NonSerialized] internal bool Awoken;
    [NonSerialized] internal bool Started;
    [NonSerialized] internal bool EnabledHookCalled;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal bool AwakeQueued;
    [NonSerialized] internal bool TornDown;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public Game Game => GameObject.Game;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Enabled flag; switching it runs <see cref="OnEnable"/>/<see cref="OnDisable"/> on an active object.</summary>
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
            if (_gameObject is null || IsDestroyed)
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
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is not null && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => _gameObject = go;

    internal GameObject? GameObjectOrNull => _gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- hooks -------------------------------------------------------------------------

    /// <summary>On creation: once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>When the component becomes enabled and active (after Awake).</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the component's first update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame, after all updates, routines and tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Every physics step, before the simulation.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>When the component is disabled, its object deactivated, or before destruction.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>At the end of the frame in which the component or its object was destroyed (only if it had awoken).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>When the window gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>When the application quits, before teardown.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Engine components react to their enabled flag here (colliders leave the simulation, ...).</summary>
    internal virtual void OnEnabledChanged() { }

    /// <summary>Called once <c>AddComponent</c> has put this on its object (not for copies made by a clone).</summary>
    internal virtual void OnAdded() { }

    /// <summary>Called on the copy after a clone, once references into the cloned hierarchy are remapped.</summary>
    internal virtual void OnCloned(Component source) { }

    // ---- conveniences that reach the running game -------------------------------------------

    protected GameObject Instantiate(GameObject template) => Game.Instantiate(template);

    protected GameObject Instantiate(GameObject template, Transform? parent) => Game.Instantiate(template, parent);

    protected GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Game.Instantiate(template, position, rotation, parent);

    protected T Instantiate<T>(T template) where T : Component => Game.Instantiate(template);

    protected T Instantiate<T>(T template, Transform? parent) where T : Component => Game.Instantiate(template, parent);

    protected T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Game.Instantiate(template, position, rotation, parent);

    protected void Destroy(EngineObject? obj) => Game.Destroy(obj);

    protected void Destroy(EngineObject? obj, float delaySeconds) => Game.Destroy(obj, delaySeconds);

    protected void DontDestroyOnLoad(GameObject obj) => Game.DontDestroyOnLoad(obj);

    protected T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Game.FindObjectOfType<T>(includeInactive);

    protected T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Game.FindObjectsOfType<T>(includeInactive);
}
