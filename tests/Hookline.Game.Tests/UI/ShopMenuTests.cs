/*
 * Checks the skin shop from opening to purchase, saving and use: ShopMenu shows the skins of a tab
 * in its slots, CoinsManager holds the balance, BinarySerializer keeps the purchases,
 * GameDataManager knows the choice, and BallSkin puts it on the ball. Each test calls Shop, which
 * builds the scene with a given number of coins and opens it, then taps slots or changes tab or
 * page and runs a frame before reading the result. Saves go to a folder that belongs to the test.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;
using Hookline.Save;
using Hookline.Tests.AppCore;
using Hookline.Tests.Save;
using Hookline.UI;

namespace Hookline.Tests.UI;

public sealed class ShopMenuTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly Game _game;
    private readonly Texture _stripes = new(4, 2, "stripes");
    private readonly Skins _skins;

    public ShopMenuTests()
    {
        _game = Headless.Create(dataPath: _folder.Root);
        // A skin is known by its index in this list, not by its place in a tab: blue is the third
        // card of tab 0 but has index 3, and red is saved as 1. Reordering the list breaks the
        // numbers the tests expect.
        _skins = new Skins
        {
            items =
            [
                new Skin { name = "classic", color = new Color(1, 0.5f, 0), price = 0, tab = 0, levelLook = true },
                new Skin { name = "red", color = Color.Red, price = 100, tab = 0 },
                new Skin { name = "stripes", color = Color.White, texture = _stripes, price = 10, tab = 1 },
                new Skin { name = "blue", color = Color.Blue, price = 50, tab = 0 },
            ],
        };
    }

    public void Dispose()
    {
        // The game goes first, as its data path points into the folder.
        _game.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The coins are written before CoinsManager is built, so that it starts with them. Two slots
    /// make a page of two skins, so the three skins of tab 0 need two pages and the one of tab 1
    /// needs a single page.
    /// </summary>
    private ShopMenu Shop(int coins)
    {
        _game.Prefs.WriteInt("coins", coins);
        Build.Object<CoinsManager>(_game, "Coins");
        var shop = _game.CreateObject("Shop");
        shop.Active = false;
        var group = _game.CreateObject("Tabs", shop.Transform);
        var g = group.Add<TapGroup>();
        g.selectedColor = Color.Green;
        Tap Tab(string name)
        {
            var tab = _game.CreateObject(name, group.Transform);
            tab.Add<Image>();
            return tab.Add<Tap>();
        }
        Tap[] tabs = [Tab("Colours"), Tab("Patterns")];
        var pages = _game.CreateObject("Pages", shop.Transform);
        pages.Add<Pagination>();
        Toggle[] toggles = [.. Enumerable.Range(0, 2).Select(i => _game.CreateObject("Page " + i, pages.Transform).Add<Toggle>())];
        ShopSlot Slot(int i)
        {
            var card = _game.CreateObject("Card " + i, shop.Transform);
            var slot = card.Add<ShopSlot>();
            slot.frame = card.Add<Image>();
            slot.button = card.Add<Button>();
            slot.swatch = _game.CreateObject("Swatch", card.Transform).Add<Image>();
            slot.label = _game.CreateObject("Label", card.Transform).Add<Text>();
            slot.coin = _game.CreateObject("Coin", card.Transform).Add<Image>();
            slot.nameLabel = _game.CreateObject("Name", card.Transform).Add<Text>();
            return slot;
        }
        var menu = shop.Add<ShopMenu>();
        menu.skins = _skins;
        menu.slots = [Slot(0), Slot(1)];
        menu.tabs = tabs;
        menu.pageToggles = toggles;
        menu.message = _game.CreateObject("Message", shop.Transform).Add<Text>();
        menu.previousButton = _game.CreateObject("Previous", shop.Transform).Add<Button>();
        menu.nextButton = _game.CreateObject("Next", shop.Transform).Add<Button>();
        menu.pageText = _game.CreateObject("Page text", shop.Transform).Add<Text>();
        menu.inUseColor = Color.Yellow;
        menu.frameColor = Color.White;
        menu.Open();
        _game.RunFrames(2);
        return menu;
    }

    /// <summary>
    /// A card reads as the red, green and blue of its swatch run together, then the label: orange
    /// (1, 0.5, 0) gives "10.50", and red at 100 coins gives "100 100". Inactive slots are left
    /// out, so a short page yields fewer strings.
    /// </summary>
    private static string[] Cards(ShopMenu shop)
        => [.. shop.slots.Where(s => s.SceneObject.Active).Select(s => $"{s.swatch!.Color.R:0.#}{s.swatch.Color.G:0.#}{s.swatch.Color.B:0.#} {s.label!.Value}")];

    private void Tap(ShopSlot slot)
    {
        slot.button!.Click();
        _game.RunFrame();
    }

    [Fact]
    public void The_first_tab_lists_its_skins_a_page_at_a_time_with_the_free_one_in_use()
    {
        var shop = Shop(coins: 0);
        Assert.Equal(["10.50 IN USE", "100 100"], Cards(shop));
        Assert.Equal([true, true], shop.pageToggles.Select(t => t.SceneObject.Active)); // two pages of colours

        shop.pageToggles[1].Click(); // as the scene binds it: this toggle alone, then the pagination
        shop.KeepOnly(1);
        Pagination.instance!.OnMenuChanged();
        _game.RunFrame();
        Assert.Equal(["001 50"], Cards(shop));

        TapGroup.instance!.SetTab(shop.tabs[1]);
        _game.RunFrame();
        Assert.Equal(["111 10"], Cards(shop));
        // The colours were on their second page; a change of tab goes back to the first.
        Assert.Same(shop.pageToggles[0], shop.pageToggles.Single(t => t.IsOn));
        Assert.All(shop.pageToggles, t => Assert.False(t.SceneObject.Active)); // one page: no toggles
    }

    [Fact]
    public void A_skin_is_bought_with_coins_chosen_and_saved_and_a_new_run_finds_both()
    {
        var shop = Shop(coins: 120);
        Tap(shop.slots[1]);

        Assert.Equal(20, CoinsManager.GetCoins());
        Assert.Equal(["10.50 OWNED", "100 IN USE"], Cards(shop));
        Assert.Equal(Color.Yellow, shop.slots[1].frame!.Color);
        Assert.False(shop.slots[1].coin!.SceneObject.Active);
        // Just the paid skin is written: the free classic counts as owned without being listed.
        Assert.Equal([1], BinarySerializer.Load<ShopData>(ShopMenu.FileName, _game).purchasedItemsIndexes);

        Tap(shop.slots[0]); // owned: chosen without paying
        Assert.Equal((20, 0), (CoinsManager.GetCoins(), GameDataManager.GetSelectedItemIndex(_game)));
        // Red is chosen again so that the new run has something other than the default index 0 to
        // find.
        Tap(shop.slots[1]);

        // Forget drops the loaded data, so the second shop has to get the purchase and the choice
        // back from storage.
        GameDataManager.Forget(_game); // a new run
        _game.Destroy(shop.SceneObject);
        _game.RunFrame();
        var again = Shop(coins: 20);
        Assert.Equal(["10.50 OWNED", "100 IN USE"], Cards(again));
    }

    [Fact]
    public void Without_enough_coins_nothing_is_bought_and_the_shop_says_why()
    {
        // One coin short of the price of 100. No save file may appear either, since nothing was
        // bought.
        var shop = Shop(coins: 99);
        Tap(shop.slots[1]);
        Assert.Equal(99, CoinsManager.GetCoins());
        Assert.Equal("NOT ENOUGH COINS", shop.message!.Value);
        Assert.Equal(0, GameDataManager.GetSelectedItemIndex(_game));
        Assert.False(BinarySerializer.HasSaved(ShopMenu.FileName));
    }

    [Fact]
    public void A_purchase_whose_save_file_is_blocked_keeps_the_coins_and_the_skin_stays_for_sale()
    {
        var shop = Shop(coins: 1000);
        // A folder with the name of the save file makes the write fail. The coins must then be
        // unchanged both in the manager and in the prefs, so a purchase counts only once it is
        // saved.
        Directory.CreateDirectory(_folder.File(ShopMenu.FileName)); // a folder where the purchases are kept

        Tap(shop.slots[1]);

        Assert.Equal(1000, CoinsManager.GetCoins());
        Assert.Equal(1000, _game.Prefs.ReadInt("coins", -1));
        Assert.Equal(ShopMenu.NotSaved, shop.message!.Value);
        Assert.False(shop.Owns(1));
        Assert.Equal(["10.50 IN USE", "100 100"], Cards(shop));
        Assert.Single(_game.Log.ExpectError($"'{_folder.File(ShopMenu.FileName)}' is a folder"));

        Directory.Delete(_folder.File(ShopMenu.FileName));
        Tap(shop.slots[1]); // the folder moved away: the purchase goes through
        Assert.Equal(900, CoinsManager.GetCoins());
        Assert.Equal(["10.50 OWNED", "100 IN USE"], Cards(shop));
    }

    /// <summary>
    /// The three changes take different paths: a tab through TapGroup, the next page through
    /// NextPage, and a toggle through KeepOnly and the pagination. With 0 coins the tap on red is
    /// refused, which puts up the message to be cleared.
    /// </summary>
    [Theory]
    [InlineData("tab")]
    [InlineData("next")]
    [InlineData("toggle")]
    public void What_the_shop_said_goes_when_another_tab_or_page_is_shown(string change)
    {
        var shop = Shop(coins: 0);
        Tap(shop.slots[1]);
        Assert.Equal("NOT ENOUGH COINS", shop.message!.Value);

        switch (change)
        {
            case "tab":
                TapGroup.instance!.SetTab(shop.tabs[1]);
                break;
            case "next":
                shop.NextPage();
                break;
            default:
                shop.KeepOnly(1);
                Pagination.instance!.OnMenuChanged();
                break;
        }
        _game.RunFrame();

        Assert.Equal("", shop.message.Value);
    }

    [Fact]
    public void Every_page_is_reached_when_a_tab_has_more_pages_than_toggles()
    {
        // Added before Shop builds the menu. Tab 0 then holds classic, red, blue and three extras.
        _skins.items = [.. _skins.items, .. Enumerable.Range(0, 3).Select(i => new Skin { name = "extra " + i, color = Color.Green, price = 10 + i, tab = 0 })];
        var shop = Shop(coins: 0); // six colours at two a page: three pages, two toggles
        string Names() => string.Join(",", shop.slots.Where(s => s.SceneObject.Active).Select(s => s.nameLabel!.Value));

        Assert.Equal("CLASSIC,RED", Names());
        Assert.All(shop.pageToggles, t => Assert.False(t.SceneObject.Active)); // they cannot pick every page
        Assert.True(shop.pageText!.SceneObject.Active);
        Assert.Equal("1 / 3", shop.pageText.Value);
        Assert.True(shop.nextButton!.SceneObject.Active && shop.previousButton!.SceneObject.Active);

        var seen = new List<string>();
        // Pages wrap: the third NextPage goes from 3 to 1, and PreviousPage goes from 1 back to 3.
        // That is why both buttons show on the first page as well.
        for (var i = 0; i < 3; i++)
        {
            shop.NextPage();
            _game.RunFrame();
            seen.Add(shop.pageText.Value + " " + Names());
        }
        Assert.Equal(["2 / 3 BLUE,EXTRA 0", "3 / 3 EXTRA 1,EXTRA 2", "1 / 3 CLASSIC,RED"], seen);
        shop.PreviousPage();
        _game.RunFrame();
        Assert.Equal("3 / 3 EXTRA 1,EXTRA 2", shop.pageText.Value + " " + Names());

        TapGroup.instance!.SetTab(shop.tabs[1]); // one page: no page controls at all
        _game.RunFrame();
        Assert.Equal("STRIPES", Names());
        Assert.False(shop.nextButton.SceneObject.Active || shop.previousButton.SceneObject.Active || shop.pageText.SceneObject.Active);
    }

    [Fact]
    public void The_ball_wears_the_chosen_skin_and_changes_when_the_choice_does()
    {
        var shop = Shop(coins: 500);
        var ball = Build.Object<BallSkin>(_game, "Ball", b => b.skins = _skins);
        // The grey differs from classic's own orange, so finding it unchanged after a frame proves
        // that a skin with levelLook leaves the level's colour alone.
        ball.SceneObject.Add<MeshRenderer>().MaterialAsset = new Material("ball") { Color = Color.Gray };
        _game.RunFrame();
        Assert.Equal(Color.Gray, ball.Get<MeshRenderer>()!.MaterialAsset!.Color); // the classic skin: the level's own colour

        TapGroup.instance!.SetTab(shop.tabs[1]);
        _game.RunFrame();
        // Slot 0 now holds stripes, index 2, bought for 10 of the 500 coins.
        Tap(shop.slots[0]);
        _game.RunFrame();
        // This reference is used again in the last check, so going back to classic must restore
        // the colour and the empty texture on this same material, not on a replacement.
        var material = ball.Get<MeshRenderer>()!.MaterialAsset!;
        Assert.Equal((Color.White, _stripes), (material.Color, material.Texture));

        TapGroup.instance.SetTab(shop.tabs[0]);
        _game.RunFrame();
        Tap(shop.slots[0]);
        _game.RunFrame();
        Assert.Equal((Color.Gray, (Texture?)null), (material.Color, material.Texture));
    }
}
