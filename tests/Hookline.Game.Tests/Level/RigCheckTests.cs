/*
 * Runs the content check, with the rig's own rules added, over a temporary copy of the shipped
 * content and looks at the errors it logs. The constructor makes the copy and a build file naming
 * Start.json and Copy.json; Copy.json doesn't exist until Check writes it. Each test edits the
 * text of Meadow.json in memory, by WithOverrides or a plain replacement, and hands it to Check,
 * which returns the error messages. xunit makes a new instance for each case, so each has its own
 * folder and log, and Dispose removes the folder.
 */
using System.Text.RegularExpressions;
using Hookline.Engine.Content;
using Hookline.Engine.Logging;
using Hookline.Level;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Level;

/// <summary>
/// The content check on a copy of the shipped content whose build holds the start scene and one level, a
/// copy of Morning Meadow with one piece of its rig switched off (or gone), as a level author might leave it.
/// </summary>
public sealed partial class RigCheckTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps cases that run side by side out of each other's folder.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "hookline-rig-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Capture keeps the entries that Check reads back. Nothing here clears them, so a second Check
    /// in one test would also return the errors of the first.
    /// </summary>
    private readonly Logger _log = new() { Capture = true, WriteToConsole = false };
    private readonly string _meadow;

    public RigCheckTests()
    {
        var shipped = ShippedContent.Directory();
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, file);
            if (relative.StartsWith("solutions", StringComparison.Ordinal))
            {
                continue;
            }
            // File.Copy doesn't make missing folders, so the target's folder is made first; the
            // call does nothing if it is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_copy, relative))!);
            File.Copy(file, Path.Combine(_copy, relative));
        }
        _meadow = File.ReadAllText(Path.Combine(shipped, "scenes", "Meadow.json"));
        File.WriteAllText(Path.Combine(_copy, ContentLoader.BuildFile), """{ "scenes": ["scenes/Start.json", "scenes/Copy.json"] }""");
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_copy, recursive: true);
    }

    /// <summary>
    /// Matches just the opening of the rig's placement, up to the comma after the template's path,
    /// so that overrides can be slipped in before its remaining members.
    /// </summary>
    [GeneratedRegex("""\{"template": "templates/LevelRig.json",""")]
    private static partial Regex RigPlacement();

    private string[] Check(string level)
    {
        File.WriteAllText(Path.Combine(_copy, "scenes", "Copy.json"), level);
        var code = ContentCheck.Run(_copy, _log, GameAssembly.Assembly, RigCheck.Problems);
        var errors = _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // Ties the exit code to the log in every test: 0 with no errors, 1 with one or more.
        Assert.Equal(errors.Length == 0 ? 0 : 1, code);
        return errors;
    }

    /// <summary>
    /// Puts an "overrides" object into the first rig placement: the key Aim/AimMarker with
    /// {"enabled": false} gives "overrides": {"Aim/AimMarker": {"enabled": false}}. Values go in as
    /// raw JSON. The text is a regex replacement, so a "$" in a key or value could be read as a
    /// group reference.
    /// </summary>
    private string WithOverrides(IEnumerable<(string Key, string Value)> overrides)
        => RigPlacement().Replace(_meadow,
            $$"""{"template": "templates/LevelRig.json", "overrides": {{{string.Join(", ", overrides.Select(o => $"\"{o.Key}\": {o.Value}"))}}},""", 1);

    [Fact]
    public void The_level_as_shipped_passes()
        => Assert.Empty(Check(_meadow));

    [Theory]
    [InlineData("Player/Ball/PlayerBall", "the level has no player")]
    [InlineData("Camera Rig/CameraFollow", "the level has no camera follow")]
    [InlineData("Hint Canvas/StartHint", "the level has no start hint")]
    [InlineData("Aim/AimMarker", "the level has no aim marker")]
    [InlineData("Player/Ball/PlayerCues", "the level has no player cues")]
    [InlineData("Player/Ball/Edge/ContrastEdge", "the level has no dark edge round the player")]
    [InlineData("Finish/End Zone/BoxCollider", "the level has no finish (a trigger tagged \"end\"")]
    [InlineData("Finish/Board/BoxCollider;Finish/Back Board/BoxCollider;Finish/Roof/BoxCollider", "the level has no finish (a solid collider tagged \"board\"")]
    [InlineData("Kill Zone/BoxCollider", "the level has no kill zone")]
    [InlineData("Level Feel/TimeWarp", "the level has no hit-stop and slow motion")]
    [InlineData("Level Feel/Rope Snap/RopeSnap", "the level has no rope snap")]
    [InlineData("Level Feel/Trail/SpeedTrail", "the level has no speed trail")]
    [InlineData("Level Feel/LevelStars", "the level has no stars")]
    public void A_level_with_a_piece_of_its_rig_switched_off_is_refused_naming_the_scene_and_the_piece(string piece, string words)
    {
        // A piece may be several components parted by ";": the board row switches off three
        // colliders together.
        var errors = Check(WithOverrides(piece.Split(';').Select(key => (key, """{"enabled": false}"""))));

        Assert.Contains(errors, e => e.StartsWith("scenes/Copy.json: ", StringComparison.Ordinal) && e.Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void A_kill_zone_that_stops_short_of_the_end_zone_is_refused()
    {
        // The collider stays enabled and only its size shrinks, so this tests the box's reach, not
        // its presence.
        var errors = Check(WithOverrides([("Kill Zone/BoxCollider", """{"fields": {"Size": [1, 1, 0.2]}}""")]));

        Assert.Contains(errors, e => e.Contains("the level has no kill zone (an obstacle trigger box under the whole course, from the start (z 0) to the end zone (z 55)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_without_the_rig_is_refused_for_every_piece_at_once()
    {
        // The parameters are matched up to their first closing brace, so they must hold no nested
        // object.
        var withoutRig = Regex.Replace(_meadow, """\{"template": "templates/LevelRig.json",\s*"parameters": \{[^}]*\}\},""", "");
        // Shows that the rig was really cut out; a pattern that matches nothing returns the text
        // unchanged.
        Assert.NotEqual(_meadow, withoutRig);

        var errors = Check(withoutRig);

        foreach (var piece in new[] { "player", "camera follow", "start hint", "aim marker", "finish", "kill zone", "rope snap", "stars" })
        {
            Assert.Contains(errors, e => e.StartsWith("scenes/Copy.json: ", StringComparison.Ordinal) && e.Contains($"has no {piece} ", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("#2a1f3a")] // a dark purple ball: its dark edge vanishes against it
    [InlineData("#3a3a3a")]
    public void A_player_colour_too_close_to_its_edge_is_refused(string colour)
    {
        // Depends on the meadow spelling its player colour exactly so; otherwise nothing is
        // replaced and the expected error never comes.
        var errors = Check(_meadow.Replace("\"color\": \"#ff8a1f\"", $"\"color\": \"{colour}\"", StringComparison.Ordinal));

        Assert.Contains(errors, e => e.StartsWith("scenes/Copy.json: the player's colour and its edge differ too little", StringComparison.Ordinal));
    }
}
