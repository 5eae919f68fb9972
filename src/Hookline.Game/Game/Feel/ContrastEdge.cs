using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Rendering;

namespace Hookline.Feel;

/// <summary>
/// A dark edge round the player, drawn just behind it from the side camera, so that the player reads
/// against any sky, ground or scenery of its own colour: where the background is as light as the player
/// the edge stands out, and where it is as dark as the edge the player does. The content check holds
/// every level's player to that pair: the edge's colour and the <see cref="body"/>'s must differ in
/// brightness by a contrast of <see cref="MinContrast"/> at least. The edge has no collider.
/// </summary>
public class ContrastEdge : Behaviour
{
    /// <summary>The least contrast (ratio of the lighter colour's luminance to the darker's, each plus 0.05) between edge and body.</summary>
    public const float MinContrast = 3f;

    /// <summary>The part of the player that the edge rings (the ball, the knife's blade).</summary>
    public MeshRenderer? body;

    /// <summary>
    /// Keep the edge upright and behind the player in the world whatever way the player turns (a ball's
    /// disc); off, it turns with the player (a knife's edge, shaped like its blade).
    /// </summary>
    public bool faceCamera;

    /// <summary>With <see cref="faceCamera"/>, where the edge sits from the player's centre, in the world.</summary>
    public Vector3 behind = new(-0.3f, 0f, 0f);

    // A disc whose axis is the world's x: it faces the side camera.
    private static readonly Quaternion s_facing = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>The edge's own colour (its first renderer's material), or null when it has none.</summary>
    public Color? EdgeColor => SceneObject.GetAllInChildren<MeshRenderer>() is { Length: > 0 } r && r[0].MaterialAsset is { } m ? m.Color : null;

    /// <summary>The contrast between the edge and the body it rings, or null when either has no colour.</summary>
    public float? Contrast => EdgeColor is { } edge && body.IsAlive() && body.MaterialAsset is { } m ? ContrastOf(edge, m.Color) : null;

    protected override void OnStart() => Hold();

    protected override void OnAfterFrame() => Hold();

    private void Hold()
    {
        if (!faceCamera || Transform.Parent is not { } parent)
        {
            return;
        }
        Transform.Position = parent.Position + behind;
        Transform.Rotation = s_facing;
    }

    /// <summary>The contrast ratio of two colours' relative luminance, 1 (the same) … 21 (black on white).</summary>
    public static float ContrastOf(Color a, Color b)
    {
        var la = Luminance(a) + 0.05f;
        var lb = Luminance(b) + 0.05f;
        return MathF.Max(la, lb) / MathF.Min(la, lb);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float channel)
        => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
