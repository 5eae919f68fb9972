using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

public class LifecycleTests
{
    private static (Game Game, List<string> Log) SceneWith(params string[] labels)
    {
        var log = new List<string>();
        var game = Headless.Create();
        game.SetService(log);
        game.Scenes.SetBuildList([new SceneDefinition("S", (g, s) =>
        {
            foreach (var l in labels)
            {
                var r = g.CreateObject(l).AddComponent<HookRecorder>();
            }
        })]);
        return (game, log);
    }

    private static (Game Game, List<string> Log) StartedGame()
    {
        var log = new List<string>();
        var game = Headless.Create();
        game.SetService(log);
        game.Start();
        return (game, log);
    }

    [Fact]
    public void Creation_hooks_of_a_scene_all_run_before_any_start_and_updates_follow_starts()
    {
        var (game, log) = SceneWith("a", "b");
        game.Start();
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], log);
        log.Clear();
        game.RunFrame();
        // 1/60 s frames: no physics step in the first frame (0.0167 < 0.02).
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], log);
    }

    [Fact]
    public void Inactive_object_gets_no_hooks_until_activated_and_deactivation_disables()
    {
        var (game, log) = StartedGame();
        var go = game.CreateObject("x");
        go.SetActive(false);
        var r = go.AddComponent<HookRecorder>();
        game.RunFrames(2);
        Assert.Empty(log);
        go.SetActive(true);
        Assert.Equal(["x.Awake", "x.OnEnable"], log);
        game.RunFrame();
        go.SetActive(false);
        game.RunFrame();
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.FixedUpdate", "x.Update", "x.LateUpdate", "x.OnDisable"], log);
    }

    [Fact]
    public void Destroy_reads_as_empty_at_once_and_tears_down_at_end_of_frame()
    {
        var (game, log) = StartedGame();
        var go = game.CreateObject("x");
        var r = go.AddComponent<HookRecorder>();
        r.OnUpdateDo = self =>
        {
            self.Game.Destroy(self.GameObject);
            Assert.False(self.GameObject.IsAlive());
            Assert.False(self.IsAlive());
            Assert.Null(self.GameObject.GetComponent<HookRecorder>());
            log.Add("destroy-called");
        };
        game.RunFrame();
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "destroy-called", "x.OnDisable", "x.OnDestroy"], log);
        Assert.Null(game.FindObjectOfType<HookRecorder>());
        Assert.Empty(game.Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Behaviour_created_during_update_starts_before_its_first_update()
    {
        var (game, log) = StartedGame();
        var spawner = game.CreateObject("s").AddComponent<HookRecorder>();
        var spawned = false;
        spawner.OnUpdateDo = self =>
        {
            if (spawned)
            {
                return;
            }
            spawned = true;
            var child = self.Game.CreateObject("c").AddComponent<HookRecorder>();
        };
        game.RunFrames(2);
        var firstUpdate = log.IndexOf("c.Update");
        var start = log.IndexOf("c.Start");
        Assert.True(start >= 0 && start < firstUpdate, string.Join(", ", log));
        Assert.Equal(log.IndexOf("c.Awake") + 1, log.IndexOf("c.OnEnable"));
    }

    [Fact]
    public void Disabled_component_starts_only_when_enabled_and_hooks_follow_the_flag()
    {
        var (game, log) = StartedGame();
        var go = game.CreateObject("x");
        var r = go.AddComponent<HookRecorder>();
        r.Enabled = false;
        game.RunFrame();
        Assert.Equal(["x.Awake", "x.OnEnable", "x.OnDisable"], log);
        log.Clear();
        r.Enabled = true;
        game.RunFrame();
        Assert.Equal(["x.OnEnable", "x.Start", "x.FixedUpdate", "x.Update", "x.LateUpdate"], log);
    }
}
