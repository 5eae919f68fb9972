/*
 * Replaces the whole local scale with each value the inherited tweener reports.
 */
using System.Numerics;

namespace Tween;

/// <summary>Drives its own object's local scale.</summary>
public class ScaleTween : Vector3Tween
{
    protected override void OnSetValue(Vector3 _val) => Transform.LocalScale = _val;

    /// <summary>
    /// A zero-length segment's infinite progress clamps to 1, jumping to _target.
    /// </summary>
    protected override void OnMoveValue(Vector3 _curr, Vector3 _target, float _nTime) => Transform.LocalScale = Lerp(_curr, _target, _nTime);
}
