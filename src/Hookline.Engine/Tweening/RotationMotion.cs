using System.Numerics;

namespace Hookline.Engine.Tweening;

/// <summary>A transform's world or local rotation towards target Euler angles (see <see cref="Turn"/>).</summary>
internal sealed class RotationMotion : Motion
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    private readonly Transform _transform;
    private readonly bool _world;
    private readonly Vector3 _targetEuler;
    private readonly Turn _mode;

    // Fast: the turn from start to target as an axis and an angle (radians, 0..π, a hair more for exact half turns).
    private Quaternion _startRotation;
    private Vector3 _axis = Vector3.UnitY;
    private float _angle;

    // Turn.Full: the start angles as read back.
    private Vector3 _startEuler;

    public RotationMotion(TweenSystem system, Transform transform, bool world, Vector3 targetEuler, float duration, Turn mode)
        : base(system, transform, duration)
    {
        _transform = transform;
        _world = world;
        _targetEuler = targetEuler;
        _mode = mode;
    }

    private protected override void CaptureStart()
    {
        var start = _world ? _transform.Rotation : _transform.LocalRotation;
        if (_mode == Turn.Full)
        {
            _startEuler = Euler.ToEuler(start);
            return;
        }
        _startRotation = start;
        var turn = Quaternion.Normalize(Euler.ToQuaternion(_targetEuler) * Quaternion.Inverse(start));
        // q and −q are the same orientation; the one with w ≥ 0 is the turn of at most half a circle.
        // The tolerance keeps an exact half turn (w ≈ 0 either side by rounding) on the side its
        // numbers give, so 0° → 180° spins forward rather than by the rounding's whim.
        if (turn.W < -1e-5f)
        {
            turn = -turn;
        }
        var halfSin = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        if (halfSin < 1e-7f)
        {
            _angle = 0f;
            return;
        }
        _axis = new Vector3(turn.X, turn.Y, turn.Z) / halfSin;
        _angle = 2f * MathF.Atan2(halfSin, turn.W);
    }

    private protected override void Apply(int cycles, float eased)
    {
        Quaternion rotation;
        if (_mode == Turn.Full)
        {
            var change = _targetEuler - _startEuler;
            var e = _startEuler + Turns(change, cycles) + change * eased;
            rotation = Euler.ToQuaternion(Snap(e.X), Snap(e.Y), Snap(e.Z));
        }
        else
        {
            var degrees = Wrapped(_angle * Deg, cycles) + _angle * Deg * eased;
            rotation = _angle == 0f
                ? _startRotation
                : Quaternion.CreateFromAxisAngle(_axis, Snap(degrees) * Rad) * _startRotation;
        }
        Write(rotation);
    }

    // The whole passes of an incremental loop, modulo a full circle (in double) so that long runs
    // keep the precision of the first pass.
    private static float Wrapped(float degrees, int cycles) => cycles == 0 ? 0f : (float)((double)degrees * cycles % 360.0);

    private static Vector3 Turns(Vector3 degrees, int cycles)
        => new(Wrapped(degrees.X, cycles), Wrapped(degrees.Y, cycles), Wrapped(degrees.Z, cycles));

    private void Write(Quaternion rotation)
    {
        if (_world)
        {
            _transform.Rotation = rotation;
        }
        else
        {
            _transform.LocalRotation = rotation;
        }
    }
}
