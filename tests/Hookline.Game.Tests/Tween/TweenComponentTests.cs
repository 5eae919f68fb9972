/*
 * Runs the tween components in a headless game with quarter-second frames and one-second cycles,
 * then reads the property each one drives after a counted number of frames. Place assembles the
 * object while it is inactive and activates it last, which is what starts a tween set to run on
 * enable. Build turns a label from Components into a placed component, a delegate that reads its
 * target and the two values expected from it. The other tests cover wrapping, start and stop,
 * delay, cloning and missing set-up, and check values exactly because quarters add up without
 * rounding.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;
using Tween;

namespace Hookline.Tests.Tween;

public sealed class TweenComponentTests : IDisposable
{
    // Frames of 0.25 s over a 1 s cycle: the progress is 0.25, 0.5, ... exactly.
    private readonly Game _game = TweenerTests.Game(0.25);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own game
    /// and releases it here.
    /// </summary>
    public void Dispose() => _game.Dispose();

    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 0.5f);

    /// <summary>
    /// Red to Blue also changes alpha from 1 to 0.5, so halfway is (0.5, 0, 0.5, 0.75) and a tween
    /// that left alpha alone would be noticed.
    /// </summary>
    private static ColorKeyframe[] ColorKeys() => [new() { value = Red, nTime = 0 }, new() { value = Blue, nTime = 1 }];

    private static Vec3Keyframe[] VectorKeys(Vector3 a, Vector3 b) => [new() { value = a, nTime = 0 }, new() { value = b, nTime = 1 }];

    /// <summary>A tween component on a new object that also carries what it drives, its creation held back until it is set up.</summary>
    private T Place<T>(Action<T> configure, Action<SceneObject>? targets = null, bool active = true) where T : Component, new()
    {
        var go = _game.CreateObject(typeof(T).Name);
        // Set before the tween is added: on an active object it would be enabled with no keys or
        // duration yet.
        go.Active = false;
        // The driven component goes on before the tween, so it is present by the time the tween is
        // enabled.
        targets?.Invoke(go);
        var tween = go.Add<T>();
        configure(tween);
        go.Active = active;
        return tween;
    }

    /// <summary>
    /// These labels must match the cases in Build. "scale" has no case of its own and reaches the
    /// default branch, as a misspelt label would.
    /// </summary>
    public static TheoryData<string> Components() => ["image colour", "sprite colour", "text colour", "fill", "position", "rotation", "scale"];

    [Theory]
    [MemberData(nameof(Components))]
    public void Each_component_drives_its_own_target_halfway_and_then_exactly_to_the_end(string which)
    {
        var (read, half, end) = Build(which);
        _game.RunFrames(2); // progress 0.5
        Assert.Equal(half, read());
        _game.RunFrames(3); // progress 1.25 on the frame the segment ends: exactly the end value
        Assert.Equal(end, read());
    }

    /// <summary>
    /// Read is a delegate, so each call fetches the current value; Half and End are fixed. Values
    /// are boxed as object to let one test compare colours, numbers, vectors and quaternions by
    /// equality.
    /// </summary>
    private (Func<object> Read, object Half, object End) Build(string which)
    {
        switch (which)
        {
            case "image colour":
                var image = Place<ImageColorTween>(t => { t.keys = ColorKeys(); t.duration = 1; }, go => go.Add<Image>()).Get<Image>()!;
                return (() => image.Color, new Color(0.5f, 0, 0.5f, 0.75f), Blue);
            case "sprite colour":
                var sprite = Place<SpriteColorTween>(t => { t.keys = ColorKeys(); t.duration = 1; }, go => go.Add<SpriteRenderer>()).Get<SpriteRenderer>()!;
                return (() => sprite.Color, new Color(0.5f, 0, 0.5f, 0.75f), Blue);
            case "text colour":
                var text = Place<TextColorTween>(t => { t.keys = ColorKeys(); t.duration = 1; }, go => go.Add<Text>()).Get<Text>()!;
                return (() => text.Color, new Color(0.5f, 0, 0.5f, 0.75f), Blue);
            case "fill":
                // The keys run from 0.25 to 0.75, so the end value differs from the progress of 1
                // and raw progress written to the fill would fail.
                var fill = Place<ImageFillTween>(t => { t.keys = [new() { value = 0.25f, nTime = 0 }, new() { value = 0.75f, nTime = 1 }]; t.duration = 1; }, go => go.Add<Image>()).Get<Image>()!;
                return (() => fill.FillAmount, 0.5f, 0.75f);
            case "position":
                var moved = Place<PositionTween>(t => { t.keys = VectorKeys(Vector3.Zero, new Vector3(2, 4, -8)); t.duration = 1; }).Transform;
                return (() => moved.LocalPosition, new Vector3(1, 2, -4), new Vector3(2, 4, -8));
            case "rotation":
                // The angles are interpolated, not the rotations: halfway to a full turn is half a turn.
                var turned = Place<RotationTween>(t => { t.keys = VectorKeys(Vector3.Zero, new Vector3(0, 360, 0)); t.duration = 1; }).Transform;
                return (() => Round(turned.LocalRotation), Round(Euler.ToQuaternion(0, 180, 0)), Round(Euler.ToQuaternion(0, 360, 0)));
            default:
                // Wrapping does not disturb the end check: the way back begins in frame 6, after
                // the test's five frames.
                var scaled = Place<ScaleTween>(t => { t.keys = VectorKeys(Vector3.One, new Vector3(2)); t.duration = 1; t.wrap = true; }).Transform;
                return (() => scaled.LocalScale, new Vector3(1.5f), new Vector3(2));
        }
    }

    /// <summary>
    /// Five decimals absorb the float noise of the sines and cosines, which would break an exact
    /// comparison.
    /// </summary>
    private static Quaternion Round(Quaternion q) => new(MathF.Round(q.X, 5), MathF.Round(q.Y, 5), MathF.Round(q.Z, 5), MathF.Round(q.W, 5));

    [Fact]
    public void A_scale_tween_that_wraps_grows_then_shrinks_back()
    {
        var scaled = Place<ScaleTween>(t => { t.keys = VectorKeys(Vector3.One, new Vector3(2)); t.duration = 1; t.wrap = true; }).Transform;
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            _game.RunFrame();
            seen.Add(scaled.LocalScale.X);
        }
        // Each direction takes five frames. A segment ends when its time exceeds the duration, so
        // 1.0 s is still inside it and 1.25 s ends it on the same value; hence 2 and 1 each appear
        // twice.
        Assert.Equal([1.25f, 1.5f, 1.75f, 2f, 2f, 1.75f, 1.5f, 1.25f, 1f, 1f], seen);
    }

    [Fact]
    public void A_colour_tween_not_run_on_enable_waits_for_start_and_stop_leaves_the_colour()
    {
        var tween = Place<ImageColorTween>(t => { t.keys = ColorKeys(); t.duration = 1; t.runOnEnable = false; }, go => go.Add<Image>());
        var image = tween.Get<Image>()!;
        _game.RunFrames(3);
        // Three frames would have moved the colour to progress 0.75, so white shows that nothing
        // ran.
        Assert.Equal(Color.White, image.Color);

        tween.StopTween(); // before any start: nothing happens
        tween.StartTween();
        _game.RunFrames(2);
        tween.StopTween();
        // Left running, these two frames would have carried the colour on to Blue.
        _game.RunFrames(2);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.75f), image.Color);
    }

    [Fact]
    public void Re_enabling_a_position_tween_starts_again_from_its_first_key_after_the_delay()
    {
        var tween = Place<PositionTween>(t => { t.keys = VectorKeys(Vector3.Zero, new Vector3(4, 0, 0)); t.duration = 1; t.delay = 0.5f; });
        _game.RunFrames(3); // the delay ends in frame 2 (0.5 s), then a quarter and a half of the segment
        Assert.Equal(2f, tween.Transform.LocalPosition.X);

        // Off and on with no frame between: the restart comes from the enabling itself, and
        // disabling does not put the position back.
        tween.SceneObject.Active = false;
        tween.SceneObject.Active = true;
        _game.RunFrame(); // still in the new delay: the position stays where it was left
        Assert.Equal(2f, tween.Transform.LocalPosition.X);
        _game.RunFrame();
        Assert.Equal(1f, tween.Transform.LocalPosition.X); // the first key, then a quarter of the way
    }

    [Fact]
    public void Stopping_a_copy_never_stops_the_original()
    {
        var original = Place<PositionTween>(t => { t.keys = VectorKeys(Vector3.Zero, new Vector3(4, 0, 0)); t.duration = 1; t.wrap = true; });
        // The original is under way at x = 1 when it is copied. If disabling the copy stopped it
        // too, it would still be at 1 after the next frame instead of 2.
        _game.RunFrame();
        var copy = _game.Clone(original);
        copy.Enabled = false;
        _game.RunFrame();
        Assert.Equal(2f, original.Transform.LocalPosition.X);
    }

    [Fact]
    public void Without_keys_or_without_a_target_nothing_happens_and_nothing_is_reported()
    {
        // One component has a target but no keys, the other keys but no target.
        var empty = Place<ImageColorTween>(t => t.duration = 1, go => go.Add<Image>());
        var noImage = Place<ImageColorTween>(t => { t.keys = ColorKeys(); t.duration = 1; });
        _game.RunFrames(3);
        // Deactivating runs the disable path as well, for tweens that had nothing to drive.
        empty.SceneObject.Active = false;
        noImage.SceneObject.Active = false;

        Assert.Equal(Color.White, empty.Get<Image>()!.Color);
        Assert.Empty(_game.Log.Entries);
    }
}
