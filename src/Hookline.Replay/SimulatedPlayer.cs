using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Swing;

namespace Hookline.Replay;

/// <summary>
/// A second autoplayer that plays as a person does: from what the screen shows, with a person's
/// reaction time, and with no knowledge of any recorded touches. Every frame it looks at the ball (where
/// it is and how it moves), at the ceiling above the point a rope would be shot from (solid, or a gap),
/// and at the red obstacles (where they are and where they are moving), and decides whether to touch or
/// to let go; what it decides reaches the screen a reaction time later (drawn afresh for every press and
/// every release: <see cref="ReactionSeconds"/> on average, <see cref="ReactionSpread"/> either way),
/// and it allows for that delay by judging where the ball will be by then. One policy plays every level.
/// <para>
/// Hanging on a start joint it lets go after a look at the level. Free, it shoots a rope a moment after
/// the top of the ball's flight with solid ceiling above, unless the ball is too close under it for a
/// rope to swing from or the swing from that hook would carry the ball into an obstacle (then it waits,
/// and shoots anyway when the ball would otherwise fall into one). On a rope it lets go on the way up in
/// front of the hook, for distance (at some 40°, less on a swing that will not get that far), but only
/// where the flight it foresees clears every obstacle (moved on as they are moving) and comes down under
/// ceiling it can hook again, or into the end zone; otherwise it holds on, swinging, until such a moment
/// comes (a gate opens). Where a gap ahead leaves nothing to hook on the way down but nothing stands in
/// the flight, it fires past the gap from the next swing; after 5 s on one rope it lets go anyway. A
/// turning hook throws the ball the same way wherever it lets go: the player learns that throw at its
/// first release and from then on judges only where to let go.
/// </para>
/// </summary>
public sealed class SimulatedPlayer
{
    public const double ReactionSeconds = 0.2;

    public const double ReactionSpread = 0.05;

    /// <summary>PLAY is pressed at a random moment up to this many frames after the usual delay.</summary>
    public const int MaxMenuWaitFrames = 10 * LevelCycle.FramesPerSecond;

    private const float Dt = 1f / LevelCycle.FramesPerSecond;
    private const float BallRadius = 0.5f;
    private const float Margin = 0.35f;

    /// <summary>The shortest rope worth shooting when nothing forces it: a shorter one hardly swings.</summary>
    private const float MinRope = 4.5f;

    private readonly LevelSession _session;
    private readonly Random _random;

    /// <summary>The pull of the level's gravity (the project's setting), as what the player sees the ball do.</summary>
    private readonly float _gravity;
    private readonly IRopeSwing _swing;
    private readonly float _endZ;
    private readonly Dictionary<Collider, Vector3> _lastCentres = [];
    private List<Seen> _obstacles = [];
    private readonly Queue<Vector3> _track = new();
    private long _busyUntil;
    private bool _pressed;
    private bool _leftStart;
    private int _ropedFrames;
    private int _freeFrames;
    private readonly int _lookFrames;
    private readonly bool _launches;
    private Vector3? _launch;
    private int _sinceRelease = -1;
    private long _releasedAt;
    private bool _forward;
    private int _swings;

    private SimulatedPlayer(LevelSession session, Random random)
    {
        _session = session;
        _gravity = -session.Game.Settings.Gravity.Y;
        _random = random;
        _swing = session.Game.FindFirst<IRopeSwing>() ?? throw new InvalidOperationException($"{session.Level}: no rope swing to play");
        var end = session.Game.FindAll<Collider>().Where(c => c.SceneObject.HasTag("end")).ToArray();
        _endZ = end.Length == 0 ? float.PositiveInfinity : end.Min(c => c.Transform.Position.Z);
        _lookFrames = random.Next(18, 60);
        // A turning hook lets the ball go with a throw of its own rather than the speed it was carried at:
        // the player sees that throw after the first release and judges later ones by it.
        _launches = _swing is NophysicsSwing;
    }

    /// <summary>Touches made so far.</summary>
    public int Touches { get; private set; }

    /// <summary>
    /// One run: PLAY at a moment drawn from <paramref name="seed"/> (0 … <see cref="MaxMenuWaitFrames"/> after the
    /// usual delay), then the level played to its end by the simulated player, its reactions drawn from the same seed.
    /// </summary>
    public static ReplayResult Play(ReplayContent content, int buildIndex, int seed, int maxFrames = LevelSession.DefaultMaxFrames, Action<string>? trace = null)
    {
        var random = new Random(seed);
        using var session = new LevelSession(content, buildIndex, menuWaitFrames: random.Next(MaxMenuWaitFrames + 1));
        session.Play([]);
        var player = new SimulatedPlayer(session, random);
        while (session.Outcome == ReplayOutcome.Playing && session.PlayFrame < maxFrames)
        {
            player.Look();
            if (trace is not null && session.PlayFrame % 10 == 0)
            {
                var p = player._swing.Swinging.Position;
                trace(FormattableString.Invariant($"{session.PlayFrame,5} y {p.Y,6:0.00} z {p.Z,7:0.00} {(player._swing.Roped ? "roped" : "")} {(player._pressed ? "held" : "")}"));
            }
            session.RunTo(session.PlayFrame + 1);
        }
        return session.RunToEnd(maxFrames);
    }

    private readonly record struct Seen(Collider Collider, Matrix4x4 ToLocal, Vector3 Half, Vector3 Centre, float Radius, Vector3 Velocity);

    private long Now => _session.Game.Time.Frame;

    private int ReactionFrames()
    {
        // A normal draw (Box–Muller), clipped to what a person can do.
        var u = 1 - _random.NextDouble();
        var n = Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * _random.NextDouble());
        var seconds = Math.Clamp(ReactionSeconds + ReactionSpread * n, 0.1, 0.4);
        return Math.Max(1, (int)Math.Round(seconds * LevelCycle.FramesPerSecond));
    }

    private void Press()
    {
        var at = Now + ReactionFrames();
        _session.Input.Press(at);
        _busyUntil = at + 1; // seen once the frame that reads the press has run
        _pressed = true;
        Touches++;
    }

    private void Release(int extraFrames = 0)
    {
        var at = Math.Max(Now + ReactionFrames(), _busyUntil + 1) + extraFrames;
        _session.Input.Release(at);
        _releasedAt = at;
        _busyUntil = at + 6; // a finger lifted is not put down again at once
        _pressed = false;
    }

    /// <summary>Looks at the screen between two frames and decides.</summary>
    private void Look()
    {
        var ball = _swing.Swinging.Position;
        // How the ball moves: its own speed, or, carried by a turning hook (its body frozen), how far it
        // went in the last tenth of a second (a frame may have no physics step: 5 steps fall in 6 frames).
        _track.Enqueue(ball);
        if (_track.Count > 7)
        {
            _track.Dequeue();
        }
        var body = _session.PlayerVelocity;
        var velocity = body != Vector3.Zero || _track.Count < 2 ? body : (ball - _track.Peek()) / (Dt * (_track.Count - 1));
        SeeObstacles();
        if (Now < _busyUntil)
        {
            return;
        }
        if (!_leftStart)
        {
            Start();
            return;
        }
        if (ball.Z > _endZ)
        {
            if (_pressed)
            {
                Release();
            }
            return;
        }
        if (_sinceRelease >= 0 && ++_sinceRelease == 1 && !_swing.Roped && _launches && _launch is null)
        {
            // Back from the fall since the throw to the throw itself.
            _launch = velocity + new Vector3(0, _gravity * (Now - _releasedAt - 1) * Dt, 0);
        }
        if (_swing.Roped)
        {
            if (_ropedFrames == 0)
            {
                (_forward, _swings) = (false, 0);
            }
            _sinceRelease = -1;
            _ropedFrames++;
            _freeFrames = 0;
            OnRope(ball, velocity);
        }
        else
        {
            if (_ropedFrames > 0)
            {
                _sinceRelease = 0;
            }
            _ropedFrames = 0;
            _freeFrames++;
            if (_pressed)
            {
                Release(); // the press found no ceiling: lift the finger and try again
                return;
            }
            Free(ball, velocity);
        }
    }

    /// <summary>At the start: a look at the level, then let go of the start joint (or shoot the first rope).</summary>
    private void Start()
    {
        if (_session.PlayFrame < _lookFrames)
        {
            return;
        }
        _leftStart = true;
        if (_swing.Roped)
        {
            Press();
            Release(_random.Next(4, 10));
        }
    }

    private void Free(Vector3 ball, Vector3 velocity)
    {
        var lead = (float)ReactionSeconds;
        var (p, v) = Ballistic(ball, velocity, lead);
        // A moment after the top of the flight (falling at 2 units a second, by the time the touch lands).
        var falling = v.Y < -2f || _freeFrames > 40 || velocity == Vector3.Zero;
        if (!falling || _freeFrames < 8 && velocity != Vector3.Zero)
        {
            return;
        }
        if (!Hook(p, out var hook))
        {
            return;
        }
        var danger = FlightHits(ball, velocity, 0f, 0.7f);
        if (!danger && Vector3.Distance(hook, p) < MinRope)
        {
            return; // wait: too close under the ceiling for a rope to swing from
        }
        if (!danger && SwingHits(hook, p, v, lead))
        {
            return; // wait: the swing from here would meet an obstacle
        }
        Press();
    }

    private void OnRope(Vector3 ball, Vector3 velocity)
    {
        if (!HookOfRope(out var hook))
        {
            Release();
            return;
        }
        var lead = (float)ReactionSeconds;
        var r = ball - hook;
        var angle = MathF.Atan2(r.Z, -r.Y); // 0 straight below the hook, positive in front of it
        var radius = MathF.Sqrt(r.Y * r.Y + r.Z * r.Z);
        var tangent = new Vector3(0, MathF.Sin(angle), MathF.Cos(angle));
        var omega = Vector3.Dot(velocity, tangent) / MathF.Max(radius, 0.1f);
        var later = angle + omega * lead;
        var pLater = hook + new Vector3(0, -MathF.Cos(later), MathF.Sin(later)) * radius;
        var vLater = _launches && _launch is { } thrown ? thrown : new Vector3(0, MathF.Sin(later), MathF.Cos(later)) * (omega * radius);
        var degrees = later * 180f / MathF.PI;
        var waited = _ropedFrames > 5 * LevelCycle.FramesPerSecond;

        // The rope itself carries the ball into something: let go if the flight is better.
        if (SwingHits(hook, ball, velocity, 0f, 1.2f) && (!FlightHits(pLater, vLater, lead, 1.2f) || SwingHits(hook, ball, velocity, 0f, 0.45f)))
        {
            Release();
            return;
        }
        if (_launches && _launch is not null)
        {
            // A turning hook throws the ball the same way wherever it lets go: only where matters.
            if (omega > 0.05f && (GoodFlight(pLater, vLater, lead) || waited))
            {
                Release();
            }
            return;
        }
        if (omega <= 0.05f || degrees < 18f)
        {
            if (omega <= 0.05f && _forward)
            {
                _forward = false;
                _swings++;
            }
            return; // swinging back, or not yet in front of the hook
        }
        _forward = true;
        // How far up in front this swing will go (from its speed and height), and the angle to let go at:
        // some 40°, or less on a swing that will not get that far.
        var top = MathF.Min(hook.Y, ball.Y + velocity.LengthSquared() / (2 * _gravity));
        var amplitude = MathF.Acos(Math.Clamp((hook.Y - top) / radius, -1f, 1f)) * 180f / MathF.PI;
        var peaking = omega * radius < 2.5f;
        if (degrees < MathF.Min(40f, 0.65f * amplitude) && !peaking && !waited)
        {
            return;
        }
        // No ceiling to hook on the way down (a gap ahead), but nothing in the way: after one swing to
        // see that, fire past the gap from the best of the next one.
        var pastGap = _swings >= 1 && !FlightHits(pLater, vLater, lead, 1.5f);
        if (GoodFlight(pLater, vLater, lead) || pastGap || waited && degrees > 25f)
        {
            Release();
        }
    }

    /// <summary>A flight from the release that clears every obstacle and comes down under a ceiling to hook, or into the end zone.</summary>
    private bool GoodFlight(Vector3 p, Vector3 v, float start)
    {
        var t = 0f;
        for (var i = 0; i < 150; i++)
        {
            p += v * Dt;
            v.Y -= _gravity * Dt;
            t += Dt;
            UnderCeiling(ref p, ref v);
            if (p.Z > _endZ)
            {
                return true;
            }
            if (HitsAt(p, start + t))
            {
                return false;
            }
            // Where a rope could be shot again, on the way down, with room to swing from it.
            if (i % 3 == 0 && v.Y < 0f && t > 0.25f && Hook(p, out var hook) && Vector3.Distance(hook, p) >= MinRope && !SwingHits(hook, p, v, start + t))
            {
                return !FlightHits(p, v, start + t, (float)ReactionSeconds + 0.1f);
            }
        }
        return false;
    }

    private bool FlightHits(Vector3 p, Vector3 v, float start, float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt * 2)
        {
            p += v * Dt * 2;
            v.Y -= _gravity * Dt * 2;
            UnderCeiling(ref p, ref v);
            if (HitsAt(p, start + t))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the swing from <paramref name="hook"/> would carry the ball through an obstacle in the next part of a swing.</summary>
    private bool SwingHits(Vector3 hook, Vector3 ball, Vector3 velocity, float start, float seconds = 1.2f)
    {
        var r = ball - hook;
        var radius = MathF.Sqrt(r.Y * r.Y + r.Z * r.Z);
        if (radius < 0.5f)
        {
            return false;
        }
        var angle = MathF.Atan2(r.Z, -r.Y);
        // Swing forward on the circle, with the speed energy gives it, for about half a swing.
        var speed = MathF.Max(velocity.Length(), 2f);
        var height = ball.Y;
        var t = 0f;
        for (var i = 0; i < 60; i++)
        {
            var y = hook.Y - MathF.Cos(angle) * radius;
            var s2 = _launches ? speed * speed : speed * speed + 2 * _gravity * (height - y);
            if (s2 <= 0.5f)
            {
                break;
            }
            var step = MathF.Sqrt(s2) * Dt * 2 / radius;
            angle += step;
            t += Dt * 2;
            if (angle > MathF.PI * (_launches ? 1.2f : 0.6f) || t > seconds)
            {
                break;
            }
            var p = hook + new Vector3(0, -MathF.Cos(angle), MathF.Sin(angle)) * radius;
            if (p.Y > hook.Y - BallRadius && !_launches)
            {
                break; // the ceiling the hook is in stops the ball
            }
            if (HitsAt(p, start + t))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A ball thrown up into the ceiling slides along under it rather than flying on through.</summary>
    private void UnderCeiling(ref Vector3 p, ref Vector3 v)
    {
        if (v.Y <= 0f)
        {
            return;
        }
        var from = p - new Vector3(0, 1f, 0);
        if (_session.Game.CastRay(from, Vector3.UnitY, out var hit, 1f + BallRadius) && !hit.Collider.IsTrigger)
        {
            p.Y = hit.Point.Y - BallRadius;
            v.Y = 0f;
        }
    }

    private bool Hook(Vector3 ball, out Vector3 hook)
    {
        var aim = _swing.AimRay;
        var offset = aim.Origin.Z - _swing.Swinging.Position.Z;
        if (RopeShot.Cast(_session.Game, RopeShot.RayFrom(ball, offset), out var hit) && !hit.Collider.SceneObject.HasTag("obstacle"))
        {
            hook = hit.Point;
            return true;
        }
        hook = default;
        return false;
    }

    /// <summary>Where the rope out now hangs from: straight above the point it was shot from.</summary>
    private bool HookOfRope(out Vector3 hook)
    {
        hook = default;
        if (!_swing.Shot.Hooked || !RopeShot.Cast(_session.Game, new Ray(_swing.Shot.Origin, Vector3.UnitY), out var hit))
        {
            return false;
        }
        hook = hit.Point;
        return true;
    }

    private void SeeObstacles()
    {
        var seen = new List<Seen>(_obstacles.Count);
        foreach (var c in _session.Game.FindAll<Collider>())
        {
            if (!c.Enabled || !c.IsTrigger || !c.SceneObject.HasTag("obstacle"))
            {
                continue;
            }
            var m = c.Transform.LocalToWorld;
            Vector3 centre;
            if (c is BoxCollider box)
            {
                centre = Vector3.Transform(box.Center, m);
                Matrix4x4.Invert(m, out var inverse);
                var prior = _lastCentres.TryGetValue(c, out var last) ? (centre - last) / Dt : Vector3.Zero;
                seen.Add(new Seen(c, inverse, box.Size * 0.5f, box.Center, 0, Limit(prior)));
            }
            else if (c is SphereCollider sphere)
            {
                centre = Vector3.Transform(sphere.Center, m);
                var scale = Vector3.Abs(c.Transform.WorldScale);
                var prior = _lastCentres.TryGetValue(c, out var last) ? (centre - last) / Dt : Vector3.Zero;
                seen.Add(new Seen(c, default, default, centre, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), Limit(prior)));
            }
            else
            {
                continue;
            }
            _lastCentres[c] = centre;
        }
        _obstacles = seen;
    }

    private static Vector3 Limit(Vector3 v) => v.Length() > 40f ? Vector3.Zero : v;

    /// <summary>Whether a ball at <paramref name="p"/>, <paramref name="t"/> seconds from now, would touch an obstacle moved on as it is moving (for half a second at most).</summary>
    private bool HitsAt(Vector3 p, float t)
    {
        var ahead = MathF.Min(t, 0.5f);
        foreach (var o in _obstacles)
        {
            var q = p - o.Velocity * ahead;
            if (o.Radius > 0)
            {
                if (Vector3.DistanceSquared(q, o.Centre) < Sq(o.Radius + BallRadius + Margin))
                {
                    return true;
                }
                continue;
            }
            var local = Vector3.Transform(q, o.ToLocal) - o.Centre;
            var scale = Vector3.Abs(o.Collider.Transform.WorldScale);
            if (MathF.Abs(local.X) * scale.X <= o.Half.X * scale.X + BallRadius + Margin
                && MathF.Abs(local.Y) * scale.Y <= o.Half.Y * scale.Y + BallRadius + Margin
                && MathF.Abs(local.Z) * scale.Z <= o.Half.Z * scale.Z + BallRadius + Margin)
            {
                return true;
            }
        }
        return false;
    }

    private static float Sq(float x) => x * x;

    private (Vector3, Vector3) Ballistic(Vector3 p, Vector3 v, float seconds)
        => (p + v * seconds + new Vector3(0, -0.5f * _gravity * seconds * seconds, 0), v - new Vector3(0, _gravity * seconds, 0));
}
