using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Flow;

namespace Hookline.Feel;

/// <summary>
/// A trail behind the player that grows with its speed: the children of this object, in order, are its
/// pieces, laid along the path the player took in the last frames, biggest and most opaque nearest the
/// player. Below <see cref="minSpeed"/> no piece shows; at <see cref="fullSpeed"/> and above all do, and
/// in between a share of them. The pieces take <see cref="tint"/>, or the player's colour (from its first
/// renderer), at start; while the player's look is hidden (burst at a crash) the trail is too.
/// <para>
/// It keeps the last positions in a fixed ring made on start, so a frame allocates nothing; while the
/// player is slow and the trail is already hidden, a frame only notes the position.
/// </para>
/// </summary>
public class SpeedTrail : Behaviour
{
    /// <summary>The followed player; the level's player when not set.</summary>
    public Transform? target;

    /// <summary>Speed at which the trail begins to show, world units a second.</summary>
    public float minSpeed = 6f;

    /// <summary>Speed at which every piece shows.</summary>
    public float fullSpeed = 15f;

    /// <summary>The size of the piece next to the player, world units across.</summary>
    public float size = 0.8f;

    /// <summary>The opacity of the piece next to the player.</summary>
    public float opacity = 0.55f;

    /// <summary>The trail's colour; with alpha 0 (the default) the player's own colour.</summary>
    public Color tint = new(1f, 1f, 1f, 0f);

    /// <summary>How many frames of the path lie between two pieces.</summary>
    public int spacing = 1;

    [NonSerialized] private Vector3[] _path = [];
    [NonSerialized] private int _head;
    [NonSerialized] private int _filled;
    [NonSerialized] private Transform[] _pieces = [];
    [NonSerialized] private Body? _body;
    [NonSerialized] private MeshRenderer? _look;
    [NonSerialized] private Vector3 _last;
    [NonSerialized] private int _shown = -1;

    /// <summary>How many pieces show now.</summary>
    public int Shown => Math.Max(0, _shown);

    /// <summary>The player's speed as the trail last measured it, world units a second.</summary>
    public float Speed { get; private set; }

    protected override void OnStart()
    {
        if (!target.IsAlive())
        {
            target = LevelStars.LevelPlayer(Game)?.Transform;
        }
        _pieces = new Transform[Transform.ChildCount];
        for (var i = 0; i < _pieces.Length; i++)
        {
            _pieces[i] = Transform.GetChild(i);
        }
        _path = new Vector3[Math.Max(1, _pieces.Length * Math.Max(1, spacing) + 1)];
        if (!target.IsAlive())
        {
            Hide();
            return;
        }
        _body = target.Get<Body>();
        _last = target.Position;
        _look = target.SceneObject.GetInChildren<MeshRenderer>();
        var colour = tint.A > 0f ? tint with { A = 1f } : _look?.MaterialAsset?.Color ?? Color.White;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var fade = 1f - i / (float)Math.Max(1, _pieces.Length);
            if (_pieces[i].SceneObject.GetInChildren<MeshRenderer>(includeInactive: true) is { } r)
            {
                r.Material.Color = colour with { A = opacity * fade };
            }
        }
        Hide();
    }

    protected override void OnAfterFrame()
    {
        if (!target.IsAlive() || _pieces.Length == 0)
        {
            return;
        }
        if (_look is not null && !_look.Enabled)
        {
            // The player's look is gone (burst at a crash): no trail follows what is not there.
            if (_shown != 0)
            {
                Hide();
            }
            return;
        }
        var p = target.Position;
        var dt = Game.Time.FrameTime;
        if (dt <= 0f)
        {
            return; // frozen time: the trail stands still with the player
        }
        Speed = _body.IsAlive() && !_body.IsKinematic ? _body.Velocity.Length() : Vector3.Distance(p, _last) / dt;
        _last = p;
        _head = (_head + 1) % _path.Length;
        _path[_head] = p;
        _filled = Math.Min(_filled + 1, _path.Length);

        var share = Math.Clamp((Speed - minSpeed) / MathF.Max(0.01f, fullSpeed - minSpeed), 0f, 1f);
        var count = Math.Min((int)MathF.Ceiling(share * _pieces.Length), (_filled - 1) / Math.Max(1, spacing));
        if (count <= 0)
        {
            if (_shown != 0)
            {
                Hide();
            }
            return;
        }
        for (var i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            var on = i < count;
            if (piece.SceneObject.Active != on)
            {
                piece.SceneObject.Active = on;
            }
            if (!on)
            {
                continue;
            }
            var back = (i + 1) * Math.Max(1, spacing);
            piece.Position = _path[(_head - back + _path.Length * 2) % _path.Length];
            piece.LocalScale = Vector3.One * (size * (1f - 0.8f * i / _pieces.Length) * (0.6f + 0.4f * share));
        }
        _shown = count;
    }

    /// <summary>The trail goes with the player's end: nothing follows a crashed or landed player.</summary>
    protected override void OnDisabled() => Hide();

    private void Hide()
    {
        _shown = 0;
        for (var i = 0; i < _pieces.Length; i++)
        {
            if (_pieces[i].IsAlive() && _pieces[i].SceneObject.Active)
            {
                _pieces[i].SceneObject.Active = false;
            }
        }
    }
}
