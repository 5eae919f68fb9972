using System.Numerics;
using Hookline.Engine;

namespace Tween;

/// <summary>Drives its own object's local rotation through Euler angles in degrees: the angles are interpolated, not the rotations.</summary>
public class RotationTween : Vector3Tween
{
    protected override void OnSetValue(Vector3 _val) => Transform.LocalRotation = Euler.ToQuaternion(_val);

    protected override void OnMoveValue(Vector3 _curr, Vector3 _target, float _nTime) => Transform.LocalRotation = Euler.ToQuaternion(Lerp(_curr, _target, _nTime));
}
