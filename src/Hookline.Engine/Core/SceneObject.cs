/*
 * Holds the components of one object and keeps its activation, layer and scene membership in step
 * with the hierarchy. Each Add overload ends in the internal one, which attaches the component,
 * lists it and reports it to the game's Lifecycle; the lookups then scan that list, alone or along
 * the Transform tree. A change of activation, whether from the Active setter or from
 * Transform.SetParent, goes through one method that compares the old state with the new and calls
 * Lifecycle only when they differ. The parent links live in Transform, so its reparenting code
 * calls back here to change scene or activation.
 */
namespace Hookline.Engine;

/// <summary>
/// A scene object: name, tag, layer, activation, a <see cref="Transform"/> and components.
/// Created through <see cref="Game.CreateObject"/>, <see cref="Game.Clone(SceneObject)"/> or a
/// scene file. A template (<see cref="IsTemplate"/>) belongs to no scene and runs no hooks; clones of it do.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string _name;
    private string _tag = "";
    private int _layer;
    private bool _active = true;
    /// <summary>
    /// In order of adding, with the Transform first; lookups return the first match, so this order
    /// decides which of two equal components is found.
    /// </summary>
    internal readonly List<Component> ComponentList = [];

    internal SceneObject(Game game, Scene? scene, string name, bool isTemplate)
    {
        Game = game;
        _name = name;
        IsTemplate = isTemplate;
        Scene = scene;
        // Attached and listed directly because Add refuses a Transform.
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        // A new object has no parent yet and its own flag is set, so only being a template can
        // make it inactive.
        ActiveInTree = !isTemplate;
        scene?.Roots.Add(Transform);
    }

    public Game Game { get; }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>A template object: kept out of every scene; cloned, never run.</summary>
    public bool IsTemplate { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag
    {
        get => _tag;
        set => _tag = value ?? "";
    }

    /// <summary>Exact, case-sensitive comparison.</summary>
    public bool HasTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The range fits ProjectSettings.CollisionMatrix, which has 32 entries of 32 bits: as
            // an index 32 would be out of bounds, and as a shift count it would wrap round to bit
            // 0.
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0..31.");
            }
            if (_layer != value)
            {
                _layer = value;
                LayerChanged?.Invoke(this);
            }
        }
    }

    internal event Action<SceneObject>? LayerChanged;

    /// <summary>
    /// The object's own activation. Setting it runs the enable or disable hooks of everything below
    /// whose <see cref="ActiveInTree"/> changes as a result.
    /// </summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value)
            {
                return;
            }
            // Must be read before the flag changes, as it is the old state the comparison needs.
            var was = ActiveInTree;
            _active = value;
            OnHierarchyActivationMaybeChanged(was);
        }
    }

    /// <summary>Active itself and all of its ancestors (always false for templates).</summary>
    public bool ActiveInTree { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>
    /// Expects the flag or parent to be changed already and the state from before that change.
    /// Example: an active object moved under an inactive parent has true before and false now, so
    /// false is propagated; setting Active to true under that parent gives false both times, and
    /// nothing runs.
    /// </summary>
    internal void OnHierarchyActivationMaybeChanged(bool wasActiveInTree)
    {
        if (IsTemplate)
        {
            return;
        }
        var parent = Transform.Parent;
        var now = _active && !IsDestroyed && (parent is null || parent.SceneObject.ActiveInTree);
        if (now != wasActiveInTree)
        {
            Game.Lifecycle.PropagateActivation(this, now);
        }
    }

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Type type)
    {
        // A Transform is refused here, before an instance is made; the internal Add would refuse
        // it too.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        }
        return Add((Component)Activator.CreateInstance(type)!);
    }

    internal Component Add(Component c)
    {
        if (c is Transform)
        {
            throw new ArgumentException($"'{Name}' already has its Transform; an object has exactly one.", nameof(c));
        }
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        }
        // The component is attached and listed before OnAdded, so a lookup made from that call can
        // already find it; Lifecycle hears of it last.
        c.Attach(this);
        ComponentList.Add(c);
        c.OnAdded();
        Game.Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// T may be an interface, since the test is a type pattern. Destroyed components can still be
    /// in the list, so they are skipped.
    /// </summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? Get(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = Get<T>();
        return component is not null;
    }

    public T[] GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return [.. list];
    }

    /// <summary>Depth-first, self first; inactive objects are skipped unless asked for.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        // ActiveInTree is false for templates, so without the IsTemplate test a default search in
        // a template would find nothing.
        if (!includeInactive && !ActiveInTree && !IsTemplate)
        {
            return null;
        }
        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>
    /// Appends to the caller's list, so one list serves the whole recursion. An inactive object
    /// ends the descent, leaving out its entire subtree.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInTree && !IsTemplate)
        {
            return;
        }
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>Self first, then each ancestor.</summary>
    public T? GetInParent<T>() where T : class
    {
        // Activation is not checked here, unlike in the searches through children.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene)
        {
            return;
        }
        // Only parentless objects are listed in Roots. SetParent calls this with the new parent
        // already set and the old Roots entry removed, so it skips this step.
        if (Transform.Parent is null)
        {
            Scene?.Roots.Remove(Transform);
            scene?.Roots.Add(Transform);
        }
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.MoveToScene(scene);
        }
    }

    /// <summary>
    /// Changes the flag alone: ActiveInTree stays as it was, and bringing it in line is left to the
    /// caller.
    /// </summary>
    internal void SetActiveWithoutHooks(bool value) => _active = value;

    /// <summary>
    /// Leaves the Roots lists and the children's scenes untouched, unlike MoveToScene.
    /// </summary>
    internal void SetSceneRaw(Scene? scene) => Scene = scene;
}
