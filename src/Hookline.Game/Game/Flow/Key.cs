namespace Hookline.Flow;

/// <summary>The preference keys of the level flow and the coins. All three hold integers.</summary>
public static class Key
{
    /// <summary>The coin count.</summary>
    public static readonly string Coins = "coins";

    /// <summary>Build index of the level scene to play next (default 1).</summary>
    public static readonly string NextLevel = "nextLevel";

    /// <summary>The level number shown to the player (default 1): the wins so far, plus 1.</summary>
    public static readonly string LevelUI = "levelUi";
}
