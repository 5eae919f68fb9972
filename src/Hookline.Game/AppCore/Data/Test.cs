using Hookline.Engine;

namespace AppCore.Data;

/// <summary>An empty behaviour for trying things out in a scene.</summary>
public class Test : Behaviour
{
    protected override void OnStart()
    {
    }

    protected override void OnFrame()
    {
    }
}
