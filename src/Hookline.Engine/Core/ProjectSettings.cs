using System.Numerics;

namespace Hookline.Engine;

/// <summary>Settings of the whole project (content/project.json when loaded from content).</summary>
public sealed class ProjectSettings
{
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public float StepTime { get; set; } = 0.02f;

    /// <summary>
    /// Solver passes per physics step (each integrates a fraction of the step). One pass at 0.02 s lets a
    /// 90° rope swing lose 8.6 % of its energy in a minute; with four it keeps over 99 %.
    /// </summary>
    public int PhysicsSubsteps { get; set; } = 4;

    /// <summary>Tags a scene may use besides the empty tag (no tag).</summary>
    public List<string> Tags { get; set; } = [];

    /// <summary>Layer names by index 0..31; empty for unused layers.</summary>
    public string[] Layers { get; set; } = DefaultLayers();

    /// <summary>
    /// Bit j of entry i is set when layer i collides with layer j (kept symmetric). All layers collide by default.
    /// </summary>
    public uint[] CollisionMatrix { get; set; } = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    public Vector2 UiReferenceSize { get; set; } = new(1080, 1920);

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public bool LayersCollide(int a, int b) => (CollisionMatrix[a] & (1u << b)) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            CollisionMatrix[a] |= 1u << b;
            CollisionMatrix[b] |= 1u << a;
        }
        else
        {
            CollisionMatrix[a] &= ~(1u << b);
            CollisionMatrix[b] &= ~(1u << a);
        }
    }

    /// <summary>Layer index by name, or -1.</summary>
    public int LayerIndex(string name) => Array.IndexOf(Layers, name);

    private static string[] DefaultLayers()
    {
        var l = new string[32];
        Array.Fill(l, string.Empty);
        l[0] = "Default";
        l[1] = "TransparentFX";
        l[2] = "Ignore CastRay";
        l[4] = "Water";
        l[5] = "UI";
        l[6] = "Pieces";
        return l;
    }
}
