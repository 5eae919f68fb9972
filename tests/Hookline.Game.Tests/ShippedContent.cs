using Hookline.Engine.Content;

namespace Hookline.Tests;

/// <summary>The repository's content folder, for tests that play the shipped scenes.</summary>
internal static class ShippedContent
{
    public static string Directory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", ContentLoader.BuildFile);
            if (File.Exists(candidate))
            {
                return Path.GetDirectoryName(candidate)!;
            }
        }
        throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory);
    }
}
