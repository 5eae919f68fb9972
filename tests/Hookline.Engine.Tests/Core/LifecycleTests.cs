/*
 * Checks the order in which behaviours receive their hooks while a headless game starts, runs
 * frames, toggles objects and destroys them. The two helpers attach a string list to the game
 * through PerGame before anything exists in it; HookRecorder components then add entries of the
 * form object name, dot, hook name. Tests compare that list with the expected sequence and clear
 * it between phases, so one assertion covers one phase.
 */
using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The game comes back not yet started: the builder runs inside Start, so the creation hooks
    /// land in the log only then.
    /// </summary>
    private static (Game Game, List<string> Log) SceneWith(params string[] labels)
    {
        var log = new List<string>();
        var game = Headless.Create();
        PerGame<List<string>>.Set(game, log);
        game.Scenes.SetBuildList([new SceneDefinition("S", (g, s) =>
        {
            foreach (var l in labels)
            {
                var r = g.CreateObject(l).Add<HookRecorder>();
            }
        })]);
        return (game, log);
    }

    private static (Game Game, List<string> Log) StartedGame()
    {
        var log = new List<string>();
        var game = Headless.Create();
        PerGame<List<string>>.Set(game, log);
        game.Start();
        return (game, log);
    }

    [Fact]
    public void Creation_hooks_of_a_scene_all_run_before_any_start_and_updates_follow_starts()
    {
        var (game, log) = SceneWith("a", "b");
        using var owned = game;
        game.Start();
        Assert.Equal(["a.OnCreate", "a.OnEnabled", "b.OnCreate", "b.OnEnabled"], log);
        log.Clear();
        game.RunFrame();
        // 1/60 s frames: no physics step in the first frame (0.0167 < 0.02).
        Assert.Equal(["a.OnStart", "b.OnStart", "a.OnFrame", "b.OnFrame", "a.OnAfterFrame", "b.OnAfterFrame"], log);
    }

    [Fact]
    public void Inactive_object_gets_no_hooks_until_activated_and_deactivation_disables()
    {
        var (game, log) = StartedGame();
        using var owned = game;
        var go = game.CreateObject("x");
        // Switched off before Add, because adding to an active object runs OnCreate and OnEnabled
        // at once.
        go.Active = false;
        var r = go.Add<HookRecorder>();
        game.RunFrames(2);
        Assert.Empty(log);
        go.Active = true;
        Assert.Equal(["x.OnCreate", "x.OnEnabled"], log);
        // Third frame: 3/60 = 0.05 s passes the second 0.02 s step (0.04), so OnPhysicsStep is
        // heard here.
        game.RunFrame();
        go.Active = false;
        game.RunFrame();
        Assert.Equal(["x.OnCreate", "x.OnEnabled", "x.OnStart", "x.OnPhysicsStep", "x.OnFrame", "x.OnAfterFrame", "x.OnDisabled"], log);
    }

    [Fact]
    public void Destroy_reads_as_empty_at_once_and_tears_down_at_end_of_frame()
    {
        var (game, log) = StartedGame();
        using var owned = game;
        var go = game.CreateObject("x");
        var r = go.Add<HookRecorder>();
        r.OnFrameDo = self =>
        {
            // Destroy only marks the object: lookups miss it immediately, but OnDisabled and
            // OnDestroyed follow after "destroy-called", and OnAfterFrame is skipped.
            self.Game.Destroy(self.SceneObject);
            Assert.False(self.SceneObject.IsAlive());
            Assert.False(self.IsAlive());
            Assert.Null(self.SceneObject.Get<HookRecorder>());
            log.Add("destroy-called");
        };
        game.RunFrame();
        Assert.Equal(["x.OnCreate", "x.OnEnabled", "x.OnStart", "x.OnFrame", "destroy-called", "x.OnDisabled", "x.OnDestroyed"], log);
        Assert.Null(game.FindFirst<HookRecorder>());
        Assert.Empty(game.Scenes.ActiveScene.RootObjects());
    }

    [Fact]
    public void Behaviour_created_during_update_starts_before_its_first_update()
    {
        var (game, log) = StartedGame();
        using var owned = game;
        var spawner = game.CreateObject("s").Add<HookRecorder>();
        var spawned = false;
        spawner.OnFrameDo = self =>
        {
            if (spawned)
            {
                return;
            }
            spawned = true;
            var child = self.Game.CreateObject("c").Add<HookRecorder>();
        };
        game.RunFrames(2);
        var firstUpdate = log.IndexOf("c.OnFrame");
        var start = log.IndexOf("c.OnStart");
        // IndexOf gives -1 for a missing entry, so this fails if either hook never ran, not only
        // when the order is wrong.
        Assert.True(start >= 0 && start < firstUpdate, string.Join(", ", log));
        Assert.Equal(log.IndexOf("c.OnCreate") + 1, log.IndexOf("c.OnEnabled"));
    }

    [Fact]
    public void Disabled_component_starts_only_when_enabled_and_hooks_follow_the_flag()
    {
        var (game, log) = StartedGame();
        using var owned = game;
        var go = game.CreateObject("x");
        var r = go.Add<HookRecorder>();
        // Add has already run OnCreate and OnEnabled, so this logs OnDisabled, and OnStart stays
        // owed until the component is enabled again.
        r.Enabled = false;
        game.RunFrame();
        Assert.Equal(["x.OnCreate", "x.OnEnabled", "x.OnDisabled"], log);
        log.Clear();
        r.Enabled = true;
        game.RunFrame();
        Assert.Equal(["x.OnEnabled", "x.OnStart", "x.OnPhysicsStep", "x.OnFrame", "x.OnAfterFrame"], log);
    }
}
