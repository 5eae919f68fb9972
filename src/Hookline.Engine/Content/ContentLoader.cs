using System.Runtime.CompilerServices;
using System.Text;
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

    // Files: everything a template's read looked at, kept for a broken one too, so that fixing any of them is noticed.
    private readonly Dictionary<string, (ContentDocument? Doc, List<ContentError> Errors, int Height, HashSet<string> Files)> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _templateStack = [];

    // The tallest chain of templates below each template being read, one entry per level of _templateStack.
    private readonly List<int> _templateHeights = [];

    /// <summary>
    /// How deep templates may use templates. Real content nests a few levels; reading and building recurse
    /// once a level, so a chain thousands deep would overflow the stack.
    /// </summary>
    public const int MaxTemplateNesting = 64;
    private readonly ConditionalWeakTable<Game, Dictionary<ContentDocument, SceneObject>> _templateObjects = [];
    private readonly Dictionary<string, HashSet<string>> _sceneFiles = new(StringComparer.Ordinal);
    private readonly string _root;
    private readonly Dictionary<string, (string Relative, string Full)> _resolved = new(StringComparer.Ordinal);

    public ContentLoader(string contentDirectory, ComponentRegistry registry, ProjectSettings? settings = null)
    {
        ContentDirectory = Path.GetFullPath(contentDirectory);
        _root = Path.TrimEndingDirectorySeparator(ContentDirectory) + Path.DirectorySeparatorChar;
        Registry = registry;
        Settings = settings ?? new ProjectSettings();
        Assets = new AssetStore(this);
    }

    public string ContentDirectory { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>Tags and layers that scene files are checked against.</summary>
    public ProjectSettings Settings { get; }

    internal AssetStore Assets { get; }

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
                    errors.Add(BuildFile, "", field, $"expected a scene file's path, found {ValueReader.Kind(item)}");
                    scenes.Add(($"<{field}>", false));
                }
                else if (!TryResolvePath(item.GetString()!, out var path, out var scenePath, out var error))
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
        var doc = ReadDocument(path, isTemplate: false, out var errors, read);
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
        _resolved.Clear();
        Assets.Invalidate(path);
        foreach (var key in _templates.Where(t => t.Key == path || t.Value.Files.Contains(path) || t.Value.Errors.Any(e => e.File == path))
                     .Select(t => t.Key).ToList())
        {
            _templates.Remove(key);
        }
    }

    /// <summary>A content-relative path in the form the loader keeps ('/' separators), or the text itself when it is not one.</summary>
    public string NormalizeOrSelf(string path)
    {
        if (Path.IsPathRooted(path))
        {
            var full = Path.GetFullPath(path);
            return full.StartsWith(_root, StringComparison.Ordinal) ? full[_root.Length..].Replace(Path.DirectorySeparatorChar, '/') : path;
        }
        return TryResolvePath(path, out var normalized, out _, out _) ? normalized : path;
    }

    // ---- templates ---------------------------------------------------------------------------------

    /// <summary>The checked template a placement or field names; problems go to <paramref name="scope"/>, cycles included.</summary>
    internal ContentDocument? ReadTemplateFor(string text, ReadScope scope, string field, JsonElement? parameters = null)
    {
        if (!TryResolvePath(text, out var path, out var full, out var error))
        {
            scope.Error(field, error!);
            return null;
        }
        var key = path;
        if (parameters is { } given)
        {
            if (!GivenParametersFit(path, full, given, scope))
            {
                return null;
            }
            key = path + "?" + TemplateParameters.Signature(given);
        }
        if (_templateStack.Contains(path))
        {
            var cycle = string.Join(" → ", _templateStack.SkipWhile(p => p != path).Append(path));
            scope.Error(field, $"template cycle: {cycle}");
            return null;
        }
        if (!_templates.TryGetValue(key, out var entry))
        {
            if (!File.Exists(full))
            {
                scope.Error(field, $"missing template '{path}' (no such file under content/)");
                return null;
            }
            if (_templateStack.Count >= MaxTemplateNesting)
            {
                scope.Error(field, $"templates nest more than {MaxTemplateNesting} deep ({_templateStack[0]} → … → {path})");
                return null;
            }
            _templateStack.Add(path);
            _templateHeights.Add(0);
            try
            {
                var read = new HashSet<string>(StringComparer.Ordinal);
                var doc = ReadDocument(path, isTemplate: true, out var errors, read, parameters);
                entry = (doc, [.. errors], 1 + _templateHeights[^1], read);
            }
            finally
            {
                _templateStack.RemoveAt(_templateStack.Count - 1);
                _templateHeights.RemoveAt(_templateHeights.Count - 1);
            }
            // A cycle is a property of the path taken to the template, not of the template alone: keep it out of the cache.
            if (!entry.Errors.Any(e => e.Message.StartsWith("template cycle", StringComparison.Ordinal)))
            {
                _templates[key] = entry;
            }
        }
        // Templates read on their own earlier can still stack up into a chain too deep to build.
        if (_templateStack.Count + entry.Height > MaxTemplateNesting)
        {
            scope.Error(field, $"templates nest more than {MaxTemplateNesting} deep (through '{path}')");
            return null;
        }
        if (_templateHeights.Count > 0)
        {
            _templateHeights[^1] = Math.Max(_templateHeights[^1], entry.Height);
        }
        if (entry.Doc is null)
        {
            if (scope.Errors.FirstReport("template:" + key))
            {
                scope.Errors.AddRange(entry.Errors);
            }
            scope.Error(field, $"the template '{path}' cannot be used until its errors are fixed");
            return null;
        }
        return entry.Doc;
    }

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
        var scope = new ReadScope { Loader = this, Errors = errors, File = path, Files = [] };
        var doc = ReadTemplateFor(path, scope, "");
        return new ContentResult<SceneObject>(doc is null ? null : TemplateObject(game, doc), errors.Errors);
    }

    // ---- files and paths ---------------------------------------------------------------------------

    // A placement's values must be of parameters the template declares: checked against the file before it is read for them.
    private bool GivenParametersFit(string path, string full, JsonElement given, ReadScope scope)
    {
        if (given.ValueKind != JsonValueKind.Object)
        {
            scope.Error(TemplateParameters.Key, "expected an object of the template's parameter names and their values");
            return false;
        }
        string text;
        try
        {
            text = File.Exists(full) ? SafeFile.ReadAllText(full, SafeFile.ContentLimit) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // reading the template reports it
        }
        var declared = TemplateParameters.Declared(text);
        var fits = true;
        foreach (var p in given.EnumerateObject())
        {
            if (declared is null || !declared.ContainsKey(p.Name))
            {
                var hint = declared is null ? null : Suggest.Closest(p.Name, declared.Keys);
                scope.Error($"{TemplateParameters.Key}.{p.Name}", declared is null
                    ? $"the template '{path}' declares no parameters"
                    : $"the template '{path}' has no parameter '{p.Name}'" + (hint is null ? "" : $" (did you mean '{hint}'?)"));
                fits = false;
            }
        }
        return fits;
    }

    private ContentDocument? ReadDocument(string text, bool isTemplate, out IReadOnlyList<ContentError> errors, HashSet<string>? filesRead = null,
        JsonElement? parameters = null)
    {
        var sink = new ErrorSink();
        errors = sink.Errors;
        if (!TryResolvePath(text, out var path, out var full, out var error))
        {
            sink.Add(text, "", "", error!);
            return null;
        }
        string json;
        try
        {
            json = SafeFile.ReadAllText(full, SafeFile.ContentLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink.Add(path, "", "", $"cannot read the file: {e.Message}");
            return null;
        }
        if (isTemplate)
        {
            json = TemplateParameters.Apply(path, json, parameters, sink);
            if (sink.Count > 0)
            {
                return null;
            }
        }
        return DocumentReader.Read(this, path, json, isTemplate, sink, filesRead);
    }

    /// <summary>
    /// Resolves a path written in a content file. Paths are relative to the content folder, use '/', and
    /// may not leave the folder: no absolute paths, no ".." past the top, no link pointing outside.
    /// </summary>
    internal bool TryResolvePath(string text, out string relative, out string full, out string? error)
    {
        // A level names the same few assets thousands of times; the link check touches the disk.
        if (_resolved.TryGetValue(text, out var known))
        {
            (relative, full) = known;
            error = null;
            return true;
        }
        if (!ResolvePath(text, out relative, out full, out error))
        {
            return false;
        }
        _resolved[text] = (relative, full);
        return true;
    }

    private bool ResolvePath(string text, out string relative, out string full, out string? error)
    {
        relative = "";
        full = "";
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "an empty path";
            return false;
        }
        if (text.Contains('\\', StringComparison.Ordinal) || text.Contains('\0', StringComparison.Ordinal))
        {
            error = $"'{text}': write paths with '/'";
            return false;
        }
        if (Path.IsPathRooted(text) || text.StartsWith('~') || (text.Length > 1 && text[1] == ':'))
        {
            error = $"'{text}' is an absolute path; asset paths are relative to content/";
            return false;
        }
        full = Path.GetFullPath(Path.Combine(ContentDirectory, text));
        if (!full.StartsWith(_root, StringComparison.Ordinal))
        {
            error = $"'{text}' leaves the content folder; asset paths must stay inside content/";
            return false;
        }
        if (LinkProblem(full) is { } problem)
        {
            error = $"'{text}' {problem}";
            return false;
        }
        relative = full[_root.Length..].Replace(Path.DirectorySeparatorChar, '/');
        return true;
    }

    /// <summary>Why a link on the way to <paramref name="full"/> cannot be followed: it leads outside content/, or round in a loop; null when none does.</summary>
    private string? LinkProblem(string full)
    {
        try
        {
            // Check every level below the content folder, so a linked folder is caught as well as a linked file.
            for (var p = full; p.Length > _root.Length; p = Path.GetDirectoryName(p)!)
            {
                FileSystemInfo info = Directory.Exists(p) ? new DirectoryInfo(p) : new FileInfo(p);
                if (info.LinkTarget is null)
                {
                    continue;
                }
                if (IsLoop(p))
                {
                    return "is a loop of symbolic links (following them never reaches a file)";
                }
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !Path.GetFullPath(target.FullName).StartsWith(_root, StringComparison.Ordinal))
                {
                    return "is a link to a file outside content/";
                }
            }
        }
        catch (IOException)
        {
            return "is a link that cannot be followed";
        }
        return null;
    }

    /// <summary>Whether following the links from <paramref name="path"/> comes back to one already passed (or goes on past any real depth).</summary>
    private static bool IsLoop(string path)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var p = path; seen.Add(p);)
        {
            if (seen.Count > 40)
            {
                return true;
            }
            var target = new FileInfo(p).LinkTarget;
            if (target is null)
            {
                return false;
            }
            p = Path.GetFullPath(target, Path.GetDirectoryName(p)!);
        }
        return true;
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
