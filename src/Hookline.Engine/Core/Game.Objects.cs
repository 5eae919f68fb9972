using System.Numerics;

namespace Hookline.Engine;

// Scene-object operations: making, cloning, destroying, keeping and finding objects.
public sealed partial class Game
{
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

    /// <summary>
    /// All live objects of the active scene and of the kept-alive scene, depth first. Each level of the walk
    /// is copied as it is reached, so the caller may create, move and destroy objects while it enumerates.
    /// </summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var go in AllObjects(Scenes.ActiveScene))
        {
            yield return go;
        }
        foreach (var go in AllObjects(Scenes.KeptAlive))
        {
            yield return go;
        }
    }

    private static IEnumerable<SceneObject> AllObjects(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            foreach (var go in Walk(root.SceneObject))
            {
                yield return go;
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

    // The find operations run no game code while they walk, so they walk the live lists in place and
    // allocate nothing but their result.

    /// <summary>The first live component of type T on an active object (any object with <paramref name="includeInactive"/>), enabled or not.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
        => FindFirstIn<T>(Scenes.ActiveScene.Roots, includeInactive) ?? FindFirstIn<T>(Scenes.KeptAlive.Roots, includeInactive);

    private static T? FindFirstIn<T>(List<Transform> level, bool includeInactive) where T : class
    {
        foreach (var t in level)
        {
            var go = t.SceneObject;
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInTree))
            {
                continue; // below an inactive object every object is inactive too
            }
            foreach (var c in go.ComponentList)
            {
                if (c is T found && !c.IsDestroyed)
                {
                    return found;
                }
            }
            if (FindFirstIn<T>(t.ChildList, includeInactive) is { } below)
            {
                return below;
            }
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects (on all objects with <paramref name="includeInactive"/>), enabled or not.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAllIn(Scenes.ActiveScene.Roots, includeInactive, list);
        FindAllIn(Scenes.KeptAlive.Roots, includeInactive, list);
        return [.. list];
    }

    private static void FindAllIn<T>(List<Transform> level, bool includeInactive, List<T> found) where T : class
    {
        foreach (var t in level)
        {
            var go = t.SceneObject;
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInTree))
            {
                continue;
            }
            foreach (var c in go.ComponentList)
            {
                if (c is T match && !c.IsDestroyed)
                {
                    found.Add(match);
                }
            }
            FindAllIn(t.ChildList, includeInactive, found);
        }
    }

    /// <summary>The first active object named <paramref name="name"/>, depth first.</summary>
    public SceneObject? Find(string name) => FindIn(Scenes.ActiveScene.Roots, name) ?? FindIn(Scenes.KeptAlive.Roots, name);

    private static SceneObject? FindIn(List<Transform> level, string name)
    {
        foreach (var t in level)
        {
            var go = t.SceneObject;
            if (go.IsDestroyed || !go.ActiveInTree)
            {
                continue;
            }
            if (go.Name == name)
            {
                return go;
            }
            if (FindIn(t.ChildList, name) is { } below)
            {
                return below;
            }
        }
        return null;
    }
}
