using Hookline.Engine;

namespace Hookline.Flow;

/// <summary>The player's way through the levels as the preferences keep it.</summary>
public static class Progress
{
    /// <summary>
    /// The game opens on <paramref name="buildIndex"/> as if the levels before it had been won: the level to
    /// play next and the level number shown are both that level (a game playing itself from a named level).
    /// </summary>
    public static void OpenOn(Game game, int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Prefs.WriteInt(Key.NextLevel, buildIndex);
        game.Prefs.WriteInt(Key.LevelUI, buildIndex);
    }
}
