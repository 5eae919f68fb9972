namespace Hookline.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Background colour at the top of the sky.</summary>
    public Color SkyTop { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>Background colour at the horizon.</summary>
    public Color SkyBottom { get; set; } = new(0.85f, 0.92f, 1f);

    /// <summary>
    /// Where the view is drawn from, relative to the camera's object, in world units (a screen shake); it
    /// moves nothing in the scene, so whatever places the camera's object is not disturbed by it.
    /// </summary>
    public System.Numerics.Vector3 ViewOffset { get; set; }

    /// <summary>The point the view is drawn from: the object's position plus <see cref="ViewOffset"/>.</summary>
    public System.Numerics.Vector3 Eye => Transform.Position + ViewOffset;

    /// <summary>The camera the scene is drawn through; <see cref="Main"/> prefers it over the others.</summary>
    public bool IsMain { get; set; }

    /// <summary>The first enabled camera marked <see cref="IsMain"/>, else the first enabled camera.</summary>
    public static Camera? Main(Game game)
    {
        Camera? first = null;
        foreach (var cam in game.FindAll<Camera>())
        {
            if (!cam.Enabled)
            {
                continue;
            }
            if (cam.IsMain)
            {
                return cam;
            }
            first ??= cam;
        }
        return first;
    }
}
