/*
 * Saves and loads small records through BinarySerializer and GameDataManager against headless
 * games, and checks where the data ends up. With a data path the record becomes a file that
 * SaveFolder can list; without one it stays with the game passed to the call. Each test gets its
 * own temporary folder, deleted by Dispose, so the file lists start out empty.
 */
using Hookline.Engine;
using Hookline.Save;

namespace Hookline.Tests.Save;

/// <summary>Where saved data goes: the game's own data folder, or for a game without one, nowhere but the game.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Records_go_to_the_data_folder_the_game_was_given_and_the_store_says_that_folder()
    {
        using var game = Headless.Create(dataPath: _folder.Root);

        Assert.Equal(_folder.Root, BinarySerializer.persistentDataPath);
        // Save is given no game here, yet the Load below finds the record through the game: both
        // reach the same folder.
        Assert.True(BinarySerializer.Save(new ShopData { purchasedItemsIndexes = [2] }, "shop.txt"));
        Assert.Equal(["shop.txt"], _folder.Files());
        Assert.Equal([2], BinarySerializer.Load<ShopData>("shop.txt", game).purchasedItemsIndexes);
    }

    [Fact]
    public void A_game_without_a_data_folder_keeps_its_records_to_itself_and_writes_no_file()
    {
        // Created first and with a folder, so there is a path that could leak: the later games
        // must still leave the store's path null and put nothing in this folder.
        using var other = Headless.Create(dataPath: _folder.Root);
        using var first = Headless.Create();
        using var second = Headless.Create();

        Assert.Null(BinarySerializer.persistentDataPath);
        Assert.True(BinarySerializer.Save(new ShopData { purchasedItemsIndexes = [1, 3] }, "shop.txt", first));
        GameDataManager.SetSelectedItemIndex(3, first);

        Assert.Equal([1, 3], BinarySerializer.Load<ShopData>("shop.txt", first).purchasedItemsIndexes);
        Assert.True(BinarySerializer.HasSaved("shop.txt", first));
        GameDataManager.Forget(first); // read back from what the game kept
        Assert.Equal(3, GameDataManager.GetSelectedItemIndex(first));

        Assert.False(BinarySerializer.HasSaved("shop.txt", second));
        Assert.Empty(BinarySerializer.Load<ShopData>("shop.txt", second).purchasedItemsIndexes);
        Assert.Equal(0, GameDataManager.GetSelectedItemIndex(second));
        Assert.False(BinarySerializer.HasSaved("shop.txt", other));
        Assert.Empty(_folder.Files());
    }
}
