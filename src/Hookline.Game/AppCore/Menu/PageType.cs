namespace AppCore.Menu;

/// <summary>The game's full-screen pages; each registered page carries one of these as its key.</summary>
public enum PageType
{
    /// <summary>No page: passing it turns nothing on or off.</summary>
    None = 0,
    Loading = 1,
    PlayPage = 2,
    MainMenuPage = 3,
    LosePage = 4,
    WiningPage = 5,
}
