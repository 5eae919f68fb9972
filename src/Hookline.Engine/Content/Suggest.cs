namespace Hookline.Engine.Content;

/// <summary>Finds the known name closest to a misspelt one, for "did you mean" hints.</summary>
internal static class Suggest
{
    /// <summary>The closest candidate within a small edit distance (case differences count half), or null.</summary>
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestScore = int.MaxValue;
        foreach (var c in candidates)
        {
            var score = Distance(name, c);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        // Allow about one edit in three characters, so "limitVelocty" finds "limitVelocity" but "x" finds nothing.
        var limit = Math.Max(2, name.Length / 3) * 2;
        return bestScore <= limit ? best : null;
    }

    /// <summary>Keys that content once used under another name, old to new.</summary>
    private static readonly Dictionary<string, string> s_renamed = new(StringComparer.Ordinal)
    {
        ["SharedMaterial"] = "MaterialAsset",
        ["SharedMaterials"] = "MaterialAssets",
    };

    /// <summary>
    /// The hint for a key that is not among <paramref name="candidates"/>: its new name when the key was
    /// renamed and the new name is a candidate, else the closest candidate.
    /// </summary>
    public static string? ClosestKey(string name, IReadOnlyCollection<string> candidates)
        => s_renamed.TryGetValue(name, out var renamed) && candidates.Contains(renamed, StringComparer.Ordinal) ? renamed : Closest(name, candidates);

    /// <summary>Edit distance in half-steps: a change of case costs 1, any other edit 2.</summary>
    internal static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            prev[j] = j * 2;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i * 2;
            for (var j = 1; j <= b.Length; j++)
            {
                var sub = a[i - 1] == b[j - 1] ? 0 : char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 1 : 2;
                cur[j] = Math.Min(Math.Min(prev[j] + 2, cur[j - 1] + 2), prev[j - 1] + sub);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
