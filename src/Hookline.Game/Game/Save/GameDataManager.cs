namespace Hookline.Save;

/// <summary>
/// Keeps the game's one <see cref="PlayerData"/> record in "playerdata.txt": loaded the first time it
/// is asked for, kept in memory by the game (each game its own), written by every change.
/// </summary>
public static class GameDataManager
{
    private const string FileName = "playerdata.txt";

    /// <summary>The item the player has chosen (0 in a new record).</summary>
    public static int GetSelectedItemIndex(Engine.Game? game = null) => Data(game).selectedItemIndex;

    /// <summary>Chooses an item and saves the record.</summary>
    public static void SetSelectedItemIndex(int index, Engine.Game? game = null)
    {
        game ??= Engine.Game.Current;
        Data(game).selectedItemIndex = index;
        SavePlayerData(game);
    }

    /// <summary>Forgets the record in memory, as a new run of the program would (tests).</summary>
    internal static void Forget(Engine.Game game) => game.Registry.Set<PlayerData>(null);

    private static PlayerData Data(Engine.Game? game)
    {
        game ??= Engine.Game.Current;
        var registry = game?.Registry
            ?? throw new InvalidOperationException("The player's record belongs to a game, and no game is running on this thread.");
        if (registry.Get<PlayerData>() is { } data)
        {
            return data;
        }
        // A record is always kept, so that a failed load is not retried (and reported) on every call.
        registry.Set(new PlayerData());
        data = BinarySerializer.Load<PlayerData>(FileName, game);
        registry.Set(data);
        return data;
    }

    private static void SavePlayerData(Engine.Game? game) => BinarySerializer.Save(Data(game), FileName, game);
}
