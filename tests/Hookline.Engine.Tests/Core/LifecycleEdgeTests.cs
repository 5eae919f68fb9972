using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

/// <summary>Hooks that change the scene graph while the engine is in the middle of running hooks.</summary>
public class LifecycleEdgeTests
{
    private static (Game Game, List<string> Log) NewGame()
    {
        var log = new List<string>();
        var game = Headless.Create();
        game.SetService(log);
        return (game, log);
    }

    [Fact]
    public void A_clone_made_in_a_scene_objects_awake_is_created_before_the_call_returns_and_the_caller_is_enabled_only_after_its_awake()
    {
        var (game, log) = NewGame();
        var template = game.CreateTemplate("coin");
        template.AddComponent<HookRecorder>();
        game.Scenes.SetBuildList([new SceneDefinition("S", (g, s) =>
        {
            var pool = g.CreateObject("pool").AddComponent<HookRecorder>();
            pool.OnAwakeDo = self =>
            {
                self.Game.Instantiate(template).Name = "copy";
                log.Add("pool.Awake-end");
            };
            g.CreateObject("other").AddComponent<HookRecorder>();
        })]);
        game.Start();
        Assert.Equal(
            ["pool.Awake", "coin.Awake", "coin.OnEnable", "pool.Awake-end", "pool.OnEnable", "other.Awake", "other.OnEnable"],
            log);
    }

    [Fact]
    public void Full_lifecycle_across_creation_start_disable_enable_destroy_and_a_scene_load_runs_hooks_in_order()
    {
        var (game, log) = NewGame();
        game.Scenes.SetBuildList([
            new SceneDefinition("A", (g, s) =>
            {
                var parent = g.CreateObject("p");
                parent.AddComponent<HookRecorder>();
                g.CreateObject("c", parent.Transform).AddComponent<HookRecorder>();
            }),
            new SceneDefinition("B", (g, s) => g.CreateObject("b").AddComponent<HookRecorder>()),
        ]);
        game.Scenes.SceneLoaded += s => log.Add($"loaded {s.Name}");
        game.Start();
        game.RunFrame();
        var p = game.Scenes.ActiveScene.GetRootGameObjects()[0];
        p.SetActive(false);
        p.SetActive(true);
        game.RunFrames(2);
        var c = p.Transform.GetChild(0).GameObject;
        game.Destroy(c);
        game.RunFrame();
        game.Scenes.LoadScene("B");
        game.RunFrame();
        game.RunFrame();

        // Frames are 1/60 s and physics steps 0.02 s: the first frame has no step, the next five one each.
        string[] expected =
        [
            "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "loaded A",
            "p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
            "p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable",
            "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
            "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
            "p.FixedUpdate", "p.Update", "p.LateUpdate", "c.OnDisable", "c.OnDestroy",
            "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy", "b.Awake", "b.OnEnable", "loaded B",
            "b.Start", "b.FixedUpdate", "b.Update", "b.LateUpdate",
        ];
        Assert.True(expected.SequenceEqual(log), string.Join(", ", log));
    }

    private sealed class Reactivator : Behaviour
    {
        public GameObject? Target;
        public Transform? MoveTo;

        protected internal override void OnDisable()
        {
            if (Target is not null)
            {
                Target.SetActive(true);
            }
            if (MoveTo is not null)
            {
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
        game.Start();
        var p = game.CreateObject("p");
        var r = p.AddComponent<Reactivator>();
        var c = game.CreateObject("c", p.Transform);
        c.AddComponent<HookRecorder>();
        if (moveChildAway)
        {
            r.MoveTo = game.CreateObject("elsewhere").Transform;
        }
        else
        {
            r.Target = p;
        }
        p.SetActive(false);
        Assert.True(c.ActiveInHierarchy);
        Assert.Equal(["c.Awake", "c.OnEnable"], log);
    }

    [Fact]
    public void An_object_moved_under_a_destroyed_parent_goes_with_it_and_a_destroyed_child_moved_away_is_still_torn_down()
    {
        var (game, log) = NewGame();
        game.Start();
        var doomed = game.CreateObject("doomed");
        var leaving = game.CreateObject("leaving", doomed.Transform);
        leaving.AddComponent<HookRecorder>();
        var joining = game.CreateObject("joining");
        joining.AddComponent<HookRecorder>();
        var keeper = game.CreateObject("keeper");
        game.RunFrame();
        log.Clear();

        game.Destroy(doomed);
        leaving.Transform.SetParent(keeper.Transform);
        joining.Transform.SetParent(doomed.Transform);
        game.RunFrame();

        Assert.Equal(["joining.FixedUpdate", "joining.Update", "joining.LateUpdate",
            "joining.OnDisable", "joining.OnDestroy", "leaving.OnDisable", "leaving.OnDestroy"], log);
        Assert.False(joining.IsAlive());
        Assert.Equal(0, keeper.Transform.ChildCount);
        log.Clear();
        game.RunFrame();
        Assert.Empty(log);
    }

    private sealed class TakesParentAlong : Behaviour
    {
        protected internal override void OnDestroy() => Destroy(Transform.Parent!.GameObject);
    }

    [Fact]
    public void A_child_whose_teardown_destroys_its_parent_is_torn_down_once_and_the_parent_follows_in_the_same_frame()
    {
        var (game, log) = NewGame();
        game.Start();
        var parent = game.CreateObject("p");
        parent.AddComponent<HookRecorder>();
        var child = game.CreateObject("c", parent.Transform);
        child.AddComponent<HookRecorder>();
        child.AddComponent<TakesParentAlong>();
        game.RunFrame();
        log.Clear();
        game.Destroy(child);
        game.RunFrame();
        Assert.Equal(["p.Update", "p.LateUpdate", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"],
            log.Where(l => !l.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
        Assert.Empty(game.Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Cloning_through_a_component_returns_the_copy_of_that_component_when_an_earlier_one_was_destroyed()
    {
        var (game, _) = NewGame();
        game.Start();
        var go = game.CreateObject("x");
        var first = go.AddComponent<HookRecorder>();
        var second = go.AddComponent<CountingBehaviour>();
        game.Destroy(first);
        var copy = game.Instantiate(second);
        Assert.Same(copy.GameObject.GetComponent<CountingBehaviour>(), copy);
        Assert.Throws<ArgumentException>(() => game.Instantiate(first));
    }

    [Fact]
    public void Adding_a_second_transform_or_adding_to_a_destroyed_object_is_refused()
    {
        var (game, _) = NewGame();
        game.Start();
        var go = game.CreateObject("x");
        Assert.Throws<ArgumentException>(() => go.AddComponent<Transform>());
        var byName = typeof(Transform); // as the content loader adds components
        Assert.Throws<ArgumentException>(() => go.AddComponent(byName));
        Assert.Single(go.Components);
        game.Destroy(go);
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<CountingBehaviour>());
    }

    private sealed class CountingBehaviour : Behaviour
    {
    }
}
