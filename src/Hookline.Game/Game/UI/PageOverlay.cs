using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>
/// Scene glue: shows a level's own UI (the in-level progress bar) only while a page of the start
/// scene is on, by the alpha of the canvas group on its object. A level cannot name the start
/// scene's pages, so it asks the page controller every frame.
/// </summary>
public class PageOverlay : Behaviour
{
    public PageType page = PageType.PlayPage;

    [NonSerialized] private UiGroup? _group;

    protected override void OnCreate() => _group = Get<UiGroup>() ?? SceneObject.Add<UiGroup>();

    protected override void OnFrame()
    {
        var pages = PageController.instance.OrNull();
        _group!.Alpha = pages is not null && pages.PageIsOn(page) ? 1f : 0f;
    }
}
