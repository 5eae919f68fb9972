using System.Runtime.CompilerServices;
using System.Text.Json;
using Hookline.Engine.IO;

namespace Hookline.Engine.Content;

/// <summary>
/// Reads the content folder: project settings, the build list, scene and template files, assets.
/// Every file is read and checked completely before anything is built, so a scene definition it hands
/// out builds without content errors; problems come back as <see cref="ContentError"/>s naming file,
/// object and field. Templates and assets are read once and shared until <see cref="Invalidate"/> says
/// their file changed. Main thread only.
/// </summary>
public sealed class ContentLoader
{
    public const string BuildFile = "build.json";
    public const string ProjectFile = "project.json";

    /// <summary>
    /// How deep templates may use templates. Real content nests a few levels; reading and building recurse
    /// once a level, so a chain thousands deep would overflow the stack.
    /// </summary>
    public const int MaxTemplateNesting = 64;
    private readonly ConditionalWeakTable<Game, Dictionary<ContentDocument, SceneObject>> _templateObjects = [];
    private readonly Dictionary<string, HashSet<string>> _sceneFiles = new(StringComparer.Ordinal);
    private readonly ReadContext _context;

    public ContentLoader(string contentDirectory, ComponentRegistry registry, ProjectSettings? settings = null)
    {
        _context = new ReadContext(new ContentPaths(contentDirectory), registry, settings ?? new ProjectSettings());
    }

    public string ContentDirectory => _context.Paths.ContentDirectory;

    public ComponentRegistry Registry => _context.Registry;

    /// <summary>Tags and layers that scene files are checked against.</summary>
    public ProjectSettings Settings => _context.Settings;

    internal AssetStore Assets => _context.Assets;

    /// <summary>Scene files of the last <see cref="LoadBuild"/>, in build order.</summary>
    public IReadOnlyList<string> BuildScenes { get; private set; } = [];

    // ---- project and build list -------------------------------------------------------------------

    /// <summary>Reads content/project.json; a folder without one gets the default settings.</summary>
    public static ContentResult<ProjectSettings> ReadProjectSettings(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, ProjectFile);
        var errors = new ErrorSink();
        if (!File.Exists(path))
        {
            return new ContentResult<ProjectSettings>(new ProjectSettings(), errors.Errors);
        }
        string text;
        try
        {
            text = SafeFile.ReadAllText(path, SafeFile.ContentLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(ProjectFile, "", "", $"cannot read the file: {e.Message}");
            return new ContentResult<ProjectSettings>(new ProjectSettings(), errors.Errors);
        }
        var settings = ProjectSettingsReader.Read(text, ProjectFile, errors);
        return new ContentResult<ProjectSettings>(settings, errors.Errors);
    }

    /// <summary>The scene files listed in content/build.json, in build order (the start scene first).</summary>
    public ContentResult<IReadOnlyList<string>> ReadBuildList()
    {
        var errors = new ErrorSink();
        var entries = ReadBuildEntries(errors);
        return new ContentResult<IReadOnlyList<string>>(entries.Select(e => e.Path).ToList(), errors.Errors);
    }

    /// <summary>
    /// Reads the build list and every scene in it. The definitions are in build order, one per listed
    /// scene; a scene that failed (or whose file is missing) gets a definition that logs its problems
    /// and builds nothing, so build indices never shift. <see cref="BuildLoad.Errors"/> lists every problem.
    /// </summary>
    public BuildLoad LoadBuild()
    {
        var sink = new ErrorSink();
        var entries = ReadBuildEntries(sink);
        var errors = new List<ContentError>(sink.Errors);
        var definitions = new List<SceneDefinition>();
        var failed = new List<string>();
        foreach (var (path, exists) in entries)
        {
            if (!exists)
            {
                failed.Add(path);
                definitions.Add(Broken(path, [.. sink.Errors.Where(e => e.Message.Contains(path, StringComparison.Ordinal))]));
                continue;
            }
            var scene = LoadScene(path);
            errors.AddRange(scene.Errors);
            definitions.Add(scene.Value ?? Broken(path, scene.Errors));
            if (!scene.Ok)
            {
                failed.Add(path);
            }
        }
        BuildScenes = [.. entries.Select(e => e.Path)];
        return new BuildLoad(definitions, errors, failed);
    }

    private List<(string Path, bool Exists)> ReadBuildEntries(ErrorSink errors)
    {
        var scenes = new List<(string, bool)>();
        var full = Path.Combine(ContentDirectory, BuildFile);
        if (!File.Exists(full))
        {
            errors.Add(BuildFile, "", "", "missing: the build list names the scene files, the start scene first");
            return scenes;
        }
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadAllText(full, SafeFile.ContentLimit), ContentJson.DocumentOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add(BuildFile, "", "scenes", "expected { \"scenes\": [ \"scenes/Start.json\", ... ] }");
                return scenes;
            }
            foreach (var p in root.EnumerateObject().Where(p => p.Name != "scenes"))
            {
                errors.Add(BuildFile, "", p.Name, $"unknown key '{p.Name}' (expected scenes)");
            }
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                var field = $"scenes[{i++}]";
                if (item.ValueKind != JsonValueKind.String)
                {
                    errors.Add(BuildFile, "", field, $"expected a scene file's path, found {ValueText.Kind(item)}");
                    scenes.Add(($"<{field}>", false));
                }
                else if (!_context.Paths.TryResolvePath(item.GetString()!, out var path, out var scenePath, out var error))
                {
                    errors.Add(BuildFile, "", field, error!);
                    scenes.Add((item.GetString()!, false));
                }
                else if (scenes.Any(s => s.Item1 == path))
                {
                    errors.Add(BuildFile, "", field, $"'{path}' is listed twice");
                    scenes.Add((path + $" (#{i - 1})", false));
                }
                else if (!File.Exists(scenePath))
                {
                    errors.Add(BuildFile, "", field, $"missing scene file '{path}'");
                    scenes.Add((path, false));
                }
                else
                {
                    scenes.Add((path, true));
                }
            }
            if (i == 0)
            {
                errors.Add(BuildFile, "", "scenes", "the build list is empty");
            }
        }
        catch (JsonException e)
        {
            errors.Add(BuildFile, "", "", $"bad JSON: {ContentJson.Describe(e)}", (int?)e.LineNumber + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(BuildFile, "", "", $"cannot read the file: {e.Message}");
        }
        return scenes;
    }

    /// <summary>Reads and checks one scene file (path relative to the content folder).</summary>
    public ContentResult<SceneDefinition> LoadScene(string path)
    {
        var read = new HashSet<string>(StringComparer.Ordinal);
        var doc = DocumentReader.ReadFile(_context, path, isTemplate: false, out var errors, read);
        if (doc is null)
        {
            // Keep watching what the broken file was read from, so that fixing any of it is noticed.
            var key = NormalizeOrSelf(path);
            if (!_sceneFiles.TryGetValue(key, out var files))
            {
                _sceneFiles[key] = files = new HashSet<string>(StringComparer.Ordinal) { key };
            }
            files.UnionWith(read);
            files.UnionWith(errors.Select(e => e.File));
            return new ContentResult<SceneDefinition>(null, errors);
        }
        _sceneFiles[doc.File] = doc.Files;
        return new ContentResult<SceneDefinition>(new SceneDefinition(doc.SceneName, (game, _) => DocumentBuilder.BuildScene(game, this, doc)), errors);
    }

    /// <summary>The files a loaded scene was read from: the scene file, its templates (nested too) and assets.</summary>
    public IReadOnlySet<string> FilesOfScene(string path)
        => _sceneFiles.TryGetValue(NormalizeOrSelf(path), out var files) ? files : new HashSet<string>();

    /// <summary>Forgets what was read from <paramref name="path"/> (a template, asset or material file), so the next load reads it again.</summary>
    public void Invalidate(string path)
    {
        path = NormalizeOrSelf(path);
        _context.Paths.Forget();
        _context.Assets.Invalidate(path);
        _context.Templates.Invalidate(path);
    }

    /// <summary>A content-relative path in the form the loader keeps ('/' separators), or the text itself when it is not one.</summary>
    public string NormalizeOrSelf(string path) => _context.Paths.NormalizeOrSelf(path);

    // ---- templates ---------------------------------------------------------------------------------

    /// <summary>The template object of <paramref name="game"/> built from a template file (built on first use).</summary>
    internal SceneObject TemplateObject(Game game, ContentDocument template)
    {
        var objects = _templateObjects.GetValue(game, _ => new Dictionary<ContentDocument, SceneObject>(ReferenceEqualityComparer.Instance));
        if (!objects.TryGetValue(template, out var go) || go.IsDestroyed)
        {
            go = DocumentBuilder.BuildTemplate(game, this, template);
            objects[template] = go;
        }
        return go;
    }

    /// <summary>
    /// The template object a template file gives for <paramref name="game"/>, for code that clones
    /// templates by path (pools, tools). Problems are returned, nothing is built then.
    /// </summary>
    public ContentResult<SceneObject> LoadTemplate(Game game, string path)
    {
        var errors = new ErrorSink();
        var scope = new ReadScope { Context = _context, Errors = errors, File = path, Files = [] };
        var doc = _context.Templates.ReadFor(path, scope, "");
        return new ContentResult<SceneObject>(doc is null ? null : TemplateObject(game, doc), errors.Errors);
    }

    private static SceneDefinition Broken(string path, IReadOnlyList<ContentError> errors)
        => new(Path.GetFileNameWithoutExtension(path), (game, _) =>
        {
            foreach (var e in errors)
            {
                game.Log.Error(e.ToString());
            }
        });
}

/// <summary>The build list as loaded: one definition per listed scene, and every problem found.</summary>
public sealed record BuildLoad(IReadOnlyList<SceneDefinition> Scenes, IReadOnlyList<ContentError> Errors, IReadOnlyList<string> FailedScenes)
{
    public bool Ok => Errors.Count == 0;
}
