/*
 * Drives animators through a headless game and checks which state they are in, how far it has run
 * and what the clip does to the object. Most tests set a bool parameter or call Play, step time
 * with RunFrame or Advance, and compare the result of Info with hand-computed values. Page builds
 * the shared on/off fixture, a fading group whose states follow the parameter "on". Time in a
 * state is counted in clip lengths, so 1 means played once and larger values mean it has gone on
 * since.
 */
using System.Numerics;
using Hookline.Engine.Animation;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.Animation;

public class AnimatorTests
{
    // 1/60 s frames; on and off clips of 0.5 s: 30 frames each.
    private static (Game Game, Animator Animator, UiGroup Group) Page()
    {
        var game = Headless.Create();
        game.Start();
        var page = game.CreateObject("Page");
        var group = page.Add<UiGroup>();
        var on = AnimationClip.Simple("FadeIn", AnimatedProperty.Alpha, Vector3.Zero, Vector3.One, 0.5f);
        var off = AnimationClip.Simple("FadeOut", AnimatedProperty.Alpha, Vector3.One, Vector3.Zero, 0.5f);
        var animator = page.Add<Animator>();
        animator.Controller = AnimatorController.OnOff(on, off, 0.5f);
        // Validate throws on a broken controller, so a mistake in this fixture shows up here and
        // not as an odd state later.
        animator.Controller.Validate();
        return (game, animator, group);
    }

    [Fact]
    public void On_off_cycle_reports_state_names_and_normalised_time_growing_past_one()
    {
        var (game, animator, group) = Page();
        using var owned = game;
        Assert.Equal(("Off", 0f), Info(animator));

        animator.SetBool("on", true);
        Assert.Equal("Off", Info(animator).Name); // transitions are taken by the next animator step
        // This step only takes the transition. The new state starts at 0 and gains no time until
        // the following frame, so the frame counts below start after it.
        game.RunFrame();
        Assert.Equal(("On", 0f), Info(animator));
        Assert.Equal(0f, group.Alpha);

        // 15 frames are 0.25 s, half of the 0.5 s clip, so both the time and the alpha stand at
        // 0.5.
        game.RunFrames(15);
        Assert.Equal(0.5f, Info(animator).Time, 3);
        Assert.Equal(0.5f, group.Alpha, 3);

        game.RunFrames(15);
        Assert.Equal(1f, Info(animator).Time, 3);
        // 60 frames in the state make 1 s, or 2 clip lengths. The alpha stays at the last key
        // because the clip doesn't loop.
        game.RunFrames(30);
        Assert.Equal(2f, Info(animator).Time, 3); // a single run keeps counting
        Assert.Equal(1f, group.Alpha);

        animator.SetBool("on", false);
        game.RunFrame();
        Assert.Equal(("Off", 0f), Info(animator));
        game.RunFrames(30);
        Assert.Equal(1f, Info(animator).Time, 3);
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void Turning_back_mid_transition_enters_the_other_state_from_its_start()
    {
        var (game, animator, _) = Page();
        using var owned = game;
        animator.SetBool("on", true);
        // The first frame enters On and the other nine play 0.15 s, about 0.3 of the clip. Turning
        // back must neither wait for the clip's end nor carry that 0.3 over into Off.
        game.RunFrames(10);
        animator.SetBool("on", false);
        game.RunFrame();
        Assert.Equal(("Off", 0f), Info(animator));
    }

    [Fact]
    public void Reactivating_the_object_restarts_from_the_default_state_and_parameters()
    {
        var (game, animator, _) = Page();
        using var owned = game;
        animator.SetBool("on", true);
        game.RunFrames(40);
        animator.SceneObject.Active = false;
        animator.SceneObject.Active = true;
        // No frame runs after the reactivation, so the reset has to happen while the object is
        // being activated.
        Assert.Equal(("Off", 0f), Info(animator));
        Assert.False(animator.GetBool("on"));
    }

    [Fact]
    public void Parameters_set_before_the_first_enable_are_kept()
    {
        using var game = Headless.Create();
        game.Start();
        var go = game.CreateObject("Page");
        // The object is inactive before the animator is added, so the first enable comes only with
        // Active = true below. That one must keep the parameter, unlike the reactivation in the
        // test above.
        go.Active = false;
        var animator = go.Add<Animator>();
        animator.Controller = AnimatorController.OnOff(new AnimationClip(), new AnimationClip(), 0.5f);
        animator.SetBool("on", true);
        go.Active = true;
        game.RunFrame();
        Assert.Equal("On", Info(animator).Name);
    }

    [Fact]
    public void Looping_state_wraps_its_clip_while_normalised_time_counts_runs()
    {
        using var game = Headless.Create();
        game.Start();
        var go = game.CreateObject("Coin");
        var pulse = AnimationClip.Simple("Pulse", AnimatedProperty.Scale, Vector3.One, new Vector3(2, 2, 2), 1f);
        var animator = go.Add<Animator>();
        animator.Controller = new AnimatorController { States = [new AnimatorState { Name = "Idle", Clip = pulse, Loop = true }] };
        // 1.25 s of a 1 s loop is one full run plus 0.25. The time reports 1.25, while the clip is
        // sampled at 0.25, which puts the scale a quarter of the way from 1 to 2. The two equal
        // numbers have different origins.
        animator.Advance(1.25f);
        Assert.Equal(1.25f, Info(animator).Time, 4);
        Assert.Equal(1.25f, go.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Position_offset_moves_a_child_relative_to_where_other_code_puts_it()
    {
        using var game = Headless.Create();
        game.Start();
        var root = game.CreateObject("Panel");
        var child = game.CreateObject("Title", root.Transform);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        var slide = AnimationClip.Simple("Slide", AnimatedProperty.PositionOffset, new Vector3(0, 100, 0), Vector3.Zero, 1f, "Title");
        var animator = root.Add<Animator>();
        animator.Controller = new AnimatorController { States = [new AnimatorState { Name = "In", Clip = slide }] };
        animator.Play("In");
        // Play applies the first key at once, with no step needed: (10, 0, 0) plus the offset (0,
        // 100, 0).
        Assert.Equal(new Vector3(10, 100, 0), child.Transform.LocalPosition);
        child.Transform.LocalPosition += new Vector3(5, 0, 0); // a tween moving it meanwhile
        // The child stands at (15, 100, 0) before this step. Only the animator's own offset may
        // go, leaving (15, 0, 0); writing back a remembered start position would lose the 5.
        animator.Advance(1f);
        Assert.Equal(new Vector3(15, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("default", "DefaultState 'Missing'")]
    [InlineData("to", "To 'Missing'")]
    [InlineData("parameter", "parameter 'open'")]
    public void Validate_names_the_broken_field(string broken, string expected)
    {
        var c = AnimatorController.OnOff(new AnimationClip(), new AnimationClip(), 1f, "PageAnim");
        // Each case spoils one field of a controller that is otherwise valid, so the message can
        // only come from that field.
        switch (broken)
        {
            case "default": c.DefaultState = "Missing"; break;
            case "to": c.Transitions[0].To = "Missing"; break;
            default: c.Transitions[0].Conditions[0].Parameter = "open"; break;
        }
        var e = Assert.Throws<InvalidDataException>(c.Validate);
        Assert.Contains("'PageAnim'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    private static (string Name, float Time) Info(Animator a)
    {
        var info = a.CurrentStatus(0);
        // Rounding hides the error that builds up from adding 1/60 s steps, so tests can compare
        // whole tuples exactly.
        return (info.Name, MathF.Round(info.NormalizedTime, 4));
    }
}
