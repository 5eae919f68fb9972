using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.Replay;

/// <summary>The start scene's pages as a player meets them: which page is up, and their buttons by name.</summary>
internal sealed class GamePages
{
    private readonly PageController _pages;

    private GamePages(PageController pages) => _pages = pages;

    /// <summary>The pages of <paramref name="game"/>, or null while the start scene has not made its page controller.</summary>
    public static GamePages? Find(Game game) => game.Registry.Get<PageController>().OrNull() is { } pages ? new GamePages(pages) : null;

    public Page? Page(PageType type) => _pages.pages.FirstOrDefault(p => p.IsAlive() && p.type == type);

    /// <summary>A page is up from the moment it is turned on (before its fade-in ends) until it has left.</summary>
    public bool IsUp(PageType type) => Page(type)?.SceneObject.Active == true;

    /// <summary>A button under a page, by the name of its object.</summary>
    public Button? Button(PageType page, string name)
        => Page(page)?.SceneObject.GetAllInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name);

    /// <summary>How play has ended so far: lost once the lose page is up, won once the win page is.</summary>
    public ReplayOutcome Outcome()
        => IsUp(PageType.LosePage) ? ReplayOutcome.Lost : IsUp(PageType.WiningPage) ? ReplayOutcome.Won : ReplayOutcome.Playing;
}
