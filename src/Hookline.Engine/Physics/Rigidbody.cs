namespace Hookline.Engine.Physics;

/// <summary>A body simulated by the physics world.</summary>
public class Rigidbody : Component
{
}
