using System.Globalization;
using System.Text;

namespace Hookline.Replay;

/// <summary>
/// One touch of a replay: pressed on frame <see cref="Press"/> and released on frame <see cref="Release"/>,
/// both counted from the frame in which play starts (frame 0 is the first frame after PLAY).
/// A press and a release on the same frame make and drop a rope within that frame.
/// </summary>
public readonly record struct Touch(int Press, int Release)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Press}-{Release}");
}

/// <summary>Touch sequences: their order rule and their short text form ("1-10,38-104,...").</summary>
public static class Touches
{
    /// <summary>
    /// Puts a sequence in order the way a finger must: no event before frame 0, every release at or after
    /// its press, every press after the previous release. Events pushed out of order move just far enough.
    /// </summary>
    public static Touch[] Ordered(IReadOnlyList<Touch> touches)
    {
        var result = new Touch[touches.Count];
        var earliest = 0;
        for (var i = 0; i < touches.Count; i++)
        {
            var press = Math.Max(touches[i].Press, earliest);
            var release = Math.Max(touches[i].Release, press);
            result[i] = new Touch(press, release);
            earliest = release + 1;
        }
        return result;
    }

    public static bool IsOrdered(IReadOnlyList<Touch> touches)
    {
        var earliest = 0;
        foreach (var t in touches)
        {
            if (t.Press < earliest || t.Release < t.Press)
            {
                return false;
            }
            earliest = t.Release + 1;
        }
        return true;
    }

    public static string Format(IReadOnlyList<Touch> touches)
    {
        var text = new StringBuilder();
        foreach (var t in touches)
        {
            if (text.Length > 0)
            {
                text.Append(',');
            }
            text.Append(t.ToString());
        }
        return text.ToString();
    }

    /// <summary>Reads "press-release,press-release,..."; throws <see cref="FormatException"/> naming the bad part.</summary>
    public static Touch[] Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var touches = new List<Touch>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split('-');
            if (pair.Length != 2
                || !int.TryParse(pair[0], NumberStyles.None, CultureInfo.InvariantCulture, out var press)
                || !int.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out var release))
            {
                throw new FormatException($"'{part}' is not a touch: write PRESS-RELEASE, two frame numbers.");
            }
            touches.Add(new Touch(press, release));
        }
        var result = touches.ToArray();
        if (!IsOrdered(result))
        {
            throw new FormatException($"'{text}' is out of order: each release at or after its press, each press after the previous release.");
        }
        return result;
    }
}
