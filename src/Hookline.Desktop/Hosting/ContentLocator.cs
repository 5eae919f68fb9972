namespace Hookline.Desktop.Hosting;

/// <summary>Finds the content folder: the one given, else the nearest content/ with a build list above the working folder, else the copy beside the program.</summary>
internal static class ContentLocator
{
    public static string? Find(string? given, string workingDirectory, string programDirectory)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }
        for (var dir = new DirectoryInfo(workingDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json")))
            {
                return candidate;
            }
        }
        var beside = Path.Combine(programDirectory, "content");
        return File.Exists(Path.Combine(beside, "build.json")) ? beside : null;
    }
}
