/*
 * Tweens one vector of a transform, either whole or along a single axis. Motion calls CaptureStart
 * once when the delay is over, then Apply at each step with the eased progress. Both reach the
 * transform through Read and Write, which select the same property.
 */
using System.Numerics;

namespace Hookline.Engine.Tweening;

internal enum TransformVector
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>A transform's position or scale, whole or one axis at a time.</summary>
internal sealed class Vector3Motion : Motion
{
    private readonly Transform _transform;
    private readonly TransformVector _property;
    /// <summary>
    /// With a single axis, only that component is used; the other two are ignored.
    /// </summary>
    private readonly Vector3 _target;
    private readonly int _axis; // −1: all three; 0, 1, 2: x, y or z alone
    private Vector3 _start;

    public Vector3Motion(TweenSystem system, Transform transform, TransformVector property, Vector3 target, float duration, int axis = -1)
        : base(system, transform, duration)
    {
        _transform = transform;
        _property = property;
        _target = target;
        _axis = axis;
    }

    private protected override void CaptureStart() => _start = Read();

    private protected override void Apply(int cycles, float eased)
    {
        if (_axis < 0)
        {
            // From 2 to 5 with cycles 2 and eased 0.5: 2 + 6 + 1.5 = 9.5, or 10 when snapping.
            var change = _target - _start;
            var v = _start + change * cycles + change * eased;
            Write(new Vector3(Snap(v.X), Snap(v.Y), Snap(v.Z)));
            return;
        }
        // One axis only: the other two are left to whoever else moves them.
        var from = _start[_axis];
        var delta = _target[_axis] - from;
        // Read afresh at each step, since writing back the start vector would undo changes made to
        // the other axes meanwhile.
        var current = Read();
        current[_axis] = Snap(from + delta * cycles + delta * eased);
        Write(current);
    }

    private Vector3 Read() => _property switch
    {
        TransformVector.Position => _transform.Position,
        TransformVector.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    /// <summary>
    /// Must pair with Read: a new TransformVector value without its own case in both would tween
    /// the scale.
    /// </summary>
    private void Write(Vector3 value)
    {
        switch (_property)
        {
            case TransformVector.Position:
                _transform.Position = value;
                break;
            case TransformVector.LocalPosition:
                _transform.LocalPosition = value;
                break;
            default:
                _transform.LocalScale = value;
                break;
        }
    }
}
