using Hookline.Engine;
using Hookline.Engine.Content;
using Hookline.Engine.Input;
using Hookline.Flow;

namespace Hookline.Replay;

/// <summary>
/// A content folder opened once for many replays: its project settings and build list, and the levels
/// (build indices 1 … n − 1) by scene name, the scene file's name without its folder and extension.
/// </summary>
public sealed class ReplayContent
{
    private ReplayContent(string directory, ContentProject project)
    {
        Directory = directory;
        Project = project;
        Levels = [.. project.Loader.BuildScenes.Skip(1).Select(SceneName)];
    }

    public string Directory { get; }

    public ContentProject Project { get; }

    public ProjectSettings Settings => Project.Settings;

    /// <summary>The level scenes' names in build order; level i has build index i + 1.</summary>
    public IReadOnlyList<string> Levels { get; }

    /// <summary>Path of a level's scene file, relative to the content folder ("scenes/LevelBall.json").</summary>
    public string ScenePath(string level) => Project.Loader.BuildScenes[BuildIndexOf(level)];

    /// <summary>
    /// A fresh headless game of this content (fixed 1/60 s frames, preferences in memory) that will open on
    /// the level <paramref name="firstLevel"/> when started. It reports the errors its scenes log in its log's
    /// entries instead of failing when it is disposed. The game's singletons must be free (see <see cref="LevelSession"/>).
    /// </summary>
    public Game NewGame(IInputSource input, int firstLevel, int seed = 1)
    {
        GameStatics.Reset();
        var game = Headless.Create(input as ScriptedInput, seed: seed, settings: Settings, strict: false);
        game.Input.Source = input;
        Project.Install(game);
        game.Prefs.WriteInt(Key.NextLevel, firstLevel);
        return game;
    }

    /// <summary>The recorded solution of every level that has a solution file, by build index; a damaged file throws.</summary>
    public IReadOnlyDictionary<int, Solution> Solutions()
    {
        var solutions = new Dictionary<int, Solution>();
        for (var i = 0; i < Levels.Count; i++)
        {
            var path = Solution.PathOf(Directory, Levels[i]);
            if (File.Exists(path))
            {
                solutions[i + 1] = Solution.Read(path);
            }
        }
        return solutions;
    }

    /// <summary>Opens <paramref name="directory"/>; throws <see cref="InvalidDataException"/> listing every content problem.</summary>
    public static ReplayContent Open(string directory) => From(directory, ContentProject.Open(directory, GameAssembly.Assembly));

    /// <summary>Replays over a content project opened already (the program's); its problems throw as <see cref="Open"/>'s do.</summary>
    public static ReplayContent From(string directory, ContentProject project)
    {
        ArgumentNullException.ThrowIfNull(project);
        if (!project.Ok)
        {
            throw new InvalidDataException($"The content in '{directory}' has {project.Errors.Count} problem(s):{Environment.NewLine}"
                + string.Join(Environment.NewLine, project.Errors));
        }
        if (project.Loader.BuildScenes.Count < 2)
        {
            throw new InvalidDataException($"The build list of '{directory}' holds no level after the start scene.");
        }
        return new ReplayContent(directory, project);
    }

    /// <summary>The content folder above the working folder or <paramref name="from"/> (the one holding build.json).</summary>
    public static string? Find(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", ContentLoader.BuildFile);
            if (File.Exists(candidate))
            {
                return Path.GetDirectoryName(candidate);
            }
        }
        return null;
    }

    /// <summary>Build index of a level given by scene name ("LevelBall") or by its path in the build list.</summary>
    public int BuildIndexOf(string level)
    {
        var scenes = Project.Loader.BuildScenes;
        for (var i = 1; i < scenes.Count; i++)
        {
            if (string.Equals(SceneName(scenes[i]), level, StringComparison.Ordinal) || string.Equals(scenes[i], level, StringComparison.Ordinal))
            {
                return i;
            }
        }
        throw new ArgumentException($"'{level}' is not a level of the build list ({string.Join(", ", Levels)}).", nameof(level));
    }

    public static string SceneName(string scenePath) => Path.GetFileNameWithoutExtension(scenePath);
}
