using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>
/// Rectangle of a UI element inside its parent's rectangle, in canvas units (y up). Anchors are
/// fractions of the parent's rectangle; the pivot is a fraction of this rectangle and sits at the
/// object's transform position.
/// </summary>
/// <remarks>
/// The object's <see cref="Transform"/> stays the one truth for where the element is: its local
/// position is the pivot's offset from the parent's pivot, so moving or tweening the transform (a
/// coin flying to a counter) moves the element. <see cref="AnchorOffset"/> is the same place
/// measured from the anchors. When the parent's rectangle changes (a resized window), layout moves
/// the element with its anchors so that its anchored position stays.
/// </remarks>
public sealed class UiRect : Component
{
    private Vector2 _sizeOffset = new(100, 100);
    // Where the anchors' reference point was, in which parent, when the local position was last known
    // to be right. Both are copied with a clone: inside a copied hierarchy the parent is the copy of
    // the original parent (the same rectangle), so the copy's children keep following their anchors
    // when the copy is resized or re-pivoted before its first layout.
    private Vector2 _appliedReference;
    private Transform? _appliedParent;
    [NonSerialized] private bool _laidOut;
    [NonSerialized] private Rect _rect;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchors' span (the full size when both anchors are equal).</summary>
    public Vector2 SizeOffset
    {
        get => _sizeOffset;
        set => _sizeOffset = value;
    }

    /// <summary>Position of the pivot relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchorOffset
    {
        get
        {
            var reference = AnchorReference(ParentRect());
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - reference;
        }
        set
        {
            var reference = AnchorReference(ParentRect());
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(reference + value, local.Z);
            _appliedReference = reference;
            _appliedParent = Transform.Parent;
        }
    }

    internal override void OnAdded()
    {
        // Where the object already is counts as its anchored position: anchors, pivot and sizes set
        // before the first layout then move it as they would move an element that was laid out.
        _appliedParent = Transform.Parent;
        _appliedReference = AnchorReference(ParentRect());
    }

    internal override void OnCloned(Component source)
    {
        // A parent that was not remapped lies outside the copy: the copy's root is a new placement
        // and keeps the local position it was given.
        if (ReferenceEquals(_appliedParent, ((UiRect)source)._appliedParent))
        {
            _appliedParent = null;
        }
    }

    /// <summary>This element's rectangle relative to its pivot, as of the last layout (or from its size before one).</summary>
    public Rect Rect => _laidOut ? _rect : new Rect(-Pivot * _sizeOffset, _sizeOffset);

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along both axes (the anchors' span included).</summary>
    public void SetSize(Vector2 size)
    {
        var span = (AnchorMax - AnchorMin) * ParentRect().Size;
        SizeOffset = size - span;
    }

    /// <summary>Stretches the element over its parent's whole rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeOffset = Vector2.Zero;
        AnchorOffset = Vector2.Zero;
    }

    /// <summary>The four corners in world (canvas) units: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners()
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
        ];
    }

    /// <summary>Whether a world (canvas) point lies inside the rectangle (rotation and scale respected).</summary>
    public bool ContainsWorldPoint(Vector2 point) => UiGeometry.Contains(Rect, Transform.WorldToLocal, point);

    internal static Rect ParentRectOf(Transform? parent)
    {
        if (parent is null)
        {
            return new Rect(Vector2.Zero, Vector2.Zero);
        }
        if (parent.SceneObject.Get<UiRect>() is { } prt)
        {
            return prt.Rect;
        }
        if (parent.SceneObject.Get<Canvas>() is { } canvas)
        {
            return new Rect(-canvas.Size / 2, canvas.Size);
        }
        return new Rect(Vector2.Zero, Vector2.Zero);
    }

    private Rect ParentRect() => ParentRectOf(Transform.Parent);

    private Vector2 AnchorReference(Rect parent)
    {
        var min = parent.Min + AnchorMin * parent.Size;
        var max = parent.Min + AnchorMax * parent.Size;
        return Vector2.Lerp(min, max, Pivot);
    }

    /// <summary>Lays this element out in <paramref name="parent"/>'s rectangle (called parents first).</summary>
    internal void Layout(Rect parent)
    {
        var min = parent.Min + AnchorMin * parent.Size;
        var max = parent.Min + AnchorMax * parent.Size;
        var size = max - min + _sizeOffset;
        var reference = Vector2.Lerp(min, max, Pivot);
        var parentTransform = Transform.Parent;
        if (_appliedParent == parentTransform && parentTransform is not null && reference != _appliedReference)
        {
            // Same parent, moved anchors: keep the anchored position.
            var local = Transform.LocalPosition;
            Transform.LocalPosition = local + new Vector3(reference - _appliedReference, 0);
        }
        // A new parent (or a fresh clone) keeps the placement it was given.
        _appliedReference = reference;
        _appliedParent = parentTransform;
        _rect = new Rect(-Pivot * size, size);
        _laidOut = true;
    }
}
