namespace Hookline.Save;

/// <summary>The player's saved choices: the shop item in use. Saved as the class record "PlayerData".</summary>
[Serializable]
public class PlayerData
{
    /// <summary>Index of the item the player has chosen; 0 in a new record.</summary>
    public int selectedItemIndex;
}
