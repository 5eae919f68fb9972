using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Hookline.Replay;

/// <summary>
/// A fingerprint of everything a level is made of: its scene file, every content file it names (templates,
/// materials, textures, meshes, animations), the files those name in turn, and project.json (gravity, the
/// physics step). A recorded solution stores it, so a level changed without re-recording is caught even
/// when the old touches happen to win still.
/// </summary>
public static partial class LevelHash
{
    [GeneratedRegex("\"([^\"\\\\]+\\.[A-Za-z0-9]+)\"")]
    private static partial Regex QuotedFile();

    /// <summary>The content files the level is made of, relative to the content folder, in order.</summary>
    public static IReadOnlyList<string> Files(string contentDirectory, string scenePath)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        if (File.Exists(Path.Combine(contentDirectory, "project.json")))
        {
            found.Add("project.json");
        }
        var pending = new Stack<string>();
        pending.Push(Normalise(scenePath));
        while (pending.Count > 0)
        {
            var file = pending.Pop();
            if (!found.Add(file) || !file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            foreach (Match m in QuotedFile().Matches(File.ReadAllText(Path.Combine(contentDirectory, file))))
            {
                var named = Normalise(m.Groups[1].Value);
                // Only files inside the content folder belong to a level.
                if (!found.Contains(named) && !named.Split('/').Contains("..") && File.Exists(Path.Combine(contentDirectory, named)))
                {
                    pending.Push(named);
                }
            }
        }
        return [.. found];
    }

    /// <summary>SHA-256 over every file of <see cref="Files"/>, name and bytes, as lowercase hex.</summary>
    public static string Of(string contentDirectory, string scenePath)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Files(contentDirectory, scenePath))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            var bytes = File.ReadAllBytes(Path.Combine(contentDirectory, file));
            // Line endings do not change a level: a checkout with CRLF hashes the same.
            sha.AppendData(file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? WithoutCarriageReturns(bytes) : bytes);
            sha.AppendData("\n"u8);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private static byte[] WithoutCarriageReturns(byte[] bytes) => [.. bytes.Where(b => b != (byte)'\r')];

    private static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');
}
