/*
 * Walks a start hint through the opening of a level with scripted input: menu, hanging on the
 * start joint, falling free, then on the first rope. The scene is built by hand with a swing, a
 * player and a label, and the hint's text is sampled after each frame. Changes alone are recorded,
 * so the final comparison covers the order of the hints as well as their texts.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Engine.UI;
using Hookline.Feel;
using Hookline.Flow;
using Hookline.Swing;
using Hookline.Tests.Flow;

namespace Hookline.Tests.Feel;

public class StartHintTests
{
    [Fact]
    public void The_hint_follows_the_first_moves_and_goes_for_good_with_the_first_rope()
    {
        var input = new ScriptedInput();
        using var game = Headless.Create(input);
        // Without gravity the ball does not fall away between the drop and the first rope.
        game.Settings.Gravity = Vector3.Zero;
        var ceiling = game.CreateObject("Ceiling");
        ceiling.Transform.Position = new Vector3(0f, 10.5f, 0f);
        // The underside is at 10, five units above the ball, and the length along z leaves room
        // for a rope thrown forward.
        ceiling.Add<BoxCollider>().Size = new Vector3(4f, 1f, 100f);

        var startHook = game.CreateObject("Start hook").Add<Body>();
        startHook.Transform.Position = new Vector3(0f, 9f, 0f);
        startHook.UseGravity = false;
        var ball = game.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        var body = ball.Add<Body>();
        var joint = ball.Add<Hinge>();
        // The ball begins on this joint, which is the hanging state the drop hint belongs to.
        joint.ConnectedBody = startHook;
        var hookTemplate = game.CreateTemplate("Hook").Add<Body>();
        hookTemplate.UseGravity = false;
        var swing = ball.Add<SwingBall>()
            .Set(nameof(SwingBall.ball), body).Set(nameof(SwingBall.rope), game.CreateObject("Rope").Transform).Set(nameof(SwingBall.connectedBodyPrefab), hookTemplate)
            .Set(nameof(SwingBall.ballJoint), joint).Set(nameof(SwingBall.limitVelocity), 20f).Set(nameof(SwingBall.Zoffest), 1f);
        var player = ball.Add<PlayerBall>();
        player.swingControlle = swing;
        var label = game.CreateObject("Label").Add<Text>();
        var hint = game.CreateObject("Hint").Add<StartHint>().Set(nameof(StartHint.player), player).Set(nameof(StartHint.swing), swing).Set(nameof(StartHint.text), label);

        var seen = new List<string?>();
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                game.RunFrame();
                // The count test also guards seen[^1] on an empty list, and lets a first value of
                // null be recorded.
                if (seen.Count == 0 || seen[^1] != hint.Showing)
                {
                    seen.Add(hint.Showing);
                }
            }
        }

        Frames(3);                                   // the main menu: play has not started
        player.Active(true);
        Frames(3);                                   // hanging on the start joint
        // Input is scheduled by absolute frame number, so the press and release both fall inside
        // the six frames run next.
        input.Press(game.Time.Frame + 2).Release(game.Time.Frame + 4);
        Frames(6);                                   // the tap drops it
        input.Press(game.Time.Frame + 2);
        Frames(4);                                   // the first rope hooks
        input.Release(game.Time.Frame).Press(game.Time.Frame + 3);
        Frames(6);                                   // free and roped again: no hint any more

        // A hint that came back on the second rope would add a fifth entry and fail here.
        Assert.Equal([null, hint.dropText, hint.ropeText, null], seen);
        Assert.False(label.SceneObject.Active);
    }
}
