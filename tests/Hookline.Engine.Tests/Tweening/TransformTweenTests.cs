/*
 * Pins what tweens write to a transform's position, scale and rotation and to UI alpha as a game
 * advances by whole frames. A typical test starts a tween, runs a counted number of frames and
 * reads the property back, so durations and frame counts must be changed together. Checks of a
 * midpoint set a linear ease, because the default curve would give another value there. The later
 * tests turn to lifetime and limits: destroyed or inactive targets, delayed fades and eases that
 * overshoot.
 */
using System.Numerics;
using Hookline.Engine.Tweening;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.Tweening;

/// <summary>Tweens of transforms and UI alpha, run through a headless game a quarter second per frame.</summary>
public class TransformTweenTests
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to exactly one second; the exact
    /// equality checks on end values and the frame counts rely on this.
    /// </summary>
    private const float Frame = 0.25f;

    private static Game NewGame() => Headless.Create(frameTime: Frame);

    /// <summary>
    /// For values computed part way or through a parent, where rounding can creep in; unparented
    /// end values are mostly compared exactly instead.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same orientation (q and −q are the same).</summary>
    private static void AssertSameRotation(Vector3 expectedEuler, Quaternion actual)
    {
        // For unit quaternions the dot product is the cosine of half the angle between them, and
        // the absolute value makes q and −q equal. The limit of 1 - 1e-5 accepts a difference of
        // about half a degree.
        var dot = MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(expectedEuler), actual));
        Assert.True(dot > 1 - 1e-5f, $"expected {expectedEuler}, got {Euler.ToEuler(actual)}");
    }

    [Fact]
    public void Move_reaches_the_target_over_the_duration_and_stays()
    {
        using var game = NewGame();
        var t = game.CreateObject("mover").Transform;
        t.Position = new(0, 1, 0);
        var tween = t.TweenPosition(new(4, 1, 8), 1f).Ease(Ease.Linear);

        game.RunFrames(2);
        AssertNear(new(2, 1, 4), t.Position);
        game.RunFrames(2);
        Assert.Equal(new(4, 1, 8), t.Position);
        Assert.False(tween.IsActive);

        // A finished tween must let go of its target: if it still wrote its end value, the
        // position would return to (4, 1, 8) within these three frames.
        t.Position = Vector3.Zero;
        game.RunFrames(3);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    [Fact]
    public void World_and_local_moves_differ_under_a_moved_parent()
    {
        using var game = NewGame();
        var parent = game.CreateObject("parent").Transform;
        parent.Position = new(10, 0, 0);
        var world = game.CreateObject("world", parent).Transform;
        var local = game.CreateObject("local", parent).Transform;

        world.TweenPosition(new(1, 2, 3), 0.5f);
        local.TweenLocalPosition(new(1, 2, 3), 0.5f);
        game.RunFrames(2);

        AssertNear(new(1, 2, 3), world.Position);
        // The local target is offset by the parent at x = 10, so it ends at world x = 11, while
        // the world tween lands on x = 1 under the same parent.
        AssertNear(new(11, 2, 3), local.Position);
    }

    [Fact]
    public void One_axis_moves_leave_the_other_axes_to_others()
    {
        using var game = NewGame();
        var t = game.CreateObject("mover").Transform;
        t.TweenPositionY(4f, 1f).Ease(Ease.Linear);
        t.TweenLocalPositionZ(-8f, 1f).Ease(Ease.Linear);

        game.RunFrames(2);
        t.Position = new(5, t.Position.Y, t.Position.Z); // someone else owns x
        game.RunFrames(2);

        // Both tweens wrote twice more after x was set to 5. Had either one written a whole vector
        // remembered from its start, x would be back at 0.
        Assert.Equal(new(5, 4, -8), t.Position);
    }

    [Fact]
    public void Scale_tweens_the_local_scale()
    {
        using var game = NewGame();
        var parent = game.CreateObject("parent").Transform;
        // The doubled parent tells local from world scale: reaching (1, 3, 5) in world scale would
        // leave a local scale of (0.5, 1.5, 2.5).
        parent.LocalScale = new(2, 2, 2);
        var t = game.CreateObject("child", parent).Transform;

        t.TweenScale(new Vector3(1, 3, 5), 0.5f);
        game.RunFrames(2);
        Assert.Equal(new(1, 3, 5), t.LocalScale);

        // The single-number overload drives the three axes to one value, here from the uneven
        // scale left by the first tween.
        t.TweenScale(0.5f, 0.5f);
        game.RunFrames(2);
        Assert.Equal(new(0.5f, 0.5f, 0.5f), t.LocalScale);
    }

    // Start x angle, target x angle, mode, and the x angle half way (linear).
    [Theory]
    [InlineData(350f, -10f, Turn.Shortest, 350f)] // the same orientation: no turn at all
    [InlineData(350f, -10f, Turn.Full, 170f)] // the numbers differ by a full turn
    [InlineData(350f, 10f, Turn.Shortest, 0f)] // 20 degrees forward through 0
    [InlineData(350f, 10f, Turn.Full, 180f)] // 340 degrees backwards
    [InlineData(10f, 270f, Turn.Shortest, -40f)] // shorter backwards (−100) than forwards (260)
    [InlineData(0f, 720f, Turn.Full, 360f)] // two whole turns
    public void Rotation_modes_choose_the_way_round(float from, float to, Turn mode, float halfWay)
    {
        using var game = NewGame();
        var t = game.CreateObject("spinner").Transform;
        t.EulerAngles = new(from, 0, 0);
        t.TweenRotation(new(to, 0, 0), 1f, mode).Ease(Ease.Linear);

        game.RunFrames(2);
        // The half-way check tells the modes apart. From 350 to 10 both end at the same
        // orientation, but Shortest passes 0 (350 + 10) and Full passes 180 (350 - 170).
        AssertSameRotation(new(halfWay, 0, 0), t.Rotation);
        game.RunFrames(2);
        AssertSameRotation(new(to, 0, 0), t.Rotation);
    }

    [Fact]
    public void Half_turn_in_fast_mode_goes_the_way_its_numbers_say()
    {
        using var game = NewGame();
        var t = game.CreateObject("button").Transform;
        // Both ways round are equally long for 180 degrees, so the shortest arc alone does not
        // decide. The sign of the number must: half way is +90, and −90 would give a dot product
        // of 0 and fail.
        t.TweenRotation(new(0, 0, 180), 1f).Ease(Ease.Linear);

        game.RunFrames(2);

        AssertSameRotation(new(0, 0, 90), t.Rotation);
    }

    [Fact]
    public void Fast_rotation_takes_the_shortest_arc_between_any_two_orientations()
    {
        // Read back, (180, 0, 0) comes out as (0, 180, 180): an interpolation of the angles' numbers
        // would wander; the shortest turn from it to (170, 0, 0) is 10 degrees about x.
        using var game = NewGame();
        var t = game.CreateObject("spinner").Transform;
        t.EulerAngles = new(180, 0, 0);
        t.TweenRotation(new(170, 0, 0), 1f).Ease(Ease.Linear);

        game.RunFrames(2);

        AssertSameRotation(new(175, 0, 0), t.Rotation);
    }

    [Fact]
    public void Local_rotation_is_relative_to_the_parent()
    {
        using var game = NewGame();
        var parent = game.CreateObject("parent").Transform;
        // With the parent turned 90 degrees about y, a local 45 adds up to a world 135, while the
        // world tween must still end at 45.
        parent.EulerAngles = new(0, 90, 0);
        var world = game.CreateObject("world", parent).Transform;
        var local = game.CreateObject("local", parent).Transform;

        world.TweenRotation(new(0, 45, 0), 0.5f);
        local.TweenLocalRotation(new(0, 45, 0), 0.5f);
        game.RunFrames(2);

        AssertSameRotation(new(0, 45, 0), world.Rotation);
        AssertSameRotation(new(0, 135, 0), local.Rotation);
    }

    [Theory]
    [InlineData(Turn.Shortest)]
    [InlineData(Turn.Full)]
    public void Incremental_rotation_keeps_turning(Turn mode)
    {
        using var game = NewGame();
        var t = game.CreateObject("spinner").Transform;
        // Incremental passes start where the previous one ended: three full passes give 300 and
        // half of the fourth adds 50, making 350. Passes that restarted from 0 would show 50 here.
        t.TweenRotation(new(0, 0, 100), 0.5f, mode).Ease(Ease.Linear).Loop(-1, LoopType.Incremental);

        game.RunFrames(7); // 3.5 passes

        AssertSameRotation(new(0, 0, 350), t.Rotation);
    }

    [Fact]
    public void Snapping_rounds_every_value_to_whole_units()
    {
        using var game = NewGame();
        var t = game.CreateObject("mover").Transform;
        var xs = new List<float>();
        // The step callback runs after the value is written, so it reads the snapped position. The
        // raw step is 10 / 8 = 1.25 per frame, and 2.5 must give 3, where rounding halves to even
        // would give 2.
        t.TweenPosition(new(10, -3, 0), 2f).Ease(Ease.Linear).Snap().OnStep(() => xs.Add(t.Position.X));
        var floats = new List<float>();
        Tweens.Float(game, 0f, 1f, 1f, floats.Add).Snap().Ease(Ease.Linear);

        game.RunFrames(8);

        Assert.Equal([1f, 3f, 4f, 5f, 6f, 8f, 9f, 10f], xs); // 1.25, 2.5, 3.75, ... rounded (halves away from 0)
        Assert.Equal(new(10, -3, 0), t.Position);
        // The raw values are 0.25, 0.5, 0.75 and 1.
        Assert.Equal([0f, 1f, 1f, 1f], floats);
    }

    [Fact]
    public void Destroyed_target_ends_its_tween_silently()
    {
        using var game = NewGame();
        var go = game.CreateObject("doomed");
        var completions = 0;
        var tween = go.Transform.TweenPosition(new(8, 0, 0), 1f).Ease(Ease.Linear).OnDone(() => completions++);
        // This tween only calls a delegate and has no target object to watch; `TiedTo` is what
        // makes it end with the object.
        var linked = Tweens.Float(game, 0, 1, 1, _ => { }).TiedTo(go).OnDone(() => completions++);

        game.RunFrame();
        game.Destroy(go);
        var where = go.Transform.Position;
        // Eight frames are twice the duration, so a tween that had survived would have moved the
        // transform and raised the completion count by now.
        game.RunFrames(8);

        Assert.Equal(where, go.Transform.Position);
        Assert.False(tween.IsActive);
        Assert.False(linked.IsActive);
        Assert.Equal(0, completions);
        Assert.Empty(game.Log.Entries);
        Assert.Equal(0, game.Tweens.ActiveCount);
    }

    [Fact]
    public void Completion_may_destroy_the_object_that_other_tweens_still_drive()
    {
        // A one-pass move that destroys its object when done, beside an endless scale on it.
        using var game = NewGame();
        var go = game.CreateObject("pickup");
        // The move ends in the second frame, so the object is destroyed from inside a completion
        // callback while the scale tween on it is still active. That tween loops without end, so
        // it can leave the active count only because its target is gone.
        go.Transform.TweenPositionY(2f, 0.5f).OnDone(() => game.Destroy(go));
        var pulse = go.Transform.TweenScale(1.5f, 0.25f).Loop(-1, LoopType.Yoyo);

        game.RunFrames(4);

        Assert.False(go.IsAlive());
        Assert.False(pulse.IsActive);
        Assert.Equal(0, game.Tweens.ActiveCount);
        Assert.Empty(game.Log.Entries);
    }

    [Fact]
    public void Inactive_target_keeps_being_tweened()
    {
        using var game = NewGame();
        var go = game.CreateObject("hidden");
        var completions = 0;
        go.Transform.TweenPosition(new(8, 0, 0), 1f).OnDone(() => completions++);

        // Deactivating the object does not pause its tweens: the move still reaches its end and
        // completes once.
        go.Active = false;
        game.RunFrames(4);

        Assert.Equal(new(8, 0, 0), go.Transform.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Fade_from_a_value_sets_it_at_once_and_keeps_it_as_the_start()
    {
        using var game = NewGame();
        var image = game.CreateObject("item").Add<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.9f);

        image.TweenAlpha(0f, 1f, 1f).Ease(Ease.Linear).Delay(0.5f);
        // The start value is applied by the call itself, before any frame and in spite of the
        // delay, so the old alpha of 0.9 does not show while waiting.
        Assert.Equal(0f, image.Color.A);

        game.RunFrame();
        image.Color = image.Color.WithAlpha(0.7f); // changed during the delay: the given start still holds
        game.RunFrames(2);

        // Three frames make 0.75 s; less the 0.5 s delay, a quarter of the fade has run, so alpha
        // is 0.25. Reading the start again after the delay would give 0.7 + 0.3 × 0.25 = 0.775.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }

    [Fact]
    public void Fade_keeps_alpha_within_0_and_1_even_with_an_overshooting_ease()
    {
        using var game = NewGame();
        var image = game.CreateObject("item").Add<Image>();
        image.Color = image.Color.WithAlpha(0.5f);
        var group = game.CreateObject("group").Add<UiGroup>();
        var alphas = new List<float>();
        // OutBack reaches about 1.088 half way, which from 0.5 to 1 would be an alpha of 1.044
        // without the limit.
        image.TweenAlpha(1f, 1f).Ease(Ease.OutBack).OnStep(() => alphas.Add(image.Color.A));
        group.TweenAlpha(1f, 0f, 1f).Ease(Ease.InBack);

        game.RunFrames(4);

        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(0f, group.Alpha);
    }
}
