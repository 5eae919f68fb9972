/*
 * Checks the store that writes records to files: values survive a round trip, the bytes match a
 * stream written out by hand, and a file that can't be read costs one error and gives a new
 * record. Each test has its own SaveFolder and a headless game whose data path is that folder;
 * Save and Load take the game, and its log supplies the errors to count. Find, Patched and
 * Replaced spoil good files at chosen places. The last tests cover GameDataManager, which keeps
 * the player record in memory on top of the same store.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Logging;
using Hookline.Save;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Save;

/// <summary>A record holding one of every value type the store has a surrogate for, twice where repeats matter.</summary>
[Serializable]
public class EveryValue
{
    public Vector2 flat;
    public Vector3 point;
    public Vector4 four;
    public Color tint;
    public Quaternion turn;
    public Vector3 secondPoint;
    public float plain;
    public string? label;
    /// <summary>
    /// Left null by the test, to show that null comes back as null and not as an empty list.
    /// </summary>
    public List<int>? noList;
}

public sealed class BinarySerializerTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly Game _game;

    /// <summary>
    /// The field initialiser has made the folder object by now, so its root can be the game's data
    /// path.
    /// </summary>
    public BinarySerializerTests() => _game = Headless.Create(dataPath: _folder.Root);

    public void Dispose()
    {
        // The game goes first, while the folder it saves into still exists.
        _game.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Read from the log at each use, so it covers everything up to that moment. Errors already
    /// matched by ExpectError are still counted.
    /// </summary>
    private string[] Errors => Build.Lines(_game, LogLevel.Error);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_player_record_comes_back_as_it_was_saved(int index)
    {
        BinarySerializer.Save(new PlayerData { selectedItemIndex = index }, "playerdata.txt", _game);
        Assert.Equal(index, BinarySerializer.Load<PlayerData>("playerdata.txt", _game).selectedItemIndex);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 1, 5, 9 })]
    [InlineData(new[] { 0, -1, int.MaxValue, int.MinValue, 7, 7 })]
    public void A_shop_record_comes_back_with_its_list_in_order(int[] bought)
    {
        // A new record already has an empty list to add to. The row with 7 twice shows that
        // duplicates and order are kept, as in a list and not a set.
        var saved = new ShopData();
        saved.purchasedItemsIndexes.AddRange(bought);
        BinarySerializer.Save(saved, "shop.txt", _game);
        Assert.Equal(bought, BinarySerializer.Load<ShopData>("shop.txt", _game).purchasedItemsIndexes);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_surrogate_value_comes_back_bit_for_bit_with_nan_and_infinities()
    {
        var saved = new EveryValue
        {
            flat = new Vector2(float.NaN, -0f),
            point = new Vector3(float.PositiveInfinity, float.NegativeInfinity, 1.5f),
            four = new Vector4(float.Epsilon, float.MaxValue, float.MinValue, -2.25f),
            tint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            turn = Quaternion.CreateFromYawPitchRoll(0.3f, -1.2f, 2f),
            secondPoint = new Vector3(7, 8, 9),
            plain = float.NaN,
            label = "héllo",
        };
        BinarySerializer.Save(saved, "every.bin", _game);
        var back = BinarySerializer.Load<EveryValue>("every.bin", _game);

        float[] Bits(EveryValue e) => [e.flat.X, e.flat.Y, e.point.X, e.point.Y, e.point.Z, e.four.X, e.four.Y, e.four.Z, e.four.W,
            e.tint.R, e.tint.G, e.tint.B, e.tint.A, e.turn.X, e.turn.Y, e.turn.Z, e.turn.W, e.secondPoint.X, e.secondPoint.Y, e.secondPoint.Z, e.plain];
        // Bits are compared because float equality treats −0 and 0 as equal and can't tell one NaN
        // from another; a lost sign on flat.Y would pass unnoticed.
        Assert.Equal(Bits(saved).Select(BitConverter.SingleToInt32Bits), Bits(back).Select(BitConverter.SingleToInt32Bits));
        Assert.Equal("héllo", back.label);
        Assert.Null(back.noList);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_player_record_file_is_exactly_the_hand_decoded_stream()
    {
        BinarySerializer.Save(new PlayerData { selectedItemIndex = 3 }, "playerdata.txt", _game);

        // Taken from the running assembly, since its full name is part of the stream and changes
        // with its version.
        var library = typeof(PlayerData).Assembly.FullName!;
        byte[] expected =
        [
            0x00, 0x01, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0x00, 0, 0, 0, // header: root 1, header -1, version 1.0
            0x0C, 0x02, 0, 0, 0, .. Lps(library), // library 2: the game's code module
            0x05, 0x01, 0, 0, 0, .. Lps("PlayerData"), 0x01, 0, 0, 0, // class 1 "PlayerData", one member
            .. Lps("selectedItemIndex"), 0x00, 0x08, // named selectedItemIndex: primitive, Int32
            0x02, 0, 0, 0, // of library 2
            0x03, 0, 0, 0, // the value 3
            0x0B, // message end
        ];
        Assert.Equal(expected, File.ReadAllBytes(_folder.File("playerdata.txt")));

        // Gives a string as one length byte and its UTF-8 bytes: "PlayerData" becomes 0x0A and ten
        // letters. The format keeps seven bits of a length in each byte, so 128 or more would need
        // a second one; the assertion stops there.
        static byte[] Lps(string s)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(s);
            Assert.True(bytes.Length < 128); // one length byte
            return [(byte)bytes.Length, .. bytes];
        }
    }

    [Fact]
    public void A_first_run_gives_a_new_record_and_the_first_save_makes_the_folder_and_the_file()
    {
        // Must come before any save, as the first save is what makes the folder. The load of a
        // missing file logs no error, which the last line of the test confirms.
        Assert.False(Directory.Exists(_folder.GameData));
        Assert.False(BinarySerializer.HasSaved("playerdata.txt"));
        Assert.Equal(0, BinarySerializer.Load<PlayerData>("playerdata.txt", _game).selectedItemIndex);

        var shop = new ShopData();
        // A hundred ints take at least 400 bytes, so the file of the empty record saved next must
        // be clearly shorter.
        shop.purchasedItemsIndexes.AddRange(Enumerable.Range(0, 100));
        BinarySerializer.Save(shop, "shop.txt", _game);
        var longer = new FileInfo(_folder.File("shop.txt")).Length;
        BinarySerializer.Save(new ShopData(), "shop.txt", _game);

        Assert.True(new FileInfo(_folder.File("shop.txt")).Length < longer); // replaced whole, not written over
        Assert.Empty(BinarySerializer.Load<ShopData>("shop.txt", _game).purchasedItemsIndexes);
        Assert.Equal(["shop.txt"], _folder.Files()); // no temporary file left behind
        Assert.Empty(Errors);
    }

    public class NotMarked
    {
        /// <summary>
        /// The initial 4 tells a new record from the saved one: 9 after loading would mean the save
        /// had gone through.
        /// </summary>
        public int value = 4;
    }

    [Fact]
    public void A_record_type_not_marked_serializable_is_refused_with_the_error_and_touches_no_file()
    {
        BinarySerializer.Save(new NotMarked { value = 9 }, "x.txt", _game);
        Assert.Equal(4, BinarySerializer.Load<NotMarked>("x.txt", _game).value);

        Assert.False(Directory.Exists(_folder.GameData));
        // One error from Save and one from Load: each refuses the type by itself.
        Assert.Equal(2, _game.Log.ExpectError("is not marked as Serializable").Count);
        Assert.Equal(2, Errors.Length);
        Assert.StartsWith("Class <b><color=white>NotMarked</color></b> is not marked as Serializable, make sure to add <b><color=white>", Errors[0]);
        Assert.EndsWith("NotMarked class.", Errors[0]);
    }

    /// <summary>Files the store must refuse, each made from a good shop file with [1, 5, 9].</summary>
    public static TheoryData<string, Func<byte[], byte[]>> Unreadable() => new()
    {
        { "empty", _ => [] },
        { "not the format", _ => "{ \"purchasedItemsIndexes\": [1] }"u8.ToArray() },
        { "cut short before the end record", b => b[..^1] },
        { "cut short in the list", b => b[..(b.Length / 2)] },
        { "bytes after the end record", b => [.. b, 0x0B] },
        { "a list size beyond its items", b => Patched(b, Find(b, "_version"u8) + 8 + 3 + 3 + 5, 99) },
        { "a hostile member count", b => Patched(b, Find(b, "ShopData"u8) + 8, int.MaxValue) },
        { "a hostile array length", b => Patched(b, b.Length - 1 - 4 * 4 - 1 - 4, int.MaxValue) },
        { "a member renamed", b => Replaced(b, "_size"u8, "_sizf"u8) },
        { "another record", b => Replaced(b, "ShopData"u8, "ShipData"u8) },
    };

    /// <summary>
    /// Each row spoils a good file in one way and the outcome must be the same: an empty new
    /// record, a single error with the file's path, and the spoiled bytes kept under a new name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_is_not_the_record_is_set_aside_with_one_error_and_a_new_record_is_used(string what, Func<byte[], byte[]> spoil)
    {
        var good = new ShopData();
        good.purchasedItemsIndexes.AddRange([1, 5, 9]);
        BinarySerializer.Save(good, "shop.txt", _game);
        var bytes = spoil(File.ReadAllBytes(_folder.File("shop.txt")));
        File.WriteAllBytes(_folder.File("shop.txt"), bytes);

        var loaded = BinarySerializer.Load<ShopData>("shop.txt", _game);

        Assert.Empty(loaded.purchasedItemsIndexes);
        Assert.Single(Errors);
        Assert.Single(_game.Log.ExpectError(_folder.File("shop.txt")));
        // The only file left is the renamed one, so shop.txt itself is gone and the next save
        // starts afresh.
        var kept = Assert.Single(_folder.Files());
        Assert.Matches(@"^shop\.txt\.damaged-\d{8}-\d{6}$", kept);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_folder.GameData, kept))); // nothing lost
        // The text only labels the case in the test results; this line counts as its use.
        _ = what;
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_refused_never_read_as_a_smaller_record()
    {
        var good = new ShopData();
        good.purchasedItemsIndexes.AddRange([1, 5, 9]);
        BinarySerializer.Save(good, "shop.txt", _game);
        var bytes = File.ReadAllBytes(_folder.File("shop.txt"));
        // Runs from the empty file up to one byte short of the whole, so the full, valid file is
        // never tried.
        for (var cut = 0; cut < bytes.Length; cut++)
        {
            File.WriteAllBytes(_folder.File("shop.txt"), bytes[..cut]);
            Assert.Empty(BinarySerializer.Load<ShopData>("shop.txt", _game).purchasedItemsIndexes);
            // Clears the copy set aside in this pass, so that the next pass can't run into a file
            // of the same name: names end in digits of a date and time and passes follow quickly.
            foreach (var kept in Directory.GetFiles(_folder.GameData, "*.damaged-*"))
            {
                File.Delete(kept);
            }
        }
        // Exactly one error for each cut: none was accepted and none was reported twice.
        Assert.Equal(bytes.Length, Errors.Length);
        Assert.Equal(bytes.Length, _game.Log.ExpectError("could not be read").Count);
    }

    [Fact]
    public void A_player_file_read_as_a_shop_record_is_another_record()
    {
        // The stream is sound but its class is another one, so the refusal rests on the record's
        // name; the error gives both names.
        BinarySerializer.Save(new PlayerData { selectedItemIndex = 2 }, "data.txt", _game);
        Assert.Empty(BinarySerializer.Load<ShopData>("data.txt", _game).purchasedItemsIndexes);
        Assert.Single(Errors);
        Assert.Single(_game.Log.ExpectError("'PlayerData' record, not a 'ShopData'"));
    }

    [Fact]
    public void The_player_record_is_loaded_once_and_every_choice_is_saved()
    {
        Assert.Equal(0, GameDataManager.GetSelectedItemIndex(_game));
        GameDataManager.SetSelectedItemIndex(4, _game);
        // With the file gone, a 4 can only come from memory, which proves that the getter doesn't
        // read the file again.
        File.Delete(_folder.File("playerdata.txt"));
        Assert.Equal(4, GameDataManager.GetSelectedItemIndex(_game)); // kept in memory

        GameDataManager.SetSelectedItemIndex(2, _game);
        // Drops the record in memory, so the next get must read the file. It finds 2 because the
        // set just before wrote the deleted file anew.
        GameDataManager.Forget(_game); // a new run
        Assert.Equal(2, GameDataManager.GetSelectedItemIndex(_game));
    }

    [Theory]
    [InlineData("shopdata.txt")]
    [InlineData("playerdata.txt")]
    public void A_folder_in_a_record_files_place_is_reported_once_by_its_path_and_left_alone(string file)
    {
        // A folder takes the path where the file should be, with a file inside to show later that
        // nothing was touched.
        Directory.CreateDirectory(_folder.File(file));
        File.WriteAllText(Path.Combine(_folder.File(file), "inside.txt"), "someone's");

        Assert.Empty(BinarySerializer.Load<ShopData>(file, _game).purchasedItemsIndexes);
        Assert.False(BinarySerializer.Save(new ShopData { purchasedItemsIndexes = [2] }, file, _game));
        Assert.False(BinarySerializer.Save(new ShopData(), file, _game));
        Assert.Empty(BinarySerializer.Load<ShopData>(file, _game).purchasedItemsIndexes);

        // Two loads and two saves hit the folder, yet just one error is logged. The loads give new
        // records and the saves report failure by returning false.
        var error = Assert.Single(Errors);
        Assert.Contains($"'{_folder.File(file)}' is a folder, not a file", error, StringComparison.Ordinal);
        Assert.Single(_game.Log.ExpectError("is a folder, not a file"));
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(_folder.File(file), "inside.txt")));
        Assert.Empty(_folder.Files()); // nothing set aside, nothing written beside it

        // The same game goes on after the folder is removed: having reported the path must not
        // stop later saves to it.
        Directory.Delete(_folder.File(file), recursive: true);
        Assert.True(BinarySerializer.Save(new ShopData { purchasedItemsIndexes = [2] }, file, _game)); // moved away: saves again
        Assert.Equal([2], BinarySerializer.Load<ShopData>(file, _game).purchasedItemsIndexes);
    }

    [Fact]
    public void The_player_record_behind_a_folder_keeps_the_choice_for_the_run_and_says_so_once()
    {
        Directory.CreateDirectory(_folder.File("playerdata.txt"));
        // The save can't reach the disk, but the choice is still taken into memory. The second set
        // replaces 3 with 1 and adds no second error.
        GameDataManager.SetSelectedItemIndex(3, _game);
        GameDataManager.SetSelectedItemIndex(1, _game);
        Assert.Equal(1, GameDataManager.GetSelectedItemIndex(_game));
        Assert.Single(_game.Log.ExpectError($"'{_folder.File("playerdata.txt")}' is a folder"));
    }

    /// <summary>
    /// Gives the first place where the text occurs. Failing on a missing text matters, as −1 plus
    /// an offset could otherwise patch some unrelated byte.
    /// </summary>
    private static int Find(byte[] bytes, ReadOnlySpan<byte> text)
    {
        var at = bytes.AsSpan().IndexOf(text);
        Assert.True(at >= 0);
        return at;
    }

    /// <summary>
    /// Overwrites four bytes of a copy with an int; at least four must remain from that place. For
    /// the array length, counted from the end of the file: 1 byte ends the message, 4 · 4 are the
    /// items (a list of three has room for four), 1 is their type and 4 are the length, so it
    /// starts 22 bytes before the end.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int at, int value)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(at), value);
        return copy;
    }

    /// <summary>
    /// Writes over the first match in a copy. Both texts must be equally long, as "_size" and
    /// "_sizf" are: the length byte before the text isn't changed, and a longer text would run into
    /// the bytes after it.
    /// </summary>
    private static byte[] Replaced(byte[] bytes, ReadOnlySpan<byte> from, ReadOnlySpan<byte> to)
    {
        var copy = (byte[])bytes.Clone();
        to.CopyTo(copy.AsSpan(Find(bytes, from)));
        return copy;
    }
}
