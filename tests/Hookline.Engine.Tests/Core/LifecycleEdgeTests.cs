/*
 * Pins down which hooks run, in what order and how often, when objects are cloned, switched, moved
 * or destroyed at awkward moments. NewGame ties a string list to a game, HookRecorder components
 * write "object.Hook" lines to it, and the tests compare the list with an exact sequence.
 * Activation changes run their hooks at once, whereas Destroy and scene loads take effect at the
 * end of the next RunFrame. That is why several tests clear the log after setup and then run a
 * frame.
 */
using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

/// <summary>Hooks that change the scene graph while the engine is in the middle of running hooks.</summary>
public class LifecycleEdgeTests
{
    /// <summary>
    /// The list has to be set before a recorder is added: a recorder that finds no list drops its
    /// entries silently. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (Game Game, List<string> Log) NewGame()
    {
        var log = new List<string>();
        var game = Headless.Create();
        PerGame<List<string>>.Set(game, log);
        return (game, log);
    }

    [Fact]
    public void A_clone_made_in_a_scene_objects_awake_is_created_before_the_call_returns_and_the_caller_is_enabled_only_after_its_awake()
    {
        var (game, log) = NewGame();
        // A using declaration cannot deconstruct a tuple, so this second name is what disposes the
        // game when the test ends.
        using var owned = game;
        var template = game.CreateTemplate("coin");
        template.Add<HookRecorder>();
        game.Scenes.SetBuildList([new SceneDefinition("S", (g, s) =>
        {
            var pool = g.CreateObject("pool").Add<HookRecorder>();
            // Assigned after Add has returned and still in time, because creation hooks of scene
            // objects wait until the scene's setup delegate has finished.
            pool.OnCreateDo = self =>
            {
                // The new name is set after Clone returns. The copy's hooks have already run by
                // then, so they are logged under the template's name, "coin".
                self.Game.Clone(template).Name = "copy";
                log.Add("pool.OnCreate-end");
            };
            g.CreateObject("other").Add<HookRecorder>();
        })]);
        game.Start();
        Assert.Equal(
            ["pool.OnCreate", "coin.OnCreate", "coin.OnEnabled", "pool.OnCreate-end", "pool.OnEnabled", "other.OnCreate", "other.OnEnabled"],
            log);
    }

    [Fact]
    public void Full_lifecycle_across_creation_start_disable_enable_destroy_and_a_scene_load_runs_hooks_in_order()
    {
        var (game, log) = NewGame();
        using var owned = game;
        game.Scenes.SetBuildList([
            new SceneDefinition("A", (g, s) =>
            {
                var parent = g.CreateObject("p");
                parent.Add<HookRecorder>();
                g.CreateObject("c", parent.Transform).Add<HookRecorder>();
            }),
            new SceneDefinition("B", (g, s) => g.CreateObject("b").Add<HookRecorder>()),
        ]);
        game.Scenes.SceneLoaded += s => log.Add($"loaded {s.Name}");
        game.Start();
        game.RunFrame();
        var p = game.Scenes.ActiveScene.RootObjects()[0];
        // Switching off and on between frames logs Disabled and Enabled immediately, parent before
        // child, and brings no second OnCreate or OnStart.
        p.Active = false;
        p.Active = true;
        game.RunFrames(2);
        var c = p.Transform.GetChild(0).SceneObject;
        // From here on c gets no step or frame hooks, although its OnDisabled and OnDestroyed come
        // only at the end of the next frame.
        game.Destroy(c);
        game.RunFrame();
        // Also deferred: p runs one more full frame, then is torn down, and B is created within
        // that same RunFrame. The frame after it is B's first.
        game.Scenes.Load("B");
        game.RunFrame();
        game.RunFrame();

        // Frames are 1/60 s and physics steps 0.02 s: the first frame of a scene has no step, the next five
        // one each (a scene load starts the steps afresh).
        string[] expected =
        [
            "p.OnCreate", "p.OnEnabled", "c.OnCreate", "c.OnEnabled", "loaded A",
            "p.OnStart", "c.OnStart", "p.OnFrame", "c.OnFrame", "p.OnAfterFrame", "c.OnAfterFrame",
            "p.OnDisabled", "c.OnDisabled", "p.OnEnabled", "c.OnEnabled",
            "p.OnPhysicsStep", "c.OnPhysicsStep", "p.OnFrame", "c.OnFrame", "p.OnAfterFrame", "c.OnAfterFrame",
            "p.OnPhysicsStep", "c.OnPhysicsStep", "p.OnFrame", "c.OnFrame", "p.OnAfterFrame", "c.OnAfterFrame",
            "p.OnPhysicsStep", "p.OnFrame", "p.OnAfterFrame", "c.OnDisabled", "c.OnDestroyed",
            "p.OnPhysicsStep", "p.OnFrame", "p.OnAfterFrame", "p.OnDisabled", "p.OnDestroyed", "b.OnCreate", "b.OnEnabled", "loaded B",
            "b.OnStart", "b.OnFrame", "b.OnAfterFrame",
        ];
        Assert.True(expected.SequenceEqual(log), string.Join(", ", log));
    }

    /// <summary>
    /// Changes the graph from inside its own disable hook, while the engine is still switching the
    /// subtree off. A field left null skips that action.
    /// </summary>
    private sealed class Reactivator : Behaviour
    {
        public SceneObject? Target;
        public Transform? MoveTo;

        protected internal override void OnDisabled()
        {
            if (Target is not null)
            {
                Target.Active = true;
            }
            if (MoveTo is not null)
            {
                // Needs at least one child; the test gives the object exactly one.
                Transform.GetChild(0).SetParent(MoveTo);
            }
        }
    }

    [Theory]
    [InlineData(false)] // the disable hook switches its own object back on
    [InlineData(true)]  // the disable hook moves the child out of the subtree being switched off
    public void A_disable_hook_that_keeps_a_child_active_leaves_the_child_enabled(bool moveChildAway)
    {
        var (game, log) = NewGame();
        using var owned = game;
        game.Start();
        var p = game.CreateObject("p");
        var r = p.Add<Reactivator>();
        var c = game.CreateObject("c", p.Transform);
        c.Add<HookRecorder>();
        if (moveChildAway)
        {
            r.MoveTo = game.CreateObject("elsewhere").Transform;
        }
        else
        {
            r.Target = p;
        }
        p.Active = false;
        Assert.True(c.ActiveInTree);
        // The parent's hook runs before the child's turn comes. By then the child is active again
        // or has moved away, so there must be neither an OnDisabled nor a second OnEnabled for it.
        Assert.Equal(["c.OnCreate", "c.OnEnabled"], log);
    }

    [Fact]
    public void An_object_moved_under_a_destroyed_parent_goes_with_it_and_a_destroyed_child_moved_away_is_still_torn_down()
    {
        var (game, log) = NewGame();
        using var owned = game;
        game.Start();
        var doomed = game.CreateObject("doomed");
        var leaving = game.CreateObject("leaving", doomed.Transform);
        leaving.Add<HookRecorder>();
        var joining = game.CreateObject("joining");
        joining.Add<HookRecorder>();
        var keeper = game.CreateObject("keeper");
        // Gets OnStart out of the way, so the cleared log below holds nothing but the effects of
        // the destroy and the moves.
        game.RunFrame();
        log.Clear();

        // Destroy takes in the children present at this moment, so leaving is already condemned
        // when it moves away. Joining arrives later: it still runs one full frame, then goes down
        // with its new parent.
        game.Destroy(doomed);
        leaving.Transform.SetParent(keeper.Transform);
        joining.Transform.SetParent(doomed.Transform);
        game.RunFrame();

        Assert.Equal(["joining.OnPhysicsStep", "joining.OnFrame", "joining.OnAfterFrame",
            "joining.OnDisabled", "joining.OnDestroyed", "leaving.OnDisabled", "leaving.OnDestroyed"], log);
        Assert.False(joining.IsAlive());
        Assert.Equal(0, keeper.Transform.ChildCount);
        log.Clear();
        // A further frame must log nothing, which shows that neither object is torn down twice or
        // still being run.
        game.RunFrame();
        Assert.Empty(log);
    }

    private sealed class TakesParentAlong : Behaviour
    {
        /// <summary>
        /// Relies on the transform still having its parent during teardown; on a root object this
        /// would throw.
        /// </summary>
        protected internal override void OnDestroyed() => Destroy(Transform.Parent!.SceneObject);
    }

    [Fact]
    public void A_child_whose_teardown_destroys_its_parent_is_torn_down_once_and_the_parent_follows_in_the_same_frame()
    {
        var (game, log) = NewGame();
        using var owned = game;
        game.Start();
        var parent = game.CreateObject("p");
        parent.Add<HookRecorder>();
        var child = game.CreateObject("c", parent.Transform);
        child.Add<HookRecorder>();
        child.Add<TakesParentAlong>();
        game.RunFrame();
        log.Clear();
        game.Destroy(child);
        game.RunFrame();
        // Child c is already destroyed, so p alone runs the frame. The parent's destruction,
        // requested during teardown, is finished in the same frame, and c's hooks appear just
        // once. Physics steps are filtered out because their timing is not the point here.
        Assert.Equal(["p.OnFrame", "p.OnAfterFrame", "c.OnDisabled", "c.OnDestroyed", "p.OnDisabled", "p.OnDestroyed"],
            log.Where(l => !l.EndsWith(".OnPhysicsStep", StringComparison.Ordinal)));
        Assert.Empty(game.Scenes.ActiveScene.RootObjects());
    }

    [Fact]
    public void Cloning_through_a_component_returns_the_copy_of_that_component_when_an_earlier_one_was_destroyed()
    {
        var (game, _) = NewGame();
        using var owned = game;
        game.Start();
        var go = game.CreateObject("x");
        var first = go.Add<HookRecorder>();
        var second = go.Add<CountingBehaviour>();
        // No frame runs after this, yet the component already counts as destroyed: cloning through
        // it throws, and it must not shift the match between second and its copy.
        game.Destroy(first);
        var copy = game.Clone(second);
        Assert.Same(copy.SceneObject.Get<CountingBehaviour>(), copy);
        Assert.Throws<ArgumentException>(() => game.Clone(first));
    }

    [Fact]
    public void Adding_a_second_transform_or_adding_to_a_destroyed_object_is_refused()
    {
        var (game, _) = NewGame();
        using var owned = game;
        game.Start();
        var go = game.CreateObject("x");
        Assert.Throws<ArgumentException>(() => go.Add<Transform>());
        var byName = typeof(Transform); // as the content loader adds components
        // The overload taking a Type must refuse just as the generic one does.
        Assert.Throws<ArgumentException>(() => go.Add(byName));
        // The one component is the object's own transform, so neither refused call left anything
        // behind.
        Assert.Single(go.Components);
        game.Destroy(go);
        // Refused straight after Destroy, before a frame has carried out the teardown.
        Assert.Throws<InvalidOperationException>(() => go.Add<CountingBehaviour>());
    }

    /// <summary>
    /// Empty on purpose of type alone: Get can tell it from HookRecorder, and it adds nothing to
    /// the log.
    /// </summary>
    private sealed class CountingBehaviour : Behaviour
    {
    }
}
