/*
 * Writes the values the inherited tweener reports as absolute local positions, not offsets.
 */
using System.Numerics;

namespace Tween;

/// <summary>Drives its own object's local position.</summary>
public class PositionTween : Vector3Tween
{
    protected override void OnSetValue(Vector3 _val) => Transform.LocalPosition = _val;

    /// <summary>
    /// Lerp clamps progress, so 1.2 on a segment's last frame gives _target.
    /// </summary>
    protected override void OnMoveValue(Vector3 _curr, Vector3 _target, float _nTime) => Transform.LocalPosition = Lerp(_curr, _target, _nTime);
}
