/*
 * Checks scene loading: when a requested load is carried out, which objects survive it and what
 * happens to requests made while a load is running. Tests give the game a build list whose builder
 * delegates create the objects, start it, request a load by name or index and run a frame, at
 * whose end the switch takes place. HookRecorder components and SceneLoaded handlers write to one
 * shared list, so teardown, creation and the loaded event can be checked as one sequence. Objects
 * passed to KeepAcrossLoads move to a separate scene that loads leave alone.
 */
using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>Keep-first singleton: the first one survives loads, a newcomer destroys its own object.</summary>
    private sealed class Keeper : Behaviour
    {
        public static Keeper? First(Game g) => PerGame<Keeper>.Of(g);

        protected internal override void OnCreate()
        {
            // Null for the first Keeper of a game. IsAlive is called on it regardless, and reads
            // null as not alive.
            var first = First(Game);
            if (first.IsAlive() && first != this)
            {
                Destroy(SceneObject);
                // Destroy does not end this method. Without the return, the doomed newcomer would
                // replace the surviving Keeper in PerGame and be kept across loads itself.
                return;
            }
            PerGame<Keeper>.Set(Game, this);
            KeepAcrossLoads(SceneObject);
        }
    }

    /// <summary>
    /// Returns the game before Start so that callers can subscribe first. A has build index 0 and B
    /// has 1; Keeper logs nothing, so the list holds just the recorder's hooks.
    /// </summary>
    private static Game TwoScenes(List<string> log)
    {
        var game = Headless.Create();
        PerGame<List<string>>.Set(game, log);
        void Build(Game g, Scene s, string prefix)
        {
            g.CreateObject("keeper").Add<Keeper>();
            g.CreateObject(prefix).Add<HookRecorder>();
        }
        game.Scenes.SetBuildList([
            new SceneDefinition("A", (g, s) => Build(g, s, "a")),
            new SceneDefinition("B", (g, s) => Build(g, s, "b")),
        ]);
        return game;
    }

    [Fact]
    public void A_load_tears_down_the_old_scene_then_creates_the_new_one_and_raises_the_loaded_event()
    {
        var log = new List<string>();
        using var game = TwoScenes(log);
        game.Scenes.SceneLoaded += s => log.Add($"loaded {s.Name}#{s.BuildIndex}");
        game.Start();
        game.RunFrame();
        // Drops what starting A and its first frame logged, including "loaded A#0", which the
        // handler hears because it subscribed before Start.
        log.Clear();

        game.Scenes.Load("B");
        Assert.Equal("A", game.Scenes.ActiveScene.Name); // carried out at the end of the frame
        // The old scene still gets its full frame, with a physics step since 2/60 s exceeds 0.02
        // s, before it is torn down. The new scene gets its creation hooks here, but OnStart only
        // in the next frame.
        game.RunFrame();
        Assert.Equal(["a.OnPhysicsStep", "a.OnFrame", "a.OnAfterFrame", "a.OnDisabled", "a.OnDestroyed", "b.OnCreate", "b.OnEnabled", "loaded B#1"], log);
        Assert.Equal("B", game.Scenes.ActiveScene.Name);
        Assert.Equal(1, game.Scenes.ActiveScene.BuildIndex);
        log.Clear();
        game.RunFrame();
        Assert.Equal("b.OnStart", log[0]);
    }

    [Fact]
    public void Kept_alive_object_survives_and_the_duplicate_of_the_next_scene_destroys_itself()
    {
        var log = new List<string>();
        using var game = TwoScenes(log);
        game.Start();
        var first = Keeper.First(game);
        game.Scenes.Load(1);
        // The first frame ends with the switch to B, where B's own Keeper finds the first one and
        // destroys itself; the second runs with B active.
        game.RunFrames(2);
        var keepers = game.FindAll<Keeper>();
        Assert.Single(keepers);
        Assert.Same(first, keepers[0]);
        Assert.True(first.IsAlive());
        Assert.Equal("Kept", first!.SceneObject.Scene!.Name);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error_and_nothing_changes()
    {
        var log = new List<string>();
        using var game = TwoScenes(log);
        game.Start();
        game.Scenes.Load(7);
        game.Scenes.Load("Nope");
        // Loads take effect at the end of a frame, so without this one a wrongly accepted request
        // would go unnoticed.
        game.RunFrame();
        Assert.Equal("A", game.Scenes.ActiveScene.Name);
        Assert.Single(game.Log.ExpectError("Scene with build index 7 cannot be loaded"));
        Assert.Single(game.Log.ExpectError("Scene 'Nope' cannot be loaded"));
    }

    [Fact]
    public void The_first_kept_alive_object_survives_two_loads_and_each_duplicate_only_awakes_and_is_destroyed()
    {
        var log = new List<string>();
        using var game = Headless.Create();
        PerGame<List<string>>.Set(game, log);
        var build = (Game g, Scene s) =>
        {
            var keeper = g.CreateObject("keeper");
            // Added before the recorder because components wake in this order: a duplicate must
            // destroy its object before the recorder's turn comes.
            keeper.Add<Keeper>();
            keeper.Add<HookRecorder>();
        };
        game.Scenes.SetBuildList([new SceneDefinition("A", build), new SceneDefinition("B", build)]);
        game.Start();
        var first = Keeper.First(game)!;
        // Gets the survivor's OnStart out of the way before the log is cleared, as the check below
        // allows only the hooks that repeat.
        game.RunFrame();
        log.Clear();
        game.Scenes.Load(1);
        game.RunFrames(2);
        game.Scenes.Load(0);
        game.RunFrames(2);

        Assert.True(first.IsAlive());
        Assert.Same(first, game.FindFirst<Keeper>());
        // Inactive objects are included so that a duplicate merely hidden, and not destroyed,
        // would be found.
        Assert.Same(first, Assert.Single(game.FindAll<Keeper>(includeInactive: true)));
        // A duplicate's Keeper destroys its object in OnCreate, so the recorder beside it never wakes: only
        // the first one's every-frame hooks are heard, once a frame, and the duplicates are gone.
        Assert.All(log, l => Assert.Contains(l, new[] { "keeper.OnPhysicsStep", "keeper.OnFrame", "keeper.OnAfterFrame" }));
        Assert.Empty(game.Scenes.ActiveScene.RootObjects());
        // Two runs of two frames, so four OnFrame calls: the survivor misses no frame during a
        // switch, and no duplicate adds a call.
        Assert.Equal(4, log.Count(l => l == "keeper.OnFrame"));
    }

    [Fact]
    public void Loads_requested_while_a_scene_loads_end_with_that_scene_active_and_the_skipped_one_torn_down()
    {
        var log = new List<string>();
        using var game = Headless.Create();
        PerGame<List<string>>.Set(game, log);
        game.Scenes.SetBuildList([
            new SceneDefinition("A", (g, s) => g.CreateObject("a").Add<HookRecorder>()),
            new SceneDefinition("B", (g, s) =>
            {
                var b = g.CreateObject("b").Add<HookRecorder>();
                // Assigned after Add returns and still in time: while a scene is being built,
                // creation hooks wait until the builder has finished.
                b.OnCreateDo = self => self.Game.Scenes.Load("C"); // from OnCreate of the new scene
            }),
            new SceneDefinition("C", (g, s) => g.CreateObject("c").Add<HookRecorder>()),
        ]);
        game.Scenes.SceneLoaded += s =>
        {
            log.Add($"loaded {s.Name}");
            // The frame check skips A's first load, done by Start at frame 0; otherwise B would
            // already be requested during startup.
            if (s.Name == "A" && game.Time.Frame > 0)
            {
                game.Scenes.Load("B"); // from the loaded event
            }
        };
        game.Start();
        game.RunFrame();
        log.Clear();
        // A is the active scene already, so this reloads it: the old "a" is torn down and a new
        // one created.
        game.Scenes.Load("A");
        // One frame works through the whole chain: A loads and its event asks for B, then b's
        // OnCreate asks for C. Each load finishes, with its loaded event, before the next begins.
        game.RunFrame();
        Assert.Equal("C", game.Scenes.ActiveScene.Name);
        Assert.Equal([
            "a.OnPhysicsStep", "a.OnFrame", "a.OnAfterFrame", "a.OnDisabled", "a.OnDestroyed", "a.OnCreate", "a.OnEnabled", "loaded A",
            "a.OnDisabled", "a.OnDestroyed", "b.OnCreate", "b.OnEnabled", "loaded B",
            "b.OnDisabled", "b.OnDestroyed", "c.OnCreate", "c.OnEnabled", "loaded C"], log);
        Assert.False(game.Scenes.IsLoadPending);
    }

    [Fact]
    public void An_object_takes_the_scene_of_the_parent_it_is_moved_under()
    {
        using var game = Headless.Create();
        game.Scenes.SetBuildList([new SceneDefinition("A", (g, s) => { }), new SceneDefinition("B", (g, s) => { })]);
        game.Start();
        var kept = game.CreateObject("kept");
        game.KeepAcrossLoads(kept);
        var local = game.CreateObject("local");
        var joinsKept = game.CreateObject("joins-kept");
        // Sits one level deeper to show that a change of scene reaches the whole subtree and not
        // just the object that was moved.
        game.CreateObject("grandchild", joinsKept.Transform);
        var leavesKept = game.CreateObject("leaves-kept", kept.Transform);
        joinsKept.Transform.SetParent(kept.Transform);
        // Takes the object out of the kept-alive scene and into that of local, so the load
        // destroys it.
        leavesKept.Transform.SetParent(local.Transform);
        var rootOfKept = game.CreateObject("root-of-kept", kept.Transform);
        rootOfKept.Transform.SetParent(null);

        game.Scenes.Load(1);
        game.RunFrame();
        Assert.True(joinsKept.IsAlive());
        Assert.True(joinsKept.Transform.GetChild(0).IsAlive());
        Assert.Same(game.Scenes.KeptAlive, joinsKept.Transform.GetChild(0).SceneObject.Scene);
        Assert.False(leavesKept.IsAlive());
        Assert.True(rootOfKept.IsAlive()); // unparented, it stays a root of the kept-alive scene
        Assert.Contains(rootOfKept, game.Scenes.KeptAlive.RootObjects());
    }

    /// <summary>
    /// Creates an object while its own scene is being torn down; that object must not leak into the
    /// next scene.
    /// </summary>
    private sealed class LeavesSomethingBehind : Behaviour
    {
        protected internal override void OnDestroyed() => Game.CreateObject("late").Add<HookRecorder>();
    }

    [Fact]
    public void An_object_made_by_a_teardown_hook_of_the_unloading_scene_goes_with_that_scene()
    {
        var log = new List<string>();
        using var game = Headless.Create();
        PerGame<List<string>>.Set(game, log);
        game.Scenes.SetBuildList([
            new SceneDefinition("A", (g, s) => g.CreateObject("a").Add<LeavesSomethingBehind>()),
            new SceneDefinition("B", (g, s) => { }),
        ]);
        game.Start();
        game.Scenes.Load(1);
        game.RunFrame();
        // One more frame after the switch: a leaked "late" would log OnStart and its frame hooks
        // here.
        game.RunFrame();
        Assert.Equal(["late.OnCreate", "late.OnEnabled", "late.OnDisabled", "late.OnDestroyed"], log);
        Assert.Empty(game.FindAll<HookRecorder>(includeInactive: true));
    }

    [Fact]
    public void Finding_one_object_and_finding_all_agree_on_disabled_behaviours()
    {
        using var game = Headless.Create();
        game.Start();
        var kept = game.CreateObject("kept");
        game.KeepAcrossLoads(kept);
        var r = kept.Add<HookRecorder>();
        // Disabling the component leaves its object active, and the searches filter on the object:
        // the recorder is still found now and disappears only once kept is inactive.
        r.Enabled = false;
        Assert.Same(r, Assert.Single(game.FindAll<HookRecorder>()));
        Assert.Same(r, game.FindFirst<HookRecorder>());
        kept.Active = false;
        Assert.Null(game.FindFirst<HookRecorder>());
        Assert.Empty(game.FindAll<HookRecorder>());
        Assert.Same(r, game.FindFirst<HookRecorder>(includeInactive: true));
    }
}
