namespace Hookline.Save;

/// <summary>
/// Keeps the game's one <see cref="PlayerData"/> record in "playerdata.txt": loaded the first time it
/// is asked for, kept in memory, written by every change.
/// </summary>
public static class GameDataManager
{
    private const string FileName = "playerdata.txt";

    private static PlayerData? playerData;

    /// <summary>The item the player has chosen (0 in a new record).</summary>
    public static int GetSelectedItemIndex(Engine.Game? game = null) => Data(game).selectedItemIndex;

    /// <summary>Chooses an item and saves the record.</summary>
    public static void SetSelectedItemIndex(int index, Engine.Game? game = null)
    {
        Data(game).selectedItemIndex = index;
        SavePlayerData(game);
    }

    /// <summary>Forgets the record in memory, as a new run of the program would (tests).</summary>
    internal static void Forget() => playerData = null;

    private static PlayerData Data(Engine.Game? game)
    {
        if (playerData is null)
        {
            playerData = new PlayerData();
            LoadPlayerData(game);
        }
        return playerData;
    }

    private static void LoadPlayerData(Engine.Game? game) => playerData = BinarySerializer.Load<PlayerData>(FileName, game);

    private static void SavePlayerData(Engine.Game? game) => BinarySerializer.Save(playerData, FileName, game);
}
