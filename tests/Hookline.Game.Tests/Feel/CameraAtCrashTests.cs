using System.Numerics;
using System.Text.Json;
using Hookline.Engine.Content;
using Hookline.Engine.Rendering;
using Hookline.Feel;
using Hookline.Tests.AppCore;
using Hookline.Tests.Flow;

namespace Hookline.Tests.Feel;

/// <summary>Every shipped level, played headless: what the camera does once the player has crashed.</summary>
public class CameraAtCrashTests
{
    public static TheoryData<string> Levels() => [.. LevelFiles()];

    /// <summary>The level scene files of content/build.json, in build order.</summary>
    public static string[] LevelFiles()
    {
        var dir = ShippedContent.Directory();
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, ContentLoader.BuildFile)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return [.. build.RootElement.GetProperty("scenes").EnumerateArray().Skip(1).Select(s => Path.GetFileName(s.GetString()!))];
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_camera_holds_at_the_crash_and_never_follows_the_dead_player_flung_off_the_course(string level)
    {
        using var p = new Playground(level);
        PlaygroundTests.Play(p, "");
        p.Game.RunFrames(30);
        var player = p.Player.Transform;
        var cues = p.Player.Get<PlayerCues>()!;
        var endZ = p.Game.FindAll<Engine.Physics.Collider>().Where(c => c.SceneObject.HasTag("end")).Max(c => c.Transform.Position.Z);

        // Into the kill zone, a third of the way along the course.
        player.Position = new Vector3(0f, -9.5f, endZ / 3f);
        Assert.True(p.Game.RunUntil(() => cues.CrashedInto is not null, 10), "the player never crashed into the kill zone");
        p.Game.RunFrames(240);
        var camera = Camera.Main(p.Game)!.Transform;
        var held = camera.Position;
        Assert.InRange(held.Z - cues.CrashPoint.Z, 0f, 4f); // the camera stands 2 behind what it follows

        // The dead body carried high and far past the end of the course, as a fling would throw it.
        for (var i = 0; i < 180; i++)
        {
            player.Position = new Vector3(0f, 60f, endZ + 400f);
            p.Game.RunFrame();
        }
        Assert.True(Vector3.Distance(held, camera.Position) < 0.01f, $"the camera moved from {held} to {camera.Position}");
    }
}
