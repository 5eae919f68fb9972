using Hookline.Engine.Logging;

namespace Hookline.Replay;

/// <summary>
/// The solution files' part of <c>--check</c>: every file in content/solutions/ is read (through the
/// size-capped reader, so a pipe or a link to /dev/zero is refused, not waited on) and must be a level's
/// solution: valid, named after a level of the build list, and for that level. A solution recorded on an
/// older version of its level is a warning with the command that records it again, not a problem: levels
/// change before their solutions are recorded anew.
/// </summary>
public static class SolutionCheck
{
    /// <summary>Writes every problem to <paramref name="log"/> as an error, one a line; returns how many there were.</summary>
    public static int Run(string contentDirectory, IReadOnlyList<string> buildScenes, Logger log)
    {
        ArgumentNullException.ThrowIfNull(buildScenes);
        ArgumentNullException.ThrowIfNull(log);
        var folder = Path.Combine(contentDirectory, Solution.Folder);
        if (!Directory.Exists(folder) || buildScenes.Count == 0)
        {
            return 0; // no build list to check the solutions against: its own error says why
        }
        var levels = buildScenes.Skip(1).ToDictionary(ReplayContent.SceneName, s => s, StringComparer.Ordinal);
        var problems = 0;
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var shown = $"{Solution.Folder}/{Path.GetFileName(path)}";
            string? problem;
            try
            {
                var solution = Solution.Read(path);
                problem = !levels.TryGetValue(name, out var scene)
                    ? $"{shown}: there is no level '{name}' in the build list (levels: {string.Join(", ", levels.Keys)})."
                    : solution.Level != name
                        ? $"{shown}: level must be \"{name}\", the file's own name, not \"{solution.Level}\"."
                        : null;
                if (problem is null && solution.ContentHash != LevelHash.Of(contentDirectory, scene!))
                {
                    log.Warning($"{shown}: recorded on an older version of {name}; record it again with: {Solution.RecordCommand(name)}");
                }
            }
            catch (InvalidDataException e)
            {
                problem = e.Message.Replace(path, shown, StringComparison.Ordinal);
            }
            if (problem is not null)
            {
                problems++;
                log.Error(problem);
            }
        }
        return problems;
    }

}
