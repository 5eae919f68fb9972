/*
 * Checks what a clone owns and what it shares with its original. Each test builds a template or a
 * live object in a headless game, fills a small behaviour with fields of chosen kinds, clones it,
 * then changes the copy and reads the original back. References to objects inside the cloned tree
 * must lead to their counterparts in the clone, while references outside it stay as they are.
 * Placement, the creation hook and inactive roots are covered too, and the last test covers
 * delayed destruction.
 */
using System.Numerics;
using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// A class instance held by a component, expected to be copied with its contents: setting 6 on
    /// the clone leaves 5 on the template.
    /// </summary>
    [Serializable]
    public sealed class Record
    {
        public int Value;
    }

    /// <summary>
    /// Has one field for each rule of copying: a reference inside the tree, one outside it, a list,
    /// a data object, a field marked as not serialized and a running routine.
    /// </summary>
    private sealed class Linker : Behaviour
    {
        public Transform? Child;
        public SceneObject? Outside;
        public List<int> Numbers = [];
        public Record Data = new();
        [NonSerialized] public int Runtime;
        public Routine? Running;
        /// <summary>
        /// Stays 0 on a template, whose hooks don't run, so a 1 on its clone means the hook ran
        /// exactly once there.
        /// </summary>
        public int CreateCount;

        protected internal override void OnCreate() => CreateCount++;
    }

    [Fact]
    public void Clone_copies_components_and_children_remaps_inner_references_and_copies_lists_by_value()
    {
        using var game = Headless.Create();
        game.Start();
        var outside = game.CreateObject("outside");
        var template = game.CreateTemplate("t");
        template.Tag = "ball";
        template.Layer = 3;
        var child = game.CreateObject("child", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var link = template.Add<Linker>();
        link.Child = child.Transform;
        link.Outside = outside;
        link.Numbers.Add(1);
        link.Data.Value = 5;
        link.Runtime = 9;
        var live = game.CreateObject("live").Add<Linker>();
        // The routine never ends, so it is still held in the field when the object is cloned.
        live.Running = live.StartRoutine(Forever());
        static System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
        Assert.Null(game.Clone(live).Running); // a clone never holds the original's routine
        Assert.Equal(0, link.CreateCount); // templates run no hooks

        var clone = game.Clone(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var copy = clone.Get<Linker>()!;
        Assert.Equal(1, copy.CreateCount);
        Assert.Equal(("ball", 3), (clone.Tag, clone.Layer));
        // Three checks work together: the reference has left the template's child, it is the
        // clone's own child, and that child sits at (10, 0, 0) + (0, 1, 0).
        Assert.NotSame(child.Transform, copy.Child);
        Assert.Same(clone.Transform.GetChild(0), copy.Child);
        Assert.Equal(new Vector3(10, 1, 0), copy.Child!.Position);
        Assert.Same(outside, copy.Outside);
        Assert.Equal(0, copy.Runtime);
        // The copy is changed first and the original read afterwards, because equal contents alone
        // would not reveal a shared list or data object.
        copy.Numbers.Add(2);
        copy.Data.Value = 6;
        Assert.Equal([1], link.Numbers);
        Assert.Equal(5, link.Data.Value);
        Assert.Equal(clone.Scene, game.Scenes.ActiveScene);
    }

    [Fact]
    public void Clone_under_a_parent_keeps_local_placement_and_an_inactive_template_root_clones_inactive()
    {
        using var game = Headless.Create();
        game.Start();
        var parent = game.CreateObject("p");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var template = game.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The template's local offset is kept under the new parent, giving (0, 5, 0) + (1, 0, 0) =
        // (1, 5, 0) in the world.
        var clone = game.Clone(template, parent.Transform);
        Assert.Equal(new Vector3(1, 5, 0), clone.Transform.Position);
        Assert.Same(parent.Transform, clone.Transform.Parent);

        // An inactive clone holds back its creation hook, so the count is 0 until the clone is
        // switched on and 1 afterwards.
        template.Active = false;
        template.Add<Linker>();
        var inactive = game.Clone(template);
        Assert.False(inactive.Active);
        Assert.Equal(0, inactive.Get<Linker>()!.CreateCount);
        inactive.Active = true;
        Assert.Equal(1, inactive.Get<Linker>()!.CreateCount);
    }

    [Fact]
    public void Cloning_a_live_child_with_no_parent_keeps_its_world_placement_and_remaps_references_inside_it()
    {
        using var game = Headless.Create();
        game.Start();
        var parent = game.CreateObject("p");
        parent.Transform.Position = new Vector3(0, 10, 0);
        // The parent moves, turns and scales at once, so copying only the local values would fail:
        // the original sits 2 units from the parent, not 1, and has a world scale of 2.
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var original = game.CreateObject("o", parent.Transform);
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        var grandchild = game.CreateObject("g", original.Transform);
        var link = original.Add<Linker>();
        link.Child = grandchild.Transform;
        link.Outside = parent;

        var clone = game.Clone(original);
        Assert.Null(clone.Transform.Parent);
        Assert.True(Vector3.Distance(original.Transform.Position, clone.Transform.Position) < 1e-4f, clone.Transform.Position.ToString());
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // dropped before comparing.
        Assert.True(MathF.Abs(Quaternion.Dot(original.Transform.Rotation, clone.Transform.Rotation)) > 1 - 1e-6f);
        Assert.True(Vector3.Distance(original.Transform.WorldScale, clone.Transform.LocalScale) < 1e-4f);
        var copy = clone.Get<Linker>()!;
        Assert.Same(clone.Transform.GetChild(0), copy.Child);
        // The parent is not part of the cloned tree, so the link still points at the original one.
        Assert.Same(parent, copy.Outside);
    }

    /// <summary>
    /// Mixes a reference with a plain value, so a struct can't simply be copied whole: its target
    /// must be remapped and its weight kept.
    /// </summary>
    [Serializable]
    public struct Slot
    {
        public Transform? Target;
        public int Weight;
    }

    private sealed class Holder : Behaviour
    {
        public Dictionary<string, int> Scores = new() { ["a"] = 1 };
        public HashSet<int> Seen = [1, 2];
        public Slot Single;
        public Slot[] Slots = [];
        public List<Slot> SlotList = [];
    }

    [Fact]
    public void Collections_and_structs_are_copied_by_value_with_references_into_the_clone_remapped()
    {
        using var game = Headless.Create();
        game.Start();
        var template = game.CreateTemplate("t");
        var child = game.CreateObject("c", template.Transform).Transform;
        var outside = game.CreateObject("outside").Transform;
        var h = template.Add<Holder>();
        h.Scores["b"] = 2;
        h.Single = new Slot { Target = child, Weight = 3 };
        h.Slots = [new Slot { Target = child, Weight = 1 }, new Slot { Target = outside, Weight = 2 }];
        h.SlotList = [new Slot { Target = child, Weight = 4 }];

        // Cloning a component clones the whole object it sits on and returns the matching
        // component of the clone.
        var copy = game.Clone(h);
        var copyChild = copy.Transform.GetChild(0);
        copy.Scores["c"] = 3;
        copy.Seen.Add(3);
        // The template keeps "a" and "b"; the "c" added to the copy must not reach it.
        Assert.Equal(2, h.Scores.Count);
        Assert.Equal(2, copy.Scores["b"]);
        // A hash set promises no order, so the values are sorted before comparing.
        Assert.Equal([1, 2], h.Seen.Order());
        Assert.Contains(3, copy.Seen);
        Assert.Same(copyChild, copy.Single.Target);
        Assert.Equal(3, copy.Single.Weight);
        Assert.Same(copyChild, copy.Slots[0].Target);
        // Two slots of the same array are treated differently: the first follows the child into
        // the clone, this one keeps its outside target.
        Assert.Same(outside, copy.Slots[1].Target);
        Assert.Same(copyChild, copy.SlotList[0].Target);
    }

    public enum Mood
    {
        Calm,
        Cross,
    }

    [Serializable]
    public struct Plain
    {
        public int A;
        public float B;
    }

    /// <summary>
    /// Carries no serializable mark, unlike the data types above, and the clone is expected to hold
    /// the very same instance.
    /// </summary>
    public sealed class SharedAsset
    {
    }

    /// <summary>
    /// Gives each kind of field its own member, so a copier that mishandles one kind fails on a
    /// single named check.
    /// </summary>
    private sealed class Everything : Behaviour
    {
        public float Speed;
        public Vector3 At;
        public Quaternion Turn = Quaternion.Identity;
        public Mood Mood;
        public bool Flag;
        public Color Tint;
        public Plain Numbers;
        public int? Maybe;
        public SharedAsset? Asset;
        /// <summary>
        /// The field can't be reassigned in ordinary code, yet the clone must end up with the same
        /// contents in a list of its own.
        /// </summary>
        public readonly List<int> Fixed = [];
        public readonly Transform[] Pointers = new Transform[1];
        private readonly double _fixedNumber = 7.5;

        public double FixedNumber => _fixedNumber;
    }

    [Fact]
    public void Fields_of_every_kind_are_copied_read_only_ones_too_and_shared_assets_stay_shared()
    {
        using var game = Headless.Create();
        game.Start();
        var template = game.CreateTemplate("t");
        var child = game.CreateObject("c", template.Transform).Transform;
        var e = template.Add<Everything>();
        e.Speed = 2.5f;
        e.At = new Vector3(1, 2, 3);
        e.Turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        e.Mood = Mood.Cross;
        e.Flag = true;
        e.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        e.Numbers = new Plain { A = 4, B = 5.5f };
        e.Maybe = 9;
        e.Asset = new SharedAsset();
        e.Fixed.Add(42);
        e.Pointers[0] = child;
        // A read-only plain field that differs from what a new component starts with.
        typeof(Everything).GetField("_fixedNumber", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(e, 8.25);

        // Several clones: the copy made for the type is used again, and each clone gets its own values.
        for (var i = 0; i < 3; i++)
        {
            var copy = game.Clone(e);
            Assert.Equal(2.5f, copy.Speed);
            Assert.Equal(new Vector3(1, 2, 3), copy.At);
            Assert.Equal(e.Turn, copy.Turn);
            Assert.Equal(Mood.Cross, copy.Mood);
            Assert.True(copy.Flag);
            Assert.Equal(e.Tint, copy.Tint);
            Assert.Equal(4, copy.Numbers.A);
            Assert.Equal(5.5f, copy.Numbers.B);
            Assert.Equal(9, copy.Maybe);
            Assert.Same(e.Asset, copy.Asset);
            Assert.Equal([42], copy.Fixed);
            Assert.NotSame(e.Fixed, copy.Fixed);
            Assert.Same(copy.Transform.GetChild(0), copy.Pointers[0]);
            Assert.Equal(8.25, copy.FixedNumber);
            // Sets 0, 1 and 2 in turn, none of them 2.5, so a value leaking back to the original
            // or into the next clone would be seen.
            copy.Speed = i;
            Assert.Equal(2.5f, e.Speed);
        }
    }

    [Fact]
    public void Delayed_destroy_happens_at_the_end_of_the_first_frame_past_the_delay()
    {
        using var game = Headless.Create();
        game.Start();
        var go = game.CreateObject("x");
        game.Destroy(go, 0.5f);
        // The object outlives 29 frames and goes in the 30th, which fits a step of 1/60 second:
        // 29/60 is about 0.483, and 30/60 reaches the 0.5 delay.
        game.RunFrames(29);
        Assert.True(go.IsAlive());
        game.RunFrame();
        Assert.False(go.IsAlive());
    }
}
