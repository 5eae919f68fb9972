using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Feel;
using Hookline.Flow;

namespace Hookline.Level;

/// <summary>
/// What every level must have besides its course, read off a level as it has loaded: the pieces the level
/// rig (templates/LevelRig.json) brings. The content check runs it on every level of the build list, so
/// a level that forgot a piece, or switched one off, is refused with the piece named.
/// </summary>
public static class RigCheck
{
    /// <summary>Where the rig's pieces come from, for the messages.</summary>
    public const string Rig = "templates/LevelRig.json";

    /// <summary>One line a missing or faulty piece; none when the level is complete.</summary>
    public static IReadOnlyList<string> Problems(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var problems = new List<string>();
        void Missing(string piece, string what) => problems.Add($"the level has no {piece} ({what}; the level rig {Rig} brings it)");

        var players = game.FindAll<PlayerBall>().Where(p => p.IsRunning).ToArray();
        if (players.Length != 1)
        {
            problems.Add(players.Length == 0
                ? $"the level has no player (a running PlayerBall; the level rig {Rig} brings it)"
                : $"the level has {players.Length} players (running PlayerBall components); it needs exactly one");
        }
        var player = players.Length == 1 ? players[0] : null;

        var follows = game.FindAll<CameraFollow>().Where(f => f.IsRunning && f.target.IsAlive()).ToArray();
        if (follows.Length == 0)
        {
            Missing("camera follow", "a running CameraFollow with a target");
        }
        if (!game.FindAll<StartHint>().Any(h => h.IsRunning && h.player.IsAlive() && h.text.IsAlive()))
        {
            Missing("start hint", "a running StartHint with its player and text");
        }
        if (!game.FindAll<AimMarker>().Any(a => a.IsRunning && (a.swing is not null || a.player.IsAlive())))
        {
            Missing("aim marker", "a running AimMarker with the player or its swing");
        }
        if (player is not null)
        {
            if (!player.SceneObject.Get<PlayerCues>().IsRunningOrNull())
            {
                Missing("player cues", "a running PlayerCues on the player, before its PlayerBall");
            }
            var edge = player.SceneObject.GetAllInChildren<ContrastEdge>().FirstOrDefault(e => e.IsRunning);
            if (edge is null)
            {
                Missing("dark edge round the player", "a running ContrastEdge under the player");
            }
            else if (edge.Contrast is not { } contrast)
            {
                problems.Add($"the player's edge '{edge.SceneObject.Name}' or the body it rings has no colour to compare");
            }
            else if (contrast < ContrastEdge.MinContrast)
            {
                problems.Add($"the player's colour and its edge differ too little to read on every sky: contrast {contrast:0.0}, at least {ContrastEdge.MinContrast:0.0} "
                    + "(a lighter player colour, or an edge of another brightness)");
            }
        }

        var ends = Triggers(game, "end").ToArray();
        if (ends.Length == 0)
        {
            Missing("finish", "a trigger tagged \"end\": the end zone");
        }
        if (!game.FindAll<Collider>().Any(c => c.IsRunning && !c.IsTrigger && c.SceneObject.HasTag("board")))
        {
            Missing("finish", "a solid collider tagged \"board\" past the end zone");
        }
        {
            // Without a player or an end zone, the course as the rig lays it out: from 0, 5 under the ceiling.
            var start = player?.Transform.Position ?? new Vector3(0f, 7.5f, 0f);
            var endZ = ends.Length > 0 ? ends.Max(e => e.Transform.Position.Z) : start.Z;
            var under = Triggers(game, "obstacle").OfType<BoxCollider>().Any(b => Covers(b, start, endZ));
            if (!under)
            {
                Missing("kill zone", $"an obstacle trigger box under the whole course, from the start (z {start.Z:0.#}) to the end zone (z {endZ:0.#})");
            }
        }
        // The level's feel (templates/feel/LevelFeel.json, which the rig places): a piece for each moment.
        foreach (var (piece, what, present) in new (string, string, bool)[]
        {
            ("hit-stop and slow motion", "a running TimeWarp", Running<TimeWarp>(game)),
            ("camera shake", "a running CameraShake", Running<CameraShake>(game)),
            ("crash and landing moments", "a running PlayerMoments", Running<PlayerMoments>(game)),
            ("rope snap", "a running RopeSnap", Running<RopeSnap>(game)),
            ("speed trail", "a running SpeedTrail", Running<SpeedTrail>(game)),
            ("stars", "a running LevelStars", Running<LevelStars>(game)),
        })
        {
            if (!present)
            {
                Missing(piece, what);
            }
        }
        return problems;
    }

    private static bool Running<T>(Game game) where T : Component => game.FindAll<T>().Any(c => c.IsRunning);

    private static bool IsRunningOrNull(this Component? c) => c is not null && c.IsRunning;

    private static IEnumerable<Collider> Triggers(Game game, string tag)
        => game.FindAll<Collider>().Where(c => c.IsRunning && c.IsTrigger && c.SceneObject.HasTag(tag));

    // A box as the rig places it, unturned: its world extent along z and its top.
    private static bool Covers(BoxCollider box, Vector3 start, float endZ)
    {
        var t = box.Transform;
        var centre = t.Position + box.Center * t.WorldScale;
        var half = box.Size * t.WorldScale * 0.5f;
        return centre.Z - half.Z <= start.Z && centre.Z + half.Z >= endZ && centre.Y + half.Y < start.Y;
    }
}
