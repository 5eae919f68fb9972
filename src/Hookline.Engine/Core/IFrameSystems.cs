namespace Hookline.Engine;

/// <summary>The physics slot of the frame loop.</summary>
public interface IPhysicsSystem
{
    /// <summary>
    /// One fixed step of <paramref name="dt"/> seconds: the simulation, body poses written to transforms,
    /// then the contact hooks of the step. Physics-step hooks have already run.
    /// </summary>
    void Step(float dt);

    /// <summary>Called at the end of the frame, after deferred destruction, so removed objects leave the world.</summary>
    void EndOfFrame();
}

/// <summary>The tweening slot of the frame loop (step 6), updated on game time.</summary>
public interface ITweenSystem
{
    void Update(float frameTime);
}

/// <summary>Draws a frame (step 8). <paramref name="interpolation"/> is the fraction of a physics step since the last one.</summary>
public interface IRenderer
{
    void Draw(Game game, float interpolation);
}
