using System.Globalization;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Flow;
using Hookline.Level;

namespace Hookline.Feel;

/// <summary>
/// Judges how a level was won, in stars: one for the win; one for a cleared course (every picture in it
/// burst and everything sliceable cut; a course with neither counts as cleared); one for the best
/// landing (on the board with the highest multiplier, or, where the boards carry none, a perfect
/// landing on the middle of a board). The win page asks it once, when it comes up; nothing runs per frame.
/// </summary>
public class LevelStars : Behaviour
{
    /// <summary>The landing's moments (where, and whether perfect); one in the scene when not set.</summary>
    public PlayerMoments? moments;

    /// <summary>The player's cues (which board it landed on); the level's player's when not set.</summary>
    public PlayerCues? cues;

    /// <summary>The stars earned, judged now: 0 before the player has landed on a board. A level with rules of its own overrides it.</summary>
    public virtual int Judge() => Judge(out _, out _, out _);

    /// <summary>The stars earned now, with each of the three tests.</summary>
    public int Judge(out bool won, out bool cleared, out bool bestLanding)
    {
        var player = LevelPlayer(Game);
        var c = cues.IsAlive() ? cues : player?.Get<PlayerCues>();
        var m = moments.IsAlive() ? moments : Game.FindFirst<PlayerMoments>();
        var board = c?.LandedOn;
        // Without cues the board is not known, only that it was reached: no best landing then.
        won = board.IsAlive() || (player is not null && player.ReachedBoard);
        cleared = won && CourseCleared(Game);
        bestLanding = board.IsAlive() && (BestBoardMultiplier(Game) is { } best
            ? Multiplier(board) == best
            : m is not null && m.Perfect);
        return !won ? 0 : 1 + (cleared ? 1 : 0) + (bestLanding ? 1 : 0);
    }

    /// <summary>
    /// The player of <paramref name="game"/>'s level: its game controller's. Looked up in that game, never
    /// through the static controller, which another game running beside it (the content check, the
    /// autoplayer's workers, tests) may hold.
    /// </summary>
    public static PlayerBall? LevelPlayer(Game game) => game.FindFirst<GameController>()?.player.OrNull();

    /// <summary>Every picture of the level has burst and every sliceable object is cut.</summary>
    public static bool CourseCleared(Game game)
    {
        foreach (var picture in game.FindAll<PixelShape>(includeInactive: true))
        {
            // A picture bursts once: its trigger is switched off at the hit.
            if (picture.TryGet<Collider>(out var trigger) && trigger.Enabled && picture.pixels.Count > 0)
            {
                return false;
            }
        }
        foreach (var sliceable in game.FindAll<Sliceable>(includeInactive: true))
        {
            // A cut object is put away and its two pieces take its place.
            if (sliceable.SceneObject.Active)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The highest multiplier a board of the level carries ("x10" on its label), or null when none carries one.</summary>
    public static int? BestBoardMultiplier(Game game)
    {
        int? best = null;
        foreach (var board in game.FindAll<LevelEndBoard>())
        {
            if (Multiplier(board.SceneObject) is { } m && (best is null || m > best))
            {
                best = m;
            }
        }
        return best;
    }

    /// <summary>The multiplier on a board's label ("x5" gives 5), or null for a board without one.</summary>
    public static int? Multiplier(SceneObject board)
    {
        if (!board.TryGet<LevelEndBoard>(out var end) || !end.text.IsAlive())
        {
            return null;
        }
        var label = end.text.Text.AsSpan().Trim();
        if (label.Length > 1 && (label[0] == 'x' || label[0] == 'X')
            && int.TryParse(label[1..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m))
        {
            return m;
        }
        return null;
    }
}
