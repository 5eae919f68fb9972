using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Input;
using Hookline.Engine.Physics;
using Hookline.Swing;
using Hookline.Tests.Flow;

namespace Hookline.Tests.Swing;

/// <summary>
/// A ball, a rope model, a hook template and a rope swing, built by code in a game with no physics
/// world, so the swing's own rules are seen without a simulation moving anything. A ceiling is stood in
/// for by <see cref="PlantedSwing"/> and <see cref="PlantedKnife"/>, which hand the swing a hook as if
/// its ray had hit there.
/// </summary>
internal sealed class SwingRig<TSwing> : IDisposable where TSwing : SwingBall, new()
{
    public void Dispose() => Game.Dispose();

    public SwingRig(Vector3 ballPosition, Vector3? startHook, float limitVelocity = 20f, float zOffset = 1f)
    {
        Game = Headless.Create(Input, physics: false); // the swing's rules alone: nothing falls, ropes hit only planted hooks

        Ball = Game.CreateObject("Ball").Add<Body>();
        Ball.Transform.Position = ballPosition;

        Rope = Game.CreateObject("Rope").Transform;
        Rope.LocalScale = new Vector3(0.1f, 1f, 0.1f);
        Rope.SceneObject.Active = false;

        HookTemplate = Game.CreateTemplate("Hook").Add<Body>();
        HookTemplate.UseGravity = false;

        Swing = Ball.SceneObject.Add<TSwing>()
            .Set(nameof(SwingBall.ball), Ball)
            .Set(nameof(SwingBall.rope), Rope)
            .Set(nameof(SwingBall.connectedBodyPrefab), HookTemplate)
            .Set(nameof(SwingBall.limitVelocity), limitVelocity)
            .Set(nameof(SwingBall.Zoffest), zOffset);

        if (startHook is { } hook)
        {
            StartHook = Game.CreateObject("Start hook").Add<Body>();
            StartHook.Transform.Position = hook;
            StartJoint = Ball.SceneObject.Add<Hinge>();
            StartJoint.ConnectedBody = StartHook;
            Swing.Set(nameof(SwingBall.ballJoint), StartJoint);
        }
    }

    public ScriptedInput Input { get; } = new();

    public Game Game { get; }

    public Body Ball { get; }

    public Transform Rope { get; }

    public Body HookTemplate { get; }

    public TSwing Swing { get; }

    public Body? StartHook { get; }

    public Hinge? StartJoint { get; }

    /// <summary>The joint that holds the ball now, if any.</summary>
    public Hinge? Joint => Ball.Get<Hinge>();

    /// <summary>A live hook placed where the next shot will "hit".</summary>
    public Body PlantHook(Vector3 at)
    {
        var hook = Game.Clone(HookTemplate, at, Quaternion.Identity);
        return hook;
    }
}

/// <summary>A rope swing whose shots hit <see cref="Ceiling"/> when it is set (and miss otherwise).</summary>
internal sealed class PlantedSwing : SwingBall
{
    public Body? Ceiling { get; set; }

    public Body? CurrentHook => m_CurrentConnectedBody;

    protected override void CreateSwingHook()
    {
        if (Ceiling is not null)
        {
            m_CurrentConnectedBody = Ceiling;
            Ceiling = null;
        }
        base.CreateSwingHook();
    }
}

/// <summary>A knife swing whose shots hit <see cref="Ceiling"/> when it is set.</summary>
internal sealed class PlantedKnife : KnifeSwing
{
    public Body? Ceiling { get; set; }

    public Body? CurrentHook => m_CurrentConnectedBody;

    protected override void CreateSwingHook()
    {
        if (Ceiling is not null)
        {
            m_CurrentConnectedBody = Ceiling;
            Ceiling = null;
        }
        base.CreateSwingHook();
    }
}
