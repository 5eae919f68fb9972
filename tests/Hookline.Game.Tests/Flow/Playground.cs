using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.Content;
using Hookline.Engine.Input;
using Hookline.Flow;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Flow;

/// <summary>
/// The game's own build list from content/, run headless with real physics. Build index 0 is replaced
/// by a start scene made here that holds a page controller with a plain page per page type (kept alive,
/// as the start scene's is), so the level flow's page switches can be read off.
/// </summary>
internal sealed class Playground : IDisposable
{
    public void Dispose() => Game.Dispose();

    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(typeof(Game).Assembly, GameAssembly.Assembly);

    public Playground(string levelScene)
    {
        var content = ShippedContent.Directory();
        var settings = ContentLoader.ReadProjectSettings(content);
        Assert.True(settings.Ok, settings.Describe());
        var loader = new ContentLoader(content, Registry, settings.Value);
        var build = loader.LoadBuild();
        Assert.True(build.Ok, string.Join(Environment.NewLine, build.Errors));

        LevelIndex = loader.BuildScenes.ToList().FindIndex(p => p.EndsWith(levelScene, StringComparison.Ordinal));
        Assert.True(LevelIndex >= 1, $"{levelScene} is not a level of content/build.json");

        Game = Headless.Create(Input, settings: loader.Settings);
        var scenes = build.Scenes.ToArray();
        scenes[0] = new SceneDefinition("Start", (g, _) => BuildStart(g));
        Game.Scenes.SetBuildList(scenes);
        Game.Prefs.WriteInt(Key.NextLevel, LevelIndex);
        Game.Start();
        Game.Scenes.Load(LevelIndex);
        Game.RunFrames(2); // the load, then the level's start hooks
        Assert.Equal(LevelIndex, Game.Scenes.ActiveScene.BuildIndex);
    }

    public ScriptedInput Input { get; } = new();

    public Game Game { get; }

    public int LevelIndex { get; }

    public Dictionary<PageType, Page> Pages { get; } = [];

    public GameController Controller => GameController.instance!;

    public SceneObject Player => Controller.player.SceneObject;

    public bool IsOn(PageType type) => Pages[type].SceneObject.Active && Pages[type].isOn;

    /// <summary>Frame number counted from now.</summary>
    public long In(int frames) => Game.Time.Frame + frames;

    private void BuildStart(Game g)
    {
        var pages = new List<Page>();
        foreach (var type in new[] { PageType.Loading, PageType.MainMenuPage, PageType.PlayPage, PageType.LosePage, PageType.WiningPage })
        {
            var page = Build.Object<Page>(g, type.ToString(), p => p.type = type, active: false);
            g.KeepAcrossLoads(page.SceneObject);
            pages.Add(page);
            Pages[type] = page;
        }
        Build.Object<PageController>(g, "Pages", c =>
        {
            c.entryPage = PageType.MainMenuPage;
            c.pages = [.. pages];
        });
    }
}
