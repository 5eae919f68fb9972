using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>Keep-first singleton: the first one survives loads, a newcomer destroys its own object.</summary>
    private sealed class Keeper : Behaviour
    {
        public static Keeper? First(Game g) => g.GetService<Keeper>();

        protected internal override void Awake()
        {
            var first = First(Game);
            if (first.IsAlive() && first != this)
            {
                Destroy(GameObject);
                return;
            }
            Game.SetService(this);
            DontDestroyOnLoad(GameObject);
        }
    }

    private static Game TwoScenes(List<string> log)
    {
        var game = Headless.Create();
        game.SetService(log);
        void Build(Game g, Scene s, string prefix)
        {
            g.CreateObject("keeper").AddComponent<Keeper>();
            g.CreateObject(prefix).AddComponent<HookRecorder>();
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
        var game = TwoScenes(log);
        game.Scenes.SceneLoaded += s => log.Add($"loaded {s.Name}#{s.BuildIndex}");
        game.Start();
        game.RunFrame();
        log.Clear();

        game.Scenes.LoadScene("B");
        Assert.Equal("A", game.Scenes.ActiveScene.Name); // carried out at the end of the frame
        game.RunFrame();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable", "loaded B#1"], log);
        Assert.Equal("B", game.Scenes.ActiveScene.Name);
        Assert.Equal(1, game.Scenes.ActiveScene.BuildIndex);
        log.Clear();
        game.RunFrame();
        Assert.Equal("b.Start", log[0]);
    }

    [Fact]
    public void Kept_alive_object_survives_and_the_duplicate_of_the_next_scene_destroys_itself()
    {
        var log = new List<string>();
        var game = TwoScenes(log);
        game.Start();
        var first = Keeper.First(game);
        game.Scenes.LoadScene(1);
        game.RunFrames(2);
        var keepers = game.FindObjectsOfType<Keeper>();
        Assert.Single(keepers);
        Assert.Same(first, keepers[0]);
        Assert.True(first.IsAlive());
        Assert.Equal("DontDestroyOnLoad", first!.GameObject.Scene!.Name);
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error_and_nothing_changes()
    {
        var log = new List<string>();
        var game = TwoScenes(log);
        game.Start();
        game.Scenes.LoadScene(7);
        game.Scenes.LoadScene("Nope");
        game.RunFrame();
        Assert.Equal("A", game.Scenes.ActiveScene.Name);
        Assert.Equal(2, game.Log.Entries.Count(e => e.Level == Logging.LogLevel.Error));
    }
}
