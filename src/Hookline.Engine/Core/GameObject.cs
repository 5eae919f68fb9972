/*
 * Holds a scene object's identity, its activation state and its component list, and answers
 * component lookups on the object, its descendants and its ancestors. Adding a component or
 * changing activation updates the data here and then hands over to the game's Lifecycle, which
 * decides which hooks run. Activation is kept as two values: the object's own switch, and a stored
 * flag that also depends on the ancestors. The tree itself is reached through the Transform, so
 * subtree searches and scene moves recurse over its child list.
 */
namespace Hookline.Engine;

/// <summary>
/// A scene object: name, tag, layer, activation, a <see cref="Transform"/> and components.
/// Created through <see cref="Game.CreateObject"/>, <see cref="Game.Instantiate(GameObject)"/> or a
/// scene file. A template (<see cref="IsTemplate"/>) belongs to no scene and runs no hooks; clones of it do.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;
    /// <summary>
    /// The Transform is always first, put there by the constructor. A destroyed component stays
    /// listed until its teardown at the end of the frame, so lookups must test IsDestroyed
    /// themselves.
    /// </summary>
    internal readonly List<Component> ComponentList = [];

    internal GameObject(Game game, Scene? scene, string name, bool isTemplate)
    {
        Game = game;
        _name = name;
        IsTemplate = isTemplate;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        // A new object has no parent and its own switch is on, so only being a template can make
        // it inactive.
        ActiveInHierarchy = !isTemplate;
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
        // Null and empty both become "Untagged", so the stored tag is never empty and
        // CompareTag("") is false.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Exact, case-sensitive comparison.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0..31.");
            }
            if (_layer != value)
            {
                _layer = value;
                // Raised after the field is set, so handlers read the new layer; assigning the
                // current layer raises nothing.
                LayerChanged?.Invoke(this);
            }
        }
    }

    internal event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all of its ancestors (always false for templates).</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActivationMaybeChanged(was);
    }

    /// <summary>
    /// Compares the freshly computed state with the one passed in, and walks the subtree only if
    /// they differ. Switching on a child under an inactive parent gives false before and false
    /// after: just its own switch is recorded, and it takes effect when the parent becomes active.
    /// </summary>
    internal void OnHierarchyActivationMaybeChanged(bool wasActiveInHierarchy)
    {
        if (IsTemplate)
        {
            return;
        }
        var parent = Transform.Parent;
        var now = _activeSelf && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now != wasActiveInHierarchy)
        {
            Game.Lifecycle.PropagateActivation(this, now);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Both public overloads end here. On an active object, unless creation hooks are suspended,
    /// OnCreate and OnEnabled run before this returns, so values the caller sets on the result come
    /// too late for them. On an inactive object they wait for activation.
    /// </summary>
    internal Component AddComponent(Component c)
    {
        // The generic overload does no type check of its own, so a Transform requested that way is
        // stopped here, before anything is attached.
        if (c is Transform)
        {
            throw new ArgumentException($"'{Name}' already has its Transform; an object has exactly one.", nameof(c));
        }
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        }
        c.Attach(this);
        // Listed before any hook runs, so that the component's own OnCreate can already find it
        // through GetComponent.
        ComponentList.Add(c);
        c.OnAdded();
        Game.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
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

    public Component? GetComponent(Type type)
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

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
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
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Stopping here drops the whole subtree, since descendants of an inactive object are
        // inactive too. Templates are exempt because their flag is always false and a search would
        // otherwise find nothing in them.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>
    /// Appends to one shared list in the same order as GetComponentInChildren: own components, then
    /// each child's full subtree before the next child.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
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
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>Self first, then each ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Activation is not checked, so components on inactive ancestors are found as well.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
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
        // Only parentless objects are listed in a scene's Roots; for the children reached by the
        // recursion, just the Scene reference changes.
        if (Transform.Parent is null)
        {
            Scene?.Roots.Remove(Transform);
            scene?.Roots.Add(Transform);
        }
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    /// <summary>
    /// Sets the switch alone: no hooks run and ActiveInHierarchy is left as it was, so the caller
    /// has to bring it up to date.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>
    /// Unlike MoveToScene, leaves the Roots lists and the children untouched.
    /// </summary>
    internal void SetSceneRaw(Scene? scene) => Scene = scene;
}
