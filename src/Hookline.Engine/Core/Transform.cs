using System.Numerics;

namespace Hookline.Engine;

/// <summary>
/// Placement of a <see cref="SceneObject"/> and its place in the hierarchy. Rotations are quaternions;
/// Euler angles are in degrees and applied as a rotation about z, then x, then y
/// (see <see cref="EulerAngles"/>). World axes: y up, levels run along +z.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    [NonSerialized] private Transform? _parent;
    [NonSerialized] internal readonly List<Transform> ChildList = [];
    private static readonly List<Transform> _noSiblings = [];

    /// <summary>Raised after this transform is moved by code (not by the physics write-back).</summary>
    internal event Action<Transform>? Moved;

    public Transform? Parent => _parent;

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; NotifyMoved(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); NotifyMoved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; NotifyMoved(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            _localPosition = ToLocalOf(_parent, value);
            NotifyMoved();
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            NotifyMoved();
        }
    }

    /// <summary>World rotation as Euler angles in degrees (z, then x, then y), each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Approximate world scale (exact without skew from rotated non-uniform parents).</summary>
    public Vector3 WorldScale => _parent is null ? _localScale : _parent.WorldScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: use with Vector3.Transform).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = LocalMatrix;
            return _parent is null ? local : local * _parent.LocalToWorld;
        }
    }

    /// <summary>Local-to-parent matrix: scale, then rotation, then position.</summary>
    internal Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
        * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 ToWorldPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 ToLocalPoint(Vector3 world) => ToLocalOf(this, world);

    public Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 ToLocalDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOf(this);
        set
        {
            var list = Siblings();
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void MoveToLast()
    {
        var list = Siblings();
        list.Remove(this);
        list.Add(this);
    }

    public void MoveToFirst() => SiblingIndex = 0;

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent is not null && parent.SceneObject.IsTemplate != SceneObject.IsTemplate)
        {
            // A template is cloned, never run: a scene object inside one would be copied into every clone,
            // and a template inside a scene would be found and hooked like a scene object.
            Game.Log.Error($"Cannot parent {(SceneObject.IsTemplate ? "template" : "scene object")} '{Name}' under "
                + $"{(parent.SceneObject.IsTemplate ? "template" : "scene object")} '{parent.Name}'.");
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = WorldScale;
        var wasActive = SceneObject.ActiveInTree;

        Siblings().Remove(this);
        _parent = parent;
        if (parent is null)
        {
            SceneObject.Scene?.Roots.Add(this);
        }
        else
        {
            parent.ChildList.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene)
            {
                SceneObject.MoveToScene(parent.SceneObject.Scene);
            }
        }

        if (worldPositionStays)
        {
            _localPosition = ToLocalOf(parent, worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        NotifyMoved();
        SceneObject.OnHierarchyActivationMaybeChanged(wasActive);
    }

    public Transform? Find(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void SetParentRaw(Transform? parent) => _parent = parent;

    internal void SetLocalRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
    }

    /// <summary>Physics writes poses through here so that it does not see its own write as a user move.</summary>
    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = ToLocalOf(_parent, position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
    }

    private List<Transform> Siblings()
    {
        if (_parent is not null)
        {
            return _parent.ChildList;
        }
        return SceneObject.Scene?.Roots ?? _noSiblings;
    }

    // A move of a parent moves every descendant in the world, so each of them hears it too.
    private void NotifyMoved()
    {
        Moved?.Invoke(this);
        foreach (var c in ChildList)
        {
            c.NotifyMoved();
        }
    }

    /// <summary>A world point in the space of <paramref name="space"/> (the world when null).</summary>
    internal static Vector3 ToLocalOf(Transform? space, Vector3 world)
    {
        if (space is null)
        {
            return world;
        }
        if (Matrix4x4.Invert(space.LocalToWorld, out var inv))
        {
            return Vector3.Transform(world, inv);
        }
        // Scaled to zero on some axis (a pop-in starts there): no inverse, so undo the rotation and the
        // scale that is left rather than write NaN that would stay after the scale comes back.
        var d = Vector3.Transform(world - space.Position, Quaternion.Inverse(space.Rotation));
        var s = space.WorldScale;
        return new Vector3(SafeDiv(d.X, s.X), SafeDiv(d.Y, s.Y), SafeDiv(d.Z, s.Z));
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
