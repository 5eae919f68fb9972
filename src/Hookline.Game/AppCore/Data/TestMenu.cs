using AppCore.Menu;
using Hookline.Engine;

namespace AppCore.Data;

/// <summary>A designer's handle on a page controller; it does nothing itself.</summary>
public class TestMenu : Behaviour
{
    public PageController? pageController;
}
