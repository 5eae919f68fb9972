using System.Numerics;
using Hookline.Engine.Physics;
using Hookline.Feel;
using Hookline.Tests.AppCore;
using Hookline.Tests.Flow;

namespace Hookline.Tests.Feel;

/// <summary>
/// Every shipped level, played headless: the aim marker shows its disc wherever a press would hook, and
/// a press where it shows the red cross (under a break in the ceiling) throws the short rope of a miss.
/// </summary>
public class MissUnderGapTests
{
    /// <summary>
    /// The levels, and whether their ceiling has a break before the end zone (the first level and the first
    /// kinematic one teach under one unbroken ceiling; a few later levels keep one, their idea lying elsewhere:
    /// two routes, a hammer, a low roof).
    /// </summary>
    public static TheoryData<string, bool> Levels()
    {
        var unbroken = new HashSet<string>
        {
            "Meadow.json", "LevelKinematic.json", "SunsetStrait.json", "Belfry.json", "CopperMine.json",
        };
        var data = new TheoryData<string, bool>();
        foreach (var level in CameraAtCrashTests.LevelFiles())
        {
            data.Add(level, !unbroken.Contains(level));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_press_under_a_gap_shows_the_cross_and_the_miss(string level, bool hasGap)
    {
        // Held a little under the ceiling, stepped back from the end zone until the marker shows its cross;
        // a spot where an obstacle stands ends the try, and the level starts again further back.
        float? z = null;
        while (true)
        {
            using var p = Started(level, out var aim, out var endZ);
            var player = p.Controller.player;
            var first = true; // the marker answers from the frame after the player has been put in place
            for (z ??= endZ - 2f; z > 0f; z -= 0.5f, first = false)
            {
                Hold(player, aim.ceilingHeight, z.Value);
                p.Game.RunFrame();
                if (!player.IsPlaying)
                {
                    break;
                }
                if (aim.cross!.SceneObject.Active)
                {
                    Assert.True(hasGap, $"{level}: a press at z {z} would hook nothing, in a level with one unbroken ceiling");
                    Assert.False(aim.marker!.SceneObject.Active, $"{level}: the disc and the cross both show at z {z}");
                    p.Input.Press(p.Game.Time.Frame + 1);
                    for (var i = 0; i < 3; i++)
                    {
                        Hold(player, aim.ceilingHeight, z.Value);
                        p.Game.RunFrame();
                    }
                    Assert.True(aim.ShowingMiss, $"{level}: the press under the gap at z {z} threw no missed rope");
                    Assert.False(player.Swing!.Roped);
                    return;
                }
                Assert.True(first || aim.marker!.SceneObject.Active, $"{level}: neither the disc nor the cross shows at z {z}");
            }
            if (z <= 0f)
            {
                Assert.False(hasGap, $"{level}: no place before the end zone where a press hooks nothing");
                return;
            }
            z -= 3f;
        }
    }

    private static Playground Started(string level, out AimMarker aim, out float endZ)
    {
        var p = new Playground(level); // a level started again is a new game
        PlaygroundTests.Play(p, "r2"); // the ball lets go of its start joint
        p.Game.RunFrames(8);
        aim = Assert.Single(p.Game.FindAll<AimMarker>());
        endZ = p.Game.FindAll<Collider>().Where(c => c.SceneObject.HasTag("end")).Min(c => c.Transform.Position.Z);
        return p;
    }

    private static void Hold(Hookline.Flow.PlayerBall player, float ceiling, float z)
    {
        player.Transform.Position = new Vector3(0f, ceiling - 5f, z);
        if (player.TryGet<Body>(out var body))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
