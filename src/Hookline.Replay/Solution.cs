using System.Globalization;
using System.Text;
using System.Text.Json;
using Hookline.Engine.IO;

namespace Hookline.Replay;

/// <summary>
/// A level's recorded winning touches, kept in content/solutions/&lt;scene&gt;.json with the fingerprint of
/// the level they were recorded on and the play frame on which the win page came up.
/// <para>
/// The touches are anchored to the level's cycle (<see cref="LevelCycle"/>): they were recorded with PLAY
/// clicked <see cref="CyclePhase"/> frames into a cycle of <see cref="CycleFrames"/> frames counted from
/// the level's load. Played from any other moment, the player first hangs on its start until the cycle
/// is at that phase again (<see cref="TouchesAt"/>), and meets every moving part as it was recorded.
/// </para>
/// </summary>
public sealed record Solution(string Level, string ContentHash, int WonOnFrame, Touch[] Touches)
{
    /// <summary>Frames of the level's cycle when the touches were recorded; 0 for touches anchored to nothing.</summary>
    public int CycleFrames { get; init; }

    /// <summary>Frames into the cycle (counted from the level's load) at which PLAY was clicked when the touches were recorded.</summary>
    public int CyclePhase { get; init; }

    /// <summary>Frames to hang on the start after play starts <paramref name="framesSinceLoad"/> frames after the level's load, so that the cycle is at the recorded phase.</summary>
    public int WaitAt(long framesSinceLoad)
        => CycleFrames <= 0 ? 0 : (int)(((CyclePhase - framesSinceLoad) % CycleFrames + CycleFrames) % CycleFrames);

    /// <summary>The touches to play when play starts <paramref name="framesSinceLoad"/> frames after the level's load: the recorded ones after the wait.</summary>
    public Touch[] TouchesAt(long framesSinceLoad)
    {
        var wait = WaitAt(framesSinceLoad);
        return [.. Touches.Select(t => new Touch(t.Press + wait, t.Release + wait))];
    }

    /// <summary>The same touches anchored to <paramref name="cycle"/> as recorded with PLAY clicked <paramref name="framesSinceLoad"/> frames after the load.</summary>
    public Solution AnchoredTo(LevelCycle cycle, long framesSinceLoad)
    {
        ArgumentNullException.ThrowIfNull(cycle);
        return this with { CycleFrames = cycle.Frames, CyclePhase = (int)(framesSinceLoad % cycle.Frames) };
    }

    public const string Folder = "solutions";

    /// <summary>The command that records (or re-records) a level's solution, for messages and file headers.</summary>
    public static string RecordCommand(string level) => $"dotnet run -c Release --project tools/Hookline.Autoplay -- record {level}";

    public static string PathOf(string contentDirectory, string level) => Path.Combine(contentDirectory, Folder, level + ".json");

    /// <summary>Reads a solution file; a damaged one throws <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static Solution Read(string path)
    {
        JsonDocument doc;
        string text;
        try
        {
            // A solution is a few hundred bytes; a pipe or a link to /dev/zero in its place must not hang or fill memory.
            text = SafeFile.ReadAllText(path, SafeFile.SmallLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(path, "the file", "an object");
            }
            var level = Text(root, path, "level");
            var hash = Text(root, path, "contentHash");
            var won = Number(root, path, "wonOnFrame");
            var cycle = root.TryGetProperty("cycleFrames", out _) ? Number(root, path, "cycleFrames") : 0;
            var phase = root.TryGetProperty("cyclePhase", out _) ? Number(root, path, "cyclePhase") : 0;
            if (cycle < 0 || phase < 0 || (cycle > 0 && phase >= cycle))
            {
                throw Bad(path, "cyclePhase", "a whole number of frames from 0 to cycleFrames - 1 (and cycleFrames not negative)");
            }
            if (!root.TryGetProperty("touches", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw Bad(path, "touches", "a list of [press, release] frame pairs");
            }
            var touches = new List<Touch>();
            foreach (var pair in list.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                    || !WholeNumber(pair[0], out var press) || !WholeNumber(pair[1], out var release))
                {
                    throw Bad(path, $"touches[{touches.Count}]", "a [press, release] pair of frame numbers");
                }
                touches.Add(new Touch(press, release));
            }
            if (!Replay.Touches.IsOrdered(touches))
            {
                throw Bad(path, "touches", "touches in a finger's order (each release at or after its press, each press after the previous release, none before frame 0)");
            }
            return new Solution(level, hash, won, [.. touches]) { CycleFrames = cycle, CyclePhase = phase };
        }
    }

    /// <summary>Writes the solution atomically (a temporary file renamed over the old one).</summary>
    public void Write(string path)
    {
        var text = new StringBuilder();
        text.Append("// Recorded by the autoplayer; re-record with: ").Append(RecordCommand(Level)).Append('\n');
        text.Append("// Touches are [press, release] frames counted from the click on PLAY, cyclePhase frames into the level's\n");
        text.Append("// cycle; played from another moment they start once the cycle is there again (see docs/AUTOPLAY.md).\n");
        text.Append("{\n");
        text.Append("  \"level\": ").Append(JsonSerializer.Serialize(Level)).Append(",\n");
        text.Append("  \"contentHash\": ").Append(JsonSerializer.Serialize(ContentHash)).Append(",\n");
        text.Append("  \"wonOnFrame\": ").Append(WonOnFrame.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("  \"cycleFrames\": ").Append(CycleFrames.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("  \"cyclePhase\": ").Append(CyclePhase.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("  \"touches\": [");
        for (var i = 0; i < Touches.Length; i++)
        {
            text.Append(i == 0 ? "\n    " : i % 8 == 0 ? ",\n    " : ", ");
            text.Append(CultureInfo.InvariantCulture, $"[{Touches[i].Press}, {Touches[i].Release}]");
        }
        text.Append("\n  ]\n}\n");
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text.ToString()));
    }

    private static string Text(JsonElement root, string path, string field)
        => root.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad(path, field, "a text");

    private static int Number(JsonElement root, string path, string field)
        => root.TryGetProperty(field, out var v) && WholeNumber(v, out var n) ? n : throw Bad(path, field, "a whole number");

    private static bool WholeNumber(JsonElement e, out int n)
    {
        n = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out n);
    }

    private static InvalidDataException Bad(string path, string field, string expected) => new($"{path}: {field} must be {expected}.");
}
