using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>One graphic to draw, in draw order, with what the layout worked out for it.</summary>
public readonly record struct UiDrawItem(UiGraphic UiGraphic, Canvas Canvas, Rect Rect, Matrix4x4 LocalToCanvas, float Alpha, bool BlocksPointer);
