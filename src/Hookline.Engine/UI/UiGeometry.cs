/*
 * Hit-tests a rotated or scaled rectangle by taking the point into its local space.
 */
using System.Numerics;

namespace Hookline.Engine.UI;

internal static class UiGeometry
{
    public static bool Contains(Rect rect, Matrix4x4 worldToLocal, Vector2 worldPoint)
    {
        // The point counts as lying at world z 0.
        var local = Vector3.Transform(new Vector3(worldPoint, 0), worldToLocal);
        return rect.Contains(new Vector2(local.X, local.Y));
    }
}
