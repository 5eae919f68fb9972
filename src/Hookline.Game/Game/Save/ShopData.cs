namespace Hookline.Save;

/// <summary>The shop's purchases. Saved as the class record "ShopData", its list as the system's list record.</summary>
[Serializable]
public class ShopData
{
    /// <summary>Indexes of the items bought; empty in a new record.</summary>
    public List<int> purchasedItemsIndexes = [];
}
