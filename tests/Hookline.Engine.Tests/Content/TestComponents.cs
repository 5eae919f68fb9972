/*
 * Supplies the components, data records and assets that content tests name in their JSON by type
 * and field. Because the loader finds members by reflection, their names and access levels are
 * part of what is tested: renaming a field here breaks the files that name it. AllKinds collects
 * the field kinds, SwingBase and ProbeSwing spread non-public fields over two levels of
 * inheritance, and CallReceiver turns bound calls into strings a test can compare.
 */
#pragma warning disable SYSLIB0050 // [Serializable] marks designer records here, as in the game
#pragma warning disable CS0649, IDE0044, CS0169 // fields are set by the content loader through reflection

using System.Numerics;
using Hookline.Engine.Audio;
using Hookline.Engine.Content;
using Hookline.Engine.Geometry;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// Values are single bits so they combine: Left and Top together are 1 + 4 = 5.
/// </summary>
[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

[Serializable]
public class Waypoint
{
    public string label = "unnamed";
    public Vector3 at;
    /// <summary>
    /// A waypoint can hold another, so data can nest to any depth; null ends the chain.
    /// </summary>
    public Waypoint? next;
}

[Serializable]
public class Track
{
    public AudioSource? source;
    public Waypoint[] points = [];
}

/// <summary>A colour set kept in a file of its own.</summary>
public sealed class Palette : DataAsset
{
    public Color[] colors = [];
    public string title = "";
}

/// <summary>A data class stored in a file without deriving from the asset base.</summary>
[Serializable]
public sealed class Tuning
{
    public float speed = 1;
    public int lives = 3;
}

/// <summary>Base with protected and private fields, as the swing components have.</summary>
public abstract class SwingBase : Behaviour
{
    protected Body? ball;
    protected Transform? rope;
    protected float limitVelocity = 10;
    /// <summary>
    /// Reflection on a derived type does not return a base class's private fields, so reaching this
    /// one through ProbeSwing means walking up to SwingBase. ZOffset lets a test read the result.
    /// </summary>
    private float Zoffest;

    public Body? SwingingBody => ball;
    public Transform? RopeShown => rope;
    public float SpeedCap => limitVelocity;
    public float ZOffset => Zoffest;
}

public class ProbeSwing : SwingBase
{
    protected Body? connectedBodyPrefab;
    public Body? HookTemplate => connectedBodyPrefab;
}

/// <summary>One field of every kind a file can set.</summary>
public sealed class AllKinds : Behaviour
{
    public int count;
    public long big;
    public byte small;
    public float ratio;
    public double precise;
    public bool flag;
    public string? text = "default";
    public Mood mood;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int[] numbers = [];
    public List<string> names = [];
    public Waypoint? point;
    public List<Waypoint> route = [];
    public Track? track;
    public SceneObject? other;
    /// <summary>
    /// Declared as a component, yet a file names an object: "Free" resolves to the Body on the
    /// object Free.
    /// </summary>
    public Body? body;
    public Transform? place;
    public SceneObject? template;
    public Body? templateBody;
    public Texture? texture;
    public Sprite? sprite;
    public Sprite? spriteRect;
    public AudioClip? clip;
    public Material? material;
    public Material? inlineMaterial;
    public Mesh? builtInMesh;
    public Mesh? objMesh;
    public Palette? palette;
    public Tuning? tuning;
    public Body[] bodies = [];
    public IClickHandler? clickHandler;
    /// <summary>
    /// Starts away from zero, so a load that reset fields it was not given would show up as 0.
    /// </summary>
    public float untouched = 42;
    [NonSerialized] public int runtimeOnly;
    /// <summary>
    /// Private but without NonSerialized, unlike the public field above it; Secret exposes what it
    /// ends up holding.
    /// </summary>
    private int m_Secret;

    public int Secret => m_Secret;

    /// <summary>What the creation hook saw, to show that fields are set before it runs.</summary>
    public int CountSeenOnAwake { get; private set; } = -1;

    /// <summary>
    /// If a file sets count to 7, this records 7 when fields are set first and 0 when they are not;
    /// -1 means the hook has not run.
    /// </summary>
    protected internal override void OnCreate() => CountSeenOnAwake = count;
}

/// <summary>Records the bound calls it receives.</summary>
public sealed class CallReceiver : Behaviour, IClickHandler
{
    public void OnClicked(PointerEvent eventData) => Calls.Add("click");

    public List<string> Calls { get; } = [];

    public void Hit() => Calls.Add("Hit");

    public void SetLevel(int level) => Calls.Add($"SetLevel({level})");

    public void SetTitle(string title) => Calls.Add($"SetTitle({title})");

    /// <summary>
    /// A bool is formatted with a capital, so the entry reads "SetSound(True)"; an enum, as in
    /// SetMood, is written by name.
    /// </summary>
    public void SetSound(bool on) => Calls.Add($"SetSound({on})");

    public void SetMood(Mood mood) => Calls.Add($"SetMood({mood})");

    public void Fail() => throw new InvalidOperationException("bound call failed");

    /// <summary>
    /// Not public, so a default reflection lookup by name does not find it; a "Hidden" entry proves
    /// that a call got here anyway.
    /// </summary>
    internal void Hidden() => Calls.Add("Hidden");
}

/// <summary>A component only code can make.</summary>
public sealed class NeedsArgument(int size) : Behaviour
{
    /// <summary>
    /// The constructor parameter leaves the class without a parameterless constructor, so it cannot
    /// be created from its type alone.
    /// </summary>
    public int Size => size;
}
