using Hookline.Engine;

namespace Hookline.Flow;

/// <summary>Receives the level flow's analytics events; set on the game with <see cref="Game.SetService{T}"/>.</summary>
public interface IGameAnalytics
{
    void GameStarted(string level);
}

internal static class GameAnalytics
{
    public static void GameStarted(Game game, string level) => game.GetService<IGameAnalytics>()?.GameStarted(level);
}
