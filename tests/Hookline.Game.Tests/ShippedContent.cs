using System.Globalization;
using System.Text;
using System.Text.Json;
using Hookline.Engine.Content;

namespace Hookline.Tests;

/// <summary>The repository's content folder, for tests that play the shipped scenes.</summary>
internal static class ShippedContent
{
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string Directory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // The repository's content (beside tools/), not the copy the game's build puts beside its program.
            var candidate = Path.Combine(dir.FullName, "content", ContentLoader.BuildFile);
            if (File.Exists(candidate) && System.IO.Directory.Exists(Path.Combine(dir.FullName, "tools")))
            {
                return Path.GetDirectoryName(candidate)!;
            }
        }
        throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The recorded winning touches of the level at <paramref name="buildIndex"/> (content/solutions/), as a
    /// touch script counted from the click on PLAY: "p0,r58,p66,r181,...".
    /// </summary>
    public static string RecordedWin(int buildIndex)
    {
        var dir = Directory();
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, ContentLoader.BuildFile)), Relaxed);
        var scene = build.RootElement.GetProperty("scenes")[buildIndex].GetString()!;
        var path = Path.Combine(dir, "solutions", Path.GetFileNameWithoutExtension(scene) + ".json");
        using var solution = JsonDocument.Parse(File.ReadAllText(path), Relaxed);
        var script = new StringBuilder();
        foreach (var touch in solution.RootElement.GetProperty("touches").EnumerateArray())
        {
            script.Append(CultureInfo.InvariantCulture, $"{(script.Length > 0 ? "," : "")}p{touch[0].GetInt32()},r{touch[1].GetInt32()}");
        }
        return script.ToString();
    }
}
