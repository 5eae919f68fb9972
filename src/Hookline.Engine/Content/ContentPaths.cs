namespace Hookline.Engine.Content;

/// <summary>
/// Paths written in content files, resolved inside the content folder. A path is relative to the folder,
/// uses '/', and may not leave it: no absolute paths, no ".." past the top, no link pointing outside.
/// </summary>
internal sealed class ContentPaths
{
    private readonly string _root;
    private readonly Dictionary<string, (string Relative, string Full)> _resolved = new(StringComparer.Ordinal);

    public ContentPaths(string contentDirectory)
    {
        ContentDirectory = Path.GetFullPath(contentDirectory);
        _root = Path.TrimEndingDirectorySeparator(ContentDirectory) + Path.DirectorySeparatorChar;
    }

    public string ContentDirectory { get; }

    /// <summary>Forgets every resolved path (a file or link may have changed).</summary>
    public void Forget() => _resolved.Clear();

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

    /// <summary>Resolves a path written in a content file to its content-relative form and its full path; the error says why not.</summary>
    public bool TryResolvePath(string text, out string relative, out string full, out string? error)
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
}
