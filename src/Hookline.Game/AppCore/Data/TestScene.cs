using AppCore.Scene;
using Hookline.Engine;

namespace AppCore.Data;

/// <summary>A designer's handle on a scene controller; it does nothing itself.</summary>
public class TestScene : Behaviour
{
    public SceneController? sceneController;
}
