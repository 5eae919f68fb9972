using System.Text.Json;
using Hookline.Engine.IO;

namespace Hookline.Engine.Content;

/// <summary>
/// The template files read so far, each read and checked once (once per set of parameter values) and
/// shared until one of the files it was read from changes. Catches cycles and chains nested too deep.
/// </summary>
internal sealed class TemplateLibrary(ReadContext context)
{
    private readonly ReadContext _context = context;

    // Files: everything a template's read looked at, kept for a broken one too, so that fixing any of them is noticed.
    private readonly Dictionary<string, (ContentDocument? Doc, List<ContentError> Errors, int Height, HashSet<string> Files)> _templates = new(StringComparer.Ordinal);
    private readonly List<string> _templateStack = [];

    // The tallest chain of templates below each template being read, one entry per level of _templateStack.
    private readonly List<int> _templateHeights = [];

    /// <summary>Forgets every template read from <paramref name="path"/> or that reported an error in it.</summary>
    public void Invalidate(string path)
    {
        foreach (var key in _templates.Where(t => t.Key == path || t.Value.Files.Contains(path) || t.Value.Errors.Any(e => e.File == path))
                     .Select(t => t.Key).ToList())
        {
            _templates.Remove(key);
        }
    }

    /// <summary>The checked template a placement or field names; problems go to <paramref name="scope"/>, cycles included.</summary>
    public ContentDocument? ReadFor(string text, ReadScope scope, string field, JsonElement? parameters = null)
    {
        if (!_context.Paths.TryResolvePath(text, out var path, out var full, out var error))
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
            if (_templateStack.Count >= ContentLoader.MaxTemplateNesting)
            {
                scope.Error(field, $"templates nest more than {ContentLoader.MaxTemplateNesting} deep ({_templateStack[0]} → … → {path})");
                return null;
            }
            _templateStack.Add(path);
            _templateHeights.Add(0);
            try
            {
                var read = new HashSet<string>(StringComparer.Ordinal);
                var doc = DocumentReader.ReadFile(_context, path, isTemplate: true, out var errors, read, parameters);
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
        if (_templateStack.Count + entry.Height > ContentLoader.MaxTemplateNesting)
        {
            scope.Error(field, $"templates nest more than {ContentLoader.MaxTemplateNesting} deep (through '{path}')");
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

    // A placement's values must be of parameters the template declares: checked against the file before it is read for them.
    private static bool GivenParametersFit(string path, string full, JsonElement given, ReadScope scope)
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
}
