/*
 * Checks the start in which a game is made before its content has been handed over. OpeningContent
 * takes the folder, Create returns a game that has settings but an empty build list, and Finish
 * then either fills the list or returns the problems; the calls come in that order. One test
 * compares the result with the same content read directly, the other uses a build list that names
 * a missing scene.
 */
using Hookline.Desktop.Hosting;
using Hookline.Engine.Content;

namespace Hookline.Desktop.Tests;

/// <summary>A player's start reads the content on a worker while the window opens; the game gets it before it starts.</summary>
public sealed class ContentOpeningTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is on disk until a test creates it, which is why Dispose looks before
    /// deleting.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hookline-opening-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// The variable lookup answers null to every name, so the machine's own environment cannot
    /// change the configuration.
    /// </summary>
    private (CommandLineOptions, HostConfiguration) Options(params string[] extra)
    {
        var options = CommandLine.Parse(["--data-dir", Path.Combine(_dir, "data"), "--no-analytics", .. extra]);
        Directory.CreateDirectory(options.DataDir!);
        return (options, HostConfiguration.From(options, _ => null));
    }

    [Fact]
    public void The_game_is_made_with_the_project_settings_at_once_and_gets_the_same_build_list_once_finished()
    {
        var contentDir = ContentLocator.Find(null, AppContext.BaseDirectory, AppContext.BaseDirectory)!;
        // Read directly as the yardstick for the settings and scenes the bootstrap must deliver.
        var read = ContentProject.Open(contentDir, GameAssembly.Assembly);
        var (options, config) = Options("--frames", "1");
        var bootstrap = GameBootstrap.OpeningContent(contentDir, GameAssembly.Assembly);

        using var game = bootstrap.Create(options, config, new HostClock());
        game.Log.WriteToConsole = false;

        Assert.Empty(game.Scenes.BuildList); // nothing to load until the content is in
        Assert.Equal((read.Settings.WindowWidth, read.Settings.WindowHeight), (game.Settings.WindowWidth, game.Settings.WindowHeight));
        Assert.Equal(read.Settings.Tags, game.Settings.Tags);

        Assert.Empty(bootstrap.Finish(game));
        Assert.Equal(read.Build.Scenes.Select(s => s.Name), game.Scenes.BuildList.Select(s => s.Name));
        Assert.Empty(bootstrap.Finish(game)); // once only: the build list is not given twice
        // A second handover that added the scenes again would double this count.
        Assert.Equal(read.Build.Scenes.Count, game.Scenes.BuildList.Count);
    }

    [Fact]
    public void A_damaged_content_folder_is_reported_by_file_before_the_game_can_start()
    {
        var contentDir = Path.Combine(_dir, "content");
        Directory.CreateDirectory(contentDir);
        // The build list itself is valid JSON; only the scene it names is absent, so the problem
        // has to name that file.
        File.WriteAllText(Path.Combine(contentDir, "build.json"), """{ "scenes": ["scenes/Missing.json"] }""");
        var (options, config) = Options();
        var bootstrap = GameBootstrap.OpeningContent(contentDir, GameAssembly.Assembly);

        using var game = bootstrap.Create(options, config, new HostClock());
        game.Log.WriteToConsole = false;
        var problems = bootstrap.Finish(game);

        Assert.NotEmpty(problems);
        Assert.Contains(problems, p => p.ToString().Contains("Missing.json", StringComparison.Ordinal));
        Assert.Empty(game.Scenes.BuildList);
        Assert.Equal(contentDir, bootstrap.ContentDirectory);
    }
}
