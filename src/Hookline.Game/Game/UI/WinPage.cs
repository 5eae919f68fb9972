using System.Collections;
using System.Globalization;
using AppCore.Menu;
using AppCore.Scene;
using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Flow;

namespace Hookline.UI;

/// <summary>
/// Shown when a level is won: pays the level's coins each time it comes up and continues to the next
/// level. It never animates (its when-enabled behaviour replaces the page's animator lookup).
/// </summary>
public class WinPage : Page
{
    /// <summary>Coins paid for a level: at least the first, fewer than the second.</summary>
    private const int MinReward = 839;
    private const int MaxRewardExclusive = 1092;

    /// <summary>Shows the coins won.</summary>
    public Text? coinsText;

    [NonSerialized] private int m_CollectedCoins;

    /// <summary>The coins paid for the level just won.</summary>
    internal int CollectedCoins => m_CollectedCoins;

    protected override void OnEnabled()
    {
        m_CollectedCoins = Game.Random.Range(MinReward, MaxRewardExclusive);
        CoinsManager.instance.OrNull()?.AddCoins(m_CollectedCoins);
        ShowCoins(m_CollectedCoins);
    }

    /// <summary>
    /// Bound to the continue control: reports the finished level, brings the main menu up and loads
    /// the next level behind the loading page.
    /// </summary>
    public void Continue()
    {
        var game = GameController.instance.OrNull();
        var nextLevel = game?.NextLevel ?? Game.Scenes.ActiveScene.BuildIndex;

        ReportGameFinished(nextLevel);

        var pages = PageController.instance.OrNull();
        pages?.TurnPageOn(PageType.MainMenuPage);
        SceneController.instance.OrNull()?.Load(nextLevel, PageType.Loading, false);
        pages?.TurnPageOff(type, PageType.None, false);
    }

    /// <summary>Counts the label up for a designer's animation; a second call runs beside the first.</summary>
    public void AnimateCoins(int _amount) => StartRoutine(CountCoins(_amount));

    private IEnumerator CountCoins(int _amount)
    {
        for (var i = 1; i <= 20; i++)
        {
            ShowCoins(i);
            yield return Wait.PhysicsStep;
        }
        ShowCoins(_amount - 20);
    }

    /// <summary>The finished level goes to the analytics service, when the game has one (the desktop program installs it).</summary>
    private void ReportGameFinished(int _level)
        => Game.Analytics.GameFinished(true, m_CollectedCoins, _level.ToString(CultureInfo.InvariantCulture));

    private void ShowCoins(int _value)
    {
        if (coinsText.IsAlive())
        {
            coinsText.Value = _value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
