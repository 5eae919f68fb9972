using Hookline.Desktop.Input;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Content;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;
using Hookline.Engine.Rendering;
using Hookline.Replay;
using Hookline.Save;

namespace Hookline.Fuzz;

/// <summary>
/// The readers of files that come from outside the program, each driven by one input: what AFL++ runs
/// under SharpFuzz, and what the regression test replays. A reader may refuse an input (and say why in
/// its log); an exception that escapes a target is a fault. Each target works in a folder of its own
/// under a temporary root, made anew for every input, so no input sees what an earlier one left.
/// </summary>
public sealed class FuzzTargets : IDisposable
{
    public static readonly string[] Names = ["content", "prefs", "save", "script", "solution", "image", "sound"];

    private static readonly DateTimeOffset Now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string _root = Directory.CreateTempSubdirectory("hookline-fuzz-").FullName;
    private readonly string _content;
    private readonly ProjectSettings _settings;
    private readonly ComponentRegistry _everything;
    private readonly ComponentRegistry _engineOnly = ComponentRegistry.FromAssemblies(typeof(Game).Assembly);
    private readonly Game _saveGame;

    /// <param name="shippedContent">The content folder whose templates, materials and textures a fuzzed scene may name.</param>
    public FuzzTargets(string shippedContent)
    {
        _content = Path.Combine(_root, "content");
        CopyFolder(shippedContent, _content);
        _settings = ContentLoader.ReadProjectSettings(_content).Value ?? new ProjectSettings();
        _everything = ComponentRegistry.FromAssemblies(typeof(Game).Assembly, GameAssembly.Assembly);
        _saveGame = Headless.Create(settings: _settings, strict: false);
        _saveGame.Log.Capture = false;
        _saveGame.Log.WriteToConsole = false;
    }

    public void Run(string target, byte[] input)
    {
        switch (target)
        {
            case "content":
                Content(input);
                break;
            case "prefs":
                Prefs(input);
                break;
            case "save":
                Save(input);
                break;
            case "script":
                Script(input);
                break;
            case "solution":
                SolutionFile(input);
                break;
            case "image":
                Image(input);
                break;
            case "sound":
                Sound(input);
                break;
            default:
                throw new ArgumentException($"unknown target '{target}' (one of {string.Join(", ", Names)})", nameof(target));
        }
    }

    /// <summary>
    /// The input as a scene file and as a template file. Read with every component type of the game; and
    /// when it reads cleanly with the engine's types alone, built in a headless game that runs one frame
    /// (the game's own components are left out of that: their singletons would outlive the game).
    /// </summary>
    public void Content(byte[] input)
    {
        File.WriteAllBytes(Path.Combine(_content, "scenes", "Fuzz.json"), input);
        File.WriteAllBytes(Path.Combine(_content, "templates", "Fuzz.json"), input);
        new ContentLoader(_content, _everything, _settings).LoadScene("scenes/Fuzz.json");

        var loader = new ContentLoader(_content, _engineOnly, _settings);
        var scene = loader.LoadScene("scenes/Fuzz.json");
        using var game = Headless.Create(settings: _settings, strict: false);
        loader.LoadTemplate(game, "templates/Fuzz.json");
        if (scene.Ok)
        {
            game.Scenes.SetBuildList([scene.Value!]);
            game.Start();
            game.RunFrame();
        }
    }

    /// <summary>The input as prefs.json: loaded (set aside when damaged), read, written back.</summary>
    public void Prefs(byte[] input)
    {
        var folder = Fresh("prefs");
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllBytes(path, input);
        using var log = new Logger { WriteToConsole = false };
        var store = new PreferenceStore(path, log, Now);
        store.WriteInt("coins", store.ReadInt("coins") + 1);
        store.WriteFloat("progress", store.ReadFloat("progress"));
        store.Flush();
    }

    /// <summary>The input as each saved-data file of the game, read back as its record.</summary>
    public void Save(byte[] input)
    {
        var folder = Fresh("save");
        BinarySerializer.persistentDataPath = folder;
        var data = Directory.CreateDirectory(Path.Combine(folder, BinarySerializer.folderName)).FullName;
        File.WriteAllBytes(Path.Combine(data, "playerdata.txt"), input);
        File.WriteAllBytes(Path.Combine(data, "shopdata.txt"), input);
        BinarySerializer.Load<PlayerData>("playerdata.txt", _saveGame);
        BinarySerializer.Load<ShopData>("shopdata.txt", _saveGame);
    }

    /// <summary>The input as an --input-script file: read through the safe reader and parsed; a refused line is an <see cref="ArgumentException"/>.</summary>
    public void Script(byte[] input)
    {
        var path = Path.Combine(Fresh("script"), "input.txt");
        File.WriteAllBytes(path, input);
        try
        {
            InputScript.Parse(SafeFileText(path), path);
        }
        catch (ArgumentException)
        {
        }
    }

    /// <summary>The input as a level's solution file (content/solutions/); a refused one is an <see cref="InvalidDataException"/>.</summary>
    public void SolutionFile(byte[] input)
    {
        var path = Path.Combine(Fresh("solution"), "Level.json");
        File.WriteAllBytes(path, input);
        try
        {
            Solution.Read(path);
        }
        catch (InvalidDataException)
        {
        }
    }

    /// <summary>The input as a texture's bytes (PNG, or what the image decoder reads), decoded as the content loader does.</summary>
    public static void Image(byte[] input)
    {
        try
        {
            Texture.FromImageBytes(input, "textures/fuzz.png");
        }
        catch (InvalidDataException)
        {
        }
    }

    /// <summary>The input as a sound's bytes (WAV), decoded as the content loader does.</summary>
    public static void Sound(byte[] input)
    {
        try
        {
            AudioClip.FromWav(input, "sounds/fuzz.wav");
        }
        catch (InvalidDataException)
        {
        }
    }

    private static string SafeFileText(string path) => Hookline.Engine.IO.SafeFile.ReadAllText(path, Hookline.Engine.IO.SafeFile.SmallLimit);

    private string Fresh(string name)
    {
        var folder = Path.Combine(_root, name);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        return Directory.CreateDirectory(folder).FullName;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(Path.Combine(to, "scenes"));
        Directory.CreateDirectory(Path.Combine(to, "templates"));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }

    /// <summary>The repository's content folder, found upwards from <paramref name="start"/>.</summary>
    public static string FindContent(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            // The repository's content (beside tools/), not the copy the game's build puts beside its program.
            if (File.Exists(Path.Combine(dir.FullName, "content", ContentLoader.BuildFile)) && Directory.Exists(Path.Combine(dir.FullName, "tools")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("content/build.json not found above " + start);
    }

    public void Dispose()
    {
        _saveGame.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
