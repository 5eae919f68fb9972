using System.Collections.Concurrent;
using System.Reflection;

namespace Hookline.Engine;

/// <summary>
/// Runs the hooks of one game's components: creation, enable/disable, start, the per-frame and
/// per-step hooks, and teardown. Hooks are called only for the hooks a type overrides.
/// </summary>
internal sealed class Lifecycle(Game game)
{
    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, Hooks> s_hooksByType = new();

    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _queuedAwake = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroy = [];
    private readonly List<Component> _awoken = [];
    private readonly Stack<int> _batchStarts = new();
    private int _suspend;
    private bool _listsDirty;

    public int AwokenCount => _awoken.Count;

    /// <summary>While suspended (scene building, cloning), creation hooks are queued and run on resume, in order.</summary>
    public void Suspend()
    {
        if (_suspend++ == 0)
        {
            _batchStarts.Push(_queuedAwake.Count);
        }
    }

    public void Resume()
    {
        if (--_suspend > 0)
        {
            return;
        }
        // A hook run by this flush may clone objects (a pool filled in Awake): that clone is a batch of its own,
        // flushed before the clone call returns, so it must not run the hooks still waiting in this batch.
        var start = _batchStarts.Pop();
        for (var i = start; i < _queuedAwake.Count; i++)
        {
            var c = _queuedAwake[i];
            c.AwakeQueued = false;
            ActivateComponent(c);
        }
        _queuedAwake.RemoveRange(start, _queuedAwake.Count - start);
    }

    public void OnComponentAdded(Component c)
    {
        if (c.GameObject.IsTemplate)
        {
            return;
        }
        if (c.GameObject.ActiveInHierarchy)
        {
            ActivateComponent(c);
        }
    }

    public void ActivateComponent(Component c)
    {
        var go = c.GameObjectOrNull;
        if (go is null || c.IsDestroyed || go.IsTemplate || !go.ActiveInHierarchy)
        {
            return;
        }
        if (_suspend > 0)
        {
            if (!c.AwakeQueued)
            {
                c.AwakeQueued = true;
                _queuedAwake.Add(c);
            }
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            Register(c);
            Call(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || !go.ActiveInHierarchy)
            {
                return;
            }
        }
        if (c.Enabled && !c.EnabledHookCalled)
        {
            c.EnabledHookCalled = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    public void DeactivateComponent(Component c, bool objectDeactivated)
    {
        if (c.EnabledHookCalled)
        {
            c.EnabledHookCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        if (objectDeactivated && c is Behaviour b)
        {
            game.Routines.StopAll(b);
        }
    }

    /// <summary>Walks the subtree whose in-hierarchy activation follows from <paramref name="root"/>'s change.</summary>
    public void PropagateActivation(GameObject root, bool active)
    {
        var changed = new List<GameObject>();
        Collect(root, active, changed);
        foreach (var go in changed)
        {
            foreach (var c in go.ComponentList.ToArray())
            {
                if (active)
                {
                    ActivateComponent(c);
                }
                else if (!go.ActiveInHierarchy && !c.IsDestroyed)
                {
                    // A hook earlier in this walk may have switched the object back on or moved it out of
                    // the subtree; a destroyed component gets its OnDisable at teardown.
                    DeactivateComponent(c, objectDeactivated: true);
                }
            }
        }
    }

    private static void Collect(GameObject go, bool parentActive, List<GameObject> changed)
    {
        var now = parentActive && go.ActiveSelf && !go.IsDestroyed;
        if (now == go.ActiveInHierarchy)
        {
            return; // this subtree's state does not change
        }
        go.ActiveInHierarchy = now;
        changed.Add(go);
        foreach (var child in go.Transform.ChildList)
        {
            Collect(child.GameObject, now, changed);
        }
    }

    private void Register(Component c)
    {
        c.Registered = true;
        _awoken.Add(c);
        _pendingStart.Add(c);
        var hooks = s_hooksByType.GetOrAdd(c.GetType(), FindHooks);
        if ((hooks & Hooks.Update) != 0)
        {
            _updaters.Add(c);
        }
        if ((hooks & Hooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
        if ((hooks & Hooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }
    }

    private static Hooks FindHooks(Type t)
    {
        var h = Hooks.None;
        if (Overrides(t, nameof(Component.Update)))
        {
            h |= Hooks.Update;
        }
        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            h |= Hooks.LateUpdate;
        }
        if (Overrides(t, nameof(Component.FixedUpdate)))
        {
            h |= Hooks.FixedUpdate;
        }
        return h;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Runs Start for every awoken, enabled component that has not started (frame loop step 2).</summary>
    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Starts may create components; those are started in this same pass, after the current ones.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                continue; // starts later, when enabled
            }
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    public void RunFixedUpdate() => RunList(_fixedUpdaters, 2);

    public void RunUpdate() => RunList(_updaters, 0);

    public void RunLateUpdate() => RunList(_lateUpdaters, 1);

    private void RunList(List<Component> list, int which)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (which)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                game.Log.Exception(e, $"{c.GetType().Name} on '{c.Name}'");
            }
        }
    }

    public void Call(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            game.Log.Exception(e, $"{hookName} of {c.GetType().Name} on '{c.Name}'");
        }
    }

    /// <summary>Sends a hook to every awoken behaviour of an active object (contact reports, focus, quit).</summary>
    public void Broadcast(GameObject go, Action<Behaviour> hook, string hookName)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.Awoken && !b.IsDestroyed && go.ActiveInHierarchy)
            {
                try
                {
                    hook(b);
                }
                catch (Exception e)
                {
                    game.Log.Exception(e, $"{hookName} of {b.GetType().Name} on '{b.Name}'");
                }
            }
        }
    }

    public void ForEachAwoken(Action<Component> action)
    {
        foreach (var c in _awoken.ToArray())
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                action(c);
            }
        }
    }

    // ---- destruction -------------------------------------------------------------------

    public void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case Transform t:
                game.Log.Error($"Cannot destroy the Transform of '{t.Name}'; destroy its object instead.");
                return;
            case GameObject go when !go.IsDestroyed:
                if (go.IsTemplate)
                {
                    game.Log.Error($"Template '{go.Name}' cannot be destroyed.");
                    return;
                }
                MarkDestroyed(go);
                return;
            case Component c when !c.IsDestroyed:
                c.IsDestroyed = true;
                if (c is Behaviour b)
                {
                    game.Routines.StopAll(b);
                }
                _destroyQueue.Add(c);
                return;
        }
    }

    public void DestroyLater(EngineObject? obj, float delaySeconds)
    {
        if (obj is null)
        {
            return;
        }
        if (delaySeconds <= 0)
        {
            Destroy(obj);
            return;
        }
        _delayedDestroy.Add((obj, game.Time.TimeAsDouble + delaySeconds));
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        // Every object is queued, not just the root: a child moved out of the doomed hierarchy before the
        // end of the frame must still be torn down.
        _destroyQueue.Add(go);
        foreach (var c in go.ComponentList)
        {
            if (!c.IsDestroyed)
            {
                c.IsDestroyed = true;
                if (c is Behaviour b)
                {
                    game.Routines.StopAll(b);
                }
            }
        }
        foreach (var child in go.Transform.ChildList)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    /// <summary>Frame loop step 9: due delayed destroys, then teardown of everything destroyed this frame.</summary>
    public void ProcessDestruction()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = game.Time.TimeAsDouble + 1e-9;
            for (var i = 0; i < _delayedDestroy.Count; i++)
            {
                if (_delayedDestroy[i].Due <= now)
                {
                    Destroy(_delayedDestroy[i].Obj);
                }
            }
            _delayedDestroy.RemoveAll(d => d.Due <= now);
        }
        // Teardown hooks may destroy more; keep going until the queue is empty.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    TearDown(go);
                    break;
                case Component c:
                    TearDown(c);
                    break;
            }
        }
        if (_destroyQueue.Count > 0)
        {
            _destroyQueue.Clear();
            _listsDirty = true;
        }
        if (_listsDirty)
        {
            _listsDirty = false;
            static bool Gone(Component c) => c.IsDestroyed;
            _updaters.RemoveAll(Gone);
            _lateUpdaters.RemoveAll(Gone);
            _fixedUpdaters.RemoveAll(Gone);
            _pendingStart.RemoveAll(Gone);
            _awoken.RemoveAll(Gone);
        }
    }

    private void TearDown(GameObject go)
    {
        if (go.Transform.TornDown)
        {
            return; // already torn down with its parent
        }
        // Children first, so that a parent's OnDestroy still sees a consistent subtree.
        foreach (var child in go.Transform.ChildList.ToArray())
        {
            if (!child.IsDestroyed)
            {
                // Moved under this object after it was destroyed: it goes with its new parent.
                MarkDestroyed(child.GameObject);
            }
            TearDown(child.GameObject);
        }
        foreach (var c in go.ComponentList.ToArray())
        {
            TearDownHooks(c);
        }
        var parent = go.Transform.Parent;
        if (parent is not null)
        {
            parent.ChildList.Remove(go.Transform);
        }
        else
        {
            go.Scene?.Roots.Remove(go.Transform);
        }
        go.ActiveInHierarchy = false;
    }

    private void TearDown(Component c)
    {
        TearDownHooks(c);
        c.GameObjectOrNull?.ComponentList.Remove(c);
    }

    private void TearDownHooks(Component c)
    {
        if (c.Registered && c.EnabledHookCalled)
        {
            c.EnabledHookCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        if (c.Awoken && !c.TornDown)
        {
            c.TornDown = true;
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }
        c.TornDown = true;
        game.RaiseComponentTornDown(c);
    }

    /// <summary>Destroys every object of the scene at once (scene unload), hooks included.</summary>
    public void UnloadScene(Scene scene)
    {
        // Teardown hooks may create objects in the scene that is going away; they go with it (a few rounds at most).
        for (var round = 0; round < 4 && scene.Roots.Count > 0; round++)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                Destroy(root.GameObject);
            }
            ProcessDestruction();
        }
        scene.IsLoaded = false;
    }
}
