namespace Hookline.Engine;

/// <summary>
/// Runs the hooks of one game's components: creation, enable/disable, start, the per-frame and
/// per-step hooks, and teardown. Hooks are called only for the hooks a type overrides.
/// </summary>
internal sealed class Lifecycle(Game game)
{
    private readonly List<Component> _frameHooks = [];
    private readonly List<Component> _afterFrameHooks = [];
    private readonly List<Component> _physicsStepHooks = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _queuedCreation = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroy = [];
    private readonly List<Component> _created = [];
    private readonly Stack<int> _batchStarts = new();
    private int _suspend;
    private bool _listsDirty;

    public int CreatedCount => _created.Count;

    /// <summary>While suspended (scene building, cloning), creation hooks are queued and run on resume, in order.</summary>
    public void Suspend()
    {
        if (_suspend++ == 0)
        {
            _batchStarts.Push(_queuedCreation.Count);
        }
    }

    public void Resume()
    {
        if (--_suspend > 0)
        {
            return;
        }
        // A hook run by this flush may clone objects (a pool filled in OnCreate): that clone is a batch of its own,
        // flushed before the clone call returns, so it must not run the hooks still waiting in this batch.
        var start = _batchStarts.Pop();
        for (var i = start; i < _queuedCreation.Count; i++)
        {
            var c = _queuedCreation[i];
            c.CreationQueued = false;
            ActivateComponent(c);
        }
        _queuedCreation.RemoveRange(start, _queuedCreation.Count - start);
    }

    public void OnComponentAdded(Component c)
    {
        if (c.SceneObject.IsTemplate)
        {
            return;
        }
        if (c.SceneObject.ActiveInTree)
        {
            ActivateComponent(c);
        }
    }

    public void ActivateComponent(Component c)
    {
        var go = c.SceneObjectOrNull;
        if (go is null || c.IsDestroyed || go.IsTemplate || !go.ActiveInTree)
        {
            return;
        }
        if (_suspend > 0)
        {
            if (!c.CreationQueued)
            {
                c.CreationQueued = true;
                _queuedCreation.Add(c);
            }
            return;
        }
        if (!c.Created)
        {
            c.Created = true;
            Register(c);
            Call(c, static x => x.OnCreate(), "OnCreate");
            if (c.IsDestroyed || !go.ActiveInTree)
            {
                return;
            }
        }
        if (c.Enabled && !c.EnabledHookCalled)
        {
            c.EnabledHookCalled = true;
            Call(c, static x => x.OnEnabled(), "OnEnabled");
        }
    }

    public void DeactivateComponent(Component c, bool objectDeactivated)
    {
        if (c.EnabledHookCalled)
        {
            c.EnabledHookCalled = false;
            Call(c, static x => x.OnDisabled(), "OnDisabled");
        }
        if (objectDeactivated && c is Behaviour b)
        {
            game.Routines.StopAll(b);
        }
    }

    /// <summary>Walks the subtree whose in-hierarchy activation follows from <paramref name="root"/>'s change.</summary>
    public void PropagateActivation(SceneObject root, bool active)
    {
        // Scratch lists are reused (a hook may switch other objects on or off, so one per level of nesting):
        // showing and hiding objects in play allocates nothing.
        var changed = _activationObjects.Count > 0 ? _activationObjects.Pop() : [];
        var components = _activationComponents.Count > 0 ? _activationComponents.Pop() : [];
        try
        {
            Collect(root, active, changed);
            foreach (var go in changed)
            {
                // A copy: the hooks may add or remove components of the object.
                components.Clear();
                components.AddRange(go.ComponentList);
                foreach (var c in components)
                {
                    if (active)
                    {
                        ActivateComponent(c);
                    }
                    else if (!go.ActiveInTree && !c.IsDestroyed)
                    {
                        // A hook earlier in this walk may have switched the object back on or moved it out of
                        // the subtree; a destroyed component gets its OnDisabled at teardown.
                        DeactivateComponent(c, objectDeactivated: true);
                    }
                }
            }
        }
        finally
        {
            changed.Clear();
            components.Clear();
            _activationObjects.Push(changed);
            _activationComponents.Push(components);
        }
    }

    private readonly Stack<List<SceneObject>> _activationObjects = new();
    private readonly Stack<List<Component>> _activationComponents = new();

    private static void Collect(SceneObject go, bool parentActive, List<SceneObject> changed)
    {
        var now = parentActive && go.Active && !go.IsDestroyed;
        if (now == go.ActiveInTree)
        {
            return; // this subtree's state does not change
        }
        go.ActiveInTree = now;
        changed.Add(go);
        foreach (var child in go.Transform.ChildList)
        {
            Collect(child.SceneObject, now, changed);
        }
    }

    private void Register(Component c)
    {
        c.Registered = true;
        _created.Add(c);
        _pendingStart.Add(c);
        var hooks = HookOverrides.Of(c.GetType());
        if ((hooks & HookSet.OnFrame) != 0)
        {
            _frameHooks.Add(c);
        }
        if ((hooks & HookSet.OnAfterFrame) != 0)
        {
            _afterFrameHooks.Add(c);
        }
        if ((hooks & HookSet.OnPhysicsStep) != 0)
        {
            _physicsStepHooks.Add(c);
        }
    }

    /// <summary>Runs OnStart for every created, enabled component that has not started (frame loop step 2).</summary>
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
            if (!c.IsRunning)
            {
                continue; // starts later, when enabled
            }
            c.Started = true;
            Call(c, static x => x.OnStart(), "OnStart");
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    public void RunPhysicsStepHooks() => RunList(_physicsStepHooks, static c => c.OnPhysicsStep(), nameof(Component.OnPhysicsStep));

    public void RunFrameHooks() => RunList(_frameHooks, static c => c.OnFrame(), nameof(Component.OnFrame));

    public void RunAfterFrameHooks() => RunList(_afterFrameHooks, static c => c.OnAfterFrame(), nameof(Component.OnAfterFrame));

    private void RunList(List<Component> list, Action<Component> hook, string hookName)
    {
        // Components added by these hooks wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsRunning)
            {
                Guarded.Call(game.Log, c, hook, hookName);
            }
        }
    }

    public void Call(Component c, Action<Component> hook, string hookName) => Guarded.Call(game.Log, c, hook, hookName);

    /// <summary>Sends a hook to every created behaviour of an active object (contact reports, focus, quit).</summary>
    public void Broadcast<T>(SceneObject go, T argument, Action<Behaviour, T> hook, string hookName)
    {
        if (go.IsDestroyed || !go.ActiveInTree)
        {
            return;
        }
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.Created && !b.IsDestroyed && go.ActiveInTree)
            {
                Guarded.Call(game.Log, b, argument, hook, hookName);
            }
        }
    }

    public void ForEachCreated(Action<Component> action)
    {
        foreach (var c in _created.ToArray())
        {
            if (!c.IsDestroyed && c.SceneObject.ActiveInTree)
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
            case SceneObject go when !go.IsDestroyed:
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
        _delayedDestroy.Add((obj, game.Time.Seconds + delaySeconds));
    }

    private void MarkDestroyed(SceneObject go)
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
            MarkDestroyed(child.SceneObject);
        }
    }

    /// <summary>Frame loop step 9: due delayed destroys, then teardown of everything destroyed this frame.</summary>
    public void ProcessDestruction()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = game.Time.Seconds + 1e-9;
            // Destroyed in the order they were asked for; the list is compacted in place (no closure
            // a frame while something waits to be destroyed).
            var kept = 0;
            for (var i = 0; i < _delayedDestroy.Count; i++)
            {
                var d = _delayedDestroy[i];
                if (d.Due <= now)
                {
                    Destroy(d.Obj);
                }
                else
                {
                    _delayedDestroy[kept++] = d;
                }
            }
            _delayedDestroy.RemoveRange(kept, _delayedDestroy.Count - kept);
        }
        // Teardown hooks may destroy more; keep going until the queue is empty.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject go:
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
            _frameHooks.RemoveAll(Gone);
            _afterFrameHooks.RemoveAll(Gone);
            _physicsStepHooks.RemoveAll(Gone);
            _pendingStart.RemoveAll(Gone);
            _created.RemoveAll(Gone);
        }
    }

    private readonly Stack<List<Transform>> _teardownChildren = new();
    private readonly Stack<List<Component>> _teardownComponents = new();

    private void TearDown(SceneObject go)
    {
        if (go.Transform.TornDown)
        {
            return; // already torn down with its parent
        }
        // Children first, so that a parent's OnDestroyed still sees a consistent subtree. The copies are
        // kept lists, one per level of the walk: tearing down a shattered picture allocates nothing.
        var children = _teardownChildren.Count > 0 ? _teardownChildren.Pop() : [];
        children.AddRange(go.Transform.ChildList);
        foreach (var child in children)
        {
            if (!child.IsDestroyed)
            {
                // Moved under this object after it was destroyed: it goes with its new parent.
                MarkDestroyed(child.SceneObject);
            }
            TearDown(child.SceneObject);
        }
        children.Clear();
        _teardownChildren.Push(children);
        var components = _teardownComponents.Count > 0 ? _teardownComponents.Pop() : [];
        components.AddRange(go.ComponentList);
        foreach (var c in components)
        {
            TearDownHooks(c);
        }
        components.Clear();
        _teardownComponents.Push(components);
        var parent = go.Transform.Parent;
        if (parent is not null)
        {
            parent.ChildList.Remove(go.Transform);
        }
        else
        {
            go.Scene?.Roots.Remove(go.Transform);
        }
        go.ActiveInTree = false;
    }

    private void TearDown(Component c)
    {
        TearDownHooks(c);
        c.SceneObjectOrNull?.ComponentList.Remove(c);
    }

    private void TearDownHooks(Component c)
    {
        if (c.Registered && c.EnabledHookCalled)
        {
            c.EnabledHookCalled = false;
            Call(c, static x => x.OnDisabled(), "OnDisabled");
        }
        if (c.Created && !c.TornDown)
        {
            c.TornDown = true;
            Call(c, static x => x.OnDestroyed(), "OnDestroyed");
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
                Destroy(root.SceneObject);
            }
            ProcessDestruction();
        }
        scene.IsLoaded = false;
    }
}
