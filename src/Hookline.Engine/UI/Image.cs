using System.Numerics;

namespace Hookline.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}

/// <summary>How a filled image grows: from the left edge, from the bottom edge, or clockwise from the top.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite or a plain colour; a filled image shows only <see cref="FillAmount"/> of itself.</summary>
public sealed class Image : UiGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0..1; values outside are clamped (NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The image's colour alpha (what a fade tween changes).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>
    /// Triangles that cover the visible part of <paramref name="rect"/> (local units), with texture
    /// coordinates 0..1 across the rectangle (v up). A simple image is two triangles; a filled one is
    /// cut to its fill amount.
    /// </summary>
    public IReadOnlyList<UiVertex> BuildGeometry(Rect rect)
    {
        var list = new List<UiVertex>(12);
        BuildGeometry(rect, list);
        return list;
    }

    public void BuildGeometry(Rect rect, List<UiVertex> output)
    {
        output.Clear();
        if (Type != ImageType.Filled || _fillAmount >= 1f)
        {
            AddQuad(output, rect, 0, 1, 0, 1);
            return;
        }
        if (_fillAmount <= 0f)
        {
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                AddQuad(output, rect, 0, _fillAmount, 0, 1);
                break;
            case FillMethod.Vertical:
                AddQuad(output, rect, 0, 1, 0, _fillAmount);
                break;
            default:
                AddRadial(output, rect, _fillAmount);
                break;
        }
    }

    private static void AddQuad(List<UiVertex> o, Rect r, float u0, float u1, float v0, float v1)
    {
        var a = Vertex(r, u0, v0);
        var b = Vertex(r, u1, v0);
        var c = Vertex(r, u1, v1);
        var d = Vertex(r, u0, v1);
        o.Add(a); o.Add(b); o.Add(c);
        o.Add(a); o.Add(c); o.Add(d);
    }

    private static UiVertex Vertex(Rect r, float u, float v) => new(r.Min + new Vector2(u, v) * r.Size, new Vector2(u, v));

    // A fan around the centre, clockwise from twelve o'clock, through the corners that the sweep passes.
    private static void AddRadial(List<UiVertex> o, Rect r, float amount)
    {
        var end = amount * 4f; // measured in quarter turns from the top
        var points = new List<Vector2> { BoundaryUv(0f) };
        for (var corner = 0.5f; corner < end; corner += 1f)
        {
            points.Add(BoundaryUv(corner));
        }
        points.Add(BoundaryUv(end));
        var centre = Vertex(r, 0.5f, 0.5f);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            o.Add(centre);
            o.Add(Vertex(r, points[i].X, points[i].Y));
            o.Add(Vertex(r, points[i + 1].X, points[i + 1].Y));
        }
    }

    /// <summary>Where a clockwise sweep of <paramref name="quarters"/> quarter turns from the top meets the unit square's edge.</summary>
    private static Vector2 BoundaryUv(float quarters)
    {
        var angle = quarters * MathF.PI / 2f;
        var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var scale = 0.5f / Math.Max(Math.Abs(dir.X), Math.Abs(dir.Y));
        return new Vector2(0.5f, 0.5f) + dir * scale;
    }
}

/// <summary>A UI vertex: position in the element's local units and a texture coordinate.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
