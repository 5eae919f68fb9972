using System.Reflection;

namespace Hookline.Engine.Content;

/// <summary>
/// The content folder opened for a run: its project settings (needed before the game is made),
/// the loader, and the build list read and checked. The program's start-up in a few lines:
/// <code>
/// var content = ContentProject.Open("content", typeof(MyGame).Assembly);
/// if (!content.Ok) { /* print content.Errors, exit 1 */ }
/// var game = new Game(new GameOptions { Settings = content.Settings, ... });
/// content.Install(game);                 // build list (and hot reload with watch: true)
/// </code>
/// </summary>
public sealed class ContentProject
{
    private ContentProject(ProjectSettings settings, ContentLoader loader, BuildLoad build, IReadOnlyList<ContentError> errors)
    {
        Settings = settings;
        Loader = loader;
        Build = build;
        Errors = errors;
    }

    public ProjectSettings Settings { get; }

    public ContentLoader Loader { get; }

    public BuildLoad Build { get; }

    /// <summary>Every problem of project.json, build.json and the build's scenes.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    public bool Ok => Errors.Count == 0;

    /// <summary>Reads everything the build needs; <paramref name="gameAssembly"/> holds the game's component types.</summary>
    public static ContentProject Open(string contentDirectory, Assembly? gameAssembly)
    {
        var project = ContentLoader.ReadProjectSettings(contentDirectory);
        var settings = project.Value ?? new ProjectSettings();
        var registry = ComponentRegistry.FromAssemblies(typeof(Game).Assembly, gameAssembly);
        var loader = new ContentLoader(contentDirectory, registry, settings);
        var build = loader.LoadBuild();
        return new ContentProject(settings, loader, build, [.. project.Errors, .. build.Errors]);
    }

    /// <summary>
    /// Gives <paramref name="game"/> the build list, and with <paramref name="watch"/> a
    /// <see cref="ContentWatcher"/> for hot reload (returned; dispose it with the game).
    /// </summary>
    public ContentWatcher? Install(Game game, bool watch = false)
    {
        game.Scenes.SetBuildList(Build.Scenes);
        if (!watch)
        {
            return null;
        }
        return new ContentWatcher(game, Loader);
    }
}
