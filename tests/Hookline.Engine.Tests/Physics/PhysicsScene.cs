using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>A headless game whose frames are exactly one physics step long, with helpers to place bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene(ProjectSettings? settings = null)
    {
        Game = Headless.Create(settings: settings, frameTime: Step);
        Game.Start();
    }

    public Game Game { get; }

    public PhysicsWorld World => Game.Physics!;

    /// <summary>Runs <paramref name="steps"/> frames, one physics step each.</summary>
    public void Run(int steps)
    {
        var target = Game.Time.PhysicsStepCount + steps;
        while (Game.Time.PhysicsStepCount < target)
        {
            Game.RunFrame();
        }
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool body = false, bool trigger = false, float mass = 1)
    {
        var go = Game.CreateObject(name);
        go.Transform.Position = position;
        var box = go.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (body)
        {
            go.Add<Body>().Mass = mass;
        }
        return go;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true, bool trigger = false)
    {
        var go = Game.CreateObject(name);
        go.Transform.Position = position;
        var sphere = go.Add<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        if (body)
        {
            go.Add<Body>();
        }
        return go;
    }

    /// <summary>A hook as the swing needs it: dynamic, shapeless, no gravity, turning only about x through its centre.</summary>
    public Body Hook(Vector3 position)
    {
        var go = Game.CreateObject("Hook");
        go.Transform.Position = position;
        var rb = go.Add<Body>();
        rb.UseGravity = false;
        rb.Locks = BodyLocks.Position | BodyLocks.RotationY | BodyLocks.RotationZ;
        return rb;
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Writes the contact hooks it hears, as "object:Hook:other", to a shared list.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Lines = [];
    public List<Collision> Collisions = [];

    protected internal override void OnTriggerBegin(Collider other) => Lines.Add($"{Name}:Enter:{other.Name}");

    protected internal override void OnTriggerEnd(Collider other) => Lines.Add($"{Name}:Exit:{other.Name}");

    protected internal override void OnCollisionBegin(Collision collision)
    {
        Lines.Add($"{Name}:Collision:{collision.SceneObject.Name}");
        Collisions.Add(collision);
    }
}
