using System.Globalization;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Save;

namespace Hookline.UI;

/// <summary>
/// The shop screen: skins listed by tab (<see cref="TapGroup"/>) and by page, a page of
/// <see cref="slots"/> at a time. The page toggles (<see cref="Pagination"/>) pick a page directly while
/// there are enough of them for the tab's pages; the previous and next controls step through every
/// page, however many the tab has, and <see cref="pageText"/> says which one is shown ("2 / 5") when
/// the toggles cannot. A skin not yet bought is bought with coins when the player
/// can spend its price; a bought skin is chosen with a tap and the ball wears it. Purchases are kept
/// in a <see cref="ShopData"/> record ("shopdata.txt") and the choice in the player record, both saved
/// at once. Skins that cost nothing are owned from the start. A purchase that cannot be saved is not
/// made: the skin stays for sale and the coins stay with the player.
/// </summary>
public class ShopMenu : Behaviour
{
    public const string FileName = "shopdata.txt";

    /// <summary>Said when a purchase could not be saved (the log names the file and why); the coins are kept.</summary>
    public const string NotSaved = "COULD NOT SAVE";

    public Skins? skins;

    /// <summary>The cards of one page, in order.</summary>
    public ShopSlot[] slots = [];

    /// <summary>The tabs, in the order of the skins' tab numbers.</summary>
    public Tap[] tabs = [];

    /// <summary>The page toggles (the children of the pagination), one page each.</summary>
    public Toggle[] pageToggles = [];

    /// <summary>Drawn for a skin with no texture, in its colour.</summary>
    public Sprite? plainSwatch;

    /// <summary>Says why a tap did nothing ("NOT ENOUGH COINS"); cleared when another tab or page is shown.</summary>
    public Text? message;

    /// <summary>The previous and next page controls; shown when the tab has more than one page.</summary>
    public Button? previousButton;

    public Button? nextButton;

    /// <summary>"page / pages", shown when the tab has more pages than there are page toggles.</summary>
    public Text? pageText;

    public Color frameColor = Color.White;

    public Color inUseColor = Color.Yellow;

    [NonSerialized] private ShopData _bought = new();
    [NonSerialized] private Sprite?[] _patterns = [];
    [NonSerialized] private int _shownTab = -1;
    [NonSerialized] private int _shownPage = -1;
    [NonSerialized] private int _shownChoice = -1;
    [NonSerialized] private int[] _onPage = [];
    [NonSerialized] private int _page;
    [NonSerialized] private int _pages = 1;

    public ShopData Purchases => _bought;

    protected override void OnCreate()
    {
        _bought = BinarySerializer.Load<ShopData>(FileName, Game);
        var items = skins?.items ?? [];
        _patterns = new Sprite?[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].texture is { } t)
            {
                _patterns[i] = new Sprite(t, new Vector4(0, 0, t.Width, t.Height), items[i].name);
            }
        }
        _onPage = new int[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].OrNull()?.button.OrNull()?.AddEventListener(i, OnSlotClick);
        }
    }

    protected override void OnEnabled()
    {
        _shownTab = -1; // shown afresh each time the shop opens
        if (message.IsAlive())
        {
            message.Value = "";
        }
    }

    /// <summary>Opens the shop (the main menu's shop button).</summary>
    public void Open() => SceneObject.Active = true;

    /// <summary>Closes the shop.</summary>
    public void Close() => SceneObject.Active = false;

    /// <summary>Bound to each page toggle with its index: that page is shown, and its toggle alone stays on, so the pagination finds it.</summary>
    public void KeepOnly(int page)
    {
        _page = Math.Clamp(page, 0, Math.Max(0, _pages - 1));
        for (var i = 0; i < pageToggles.Length; i++)
        {
            pageToggles[i].OrNull()?.SetIsOnSilently(i == _page);
        }
    }

    /// <summary>The next page of the tab, after the last the first.</summary>
    public void NextPage() => StepPage(1);

    /// <summary>The previous page of the tab, before the first the last.</summary>
    public void PreviousPage() => StepPage(-1);

    /// <summary>The page shown, from 0.</summary>
    public int ShownPage => _page;

    private void StepPage(int by)
    {
        KeepOnly(((_page + by) % _pages + _pages) % _pages);
        Pagination.instance.OrNull()?.OnMenuChanged();
    }

    public bool Owns(int index) => skins?.At(index) is { price: <= 0 } || _bought.purchasedItemsIndexes.Contains(index);

    protected override void OnFrame()
    {
        var group = TapGroup.instance.OrNull();
        if (group is not null && group.selectedTab is null && tabs.Length > 0 && tabs[0].IsAlive())
        {
            group.SetTab(tabs[0]);
        }
        var tab = Math.Max(0, Array.IndexOf(tabs, group?.selectedTab));
        var choice = GameDataManager.GetSelectedItemIndex(Game);
        if (tab != _shownTab)
        {
            ShowPages(tab);
        }
        if (tab != _shownTab || _page != _shownPage)
        {
            Say(""); // what the shop said was about the cards it showed then
        }
        if (tab != _shownTab || _page != _shownPage || choice != _shownChoice)
        {
            Show(tab, _page, choice);
        }
    }

    private void OnSlotClick(int slot)
    {
        if (slot >= _onPage.Length || _onPage[slot] < 0 || skins?.At(_onPage[slot]) is not { } skin)
        {
            return;
        }
        var index = _onPage[slot];
        if (!Owns(index))
        {
            if (!CoinsManager.CanSpendCoins(skin.price) || !CoinsManager.instance.IsAlive())
            {
                Say("NOT ENOUGH COINS");
                return;
            }
            // The coins go only once the purchase is on disk: a purchase that is not kept costs nothing.
            _bought.purchasedItemsIndexes.Add(index);
            if (!BinarySerializer.Save(_bought, FileName, Game))
            {
                _bought.purchasedItemsIndexes.RemoveAt(_bought.purchasedItemsIndexes.Count - 1);
                Say(NotSaved);
                return;
            }
            CoinsManager.instance.SpendCoins(skin.price);
        }
        Say("");
        GameDataManager.SetSelectedItemIndex(index, Game);
    }

    // The tab opens on its first page. Its page toggles are shown when they can pick every page, the
    // page text when they cannot, the previous and next controls whenever there is more than one page.
    private void ShowPages(int tab)
    {
        var pages = Math.Max(1, (CountIn(tab) + Math.Max(1, slots.Length) - 1) / Math.Max(1, slots.Length));
        _pages = pages;
        var togglesServe = pages > 1 && pages <= pageToggles.Length;
        for (var i = 0; i < pageToggles.Length; i++)
        {
            if (pageToggles[i].IsAlive())
            {
                pageToggles[i].SceneObject.Active = togglesServe && i < pages;
            }
        }
        SetActive(previousButton, pages > 1);
        SetActive(nextButton, pages > 1);
        SetActive(pageText, pages > 1 && !togglesServe);
        KeepOnly(0);
        Pagination.instance.OrNull()?.OnMenuChanged();
    }

    private static void SetActive(Component? control, bool active)
    {
        if (control.IsAlive() && control.SceneObject.Active != active)
        {
            control.SceneObject.Active = active;
        }
    }

    private void Show(int tab, int page, int choice)
    {
        _shownTab = tab;
        _shownPage = page;
        _shownChoice = choice;
        if (pageText.IsAlive())
        {
            pageText.Value = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + _pages.ToString(CultureInfo.InvariantCulture);
        }
        var items = skins?.items ?? [];
        var skip = page * slots.Length;
        var next = 0;
        for (var s = 0; s < slots.Length; s++)
        {
            while (next < items.Length && (items[next].tab != tab || skip-- > 0))
            {
                next++;
            }
            var index = next < items.Length ? next++ : -1;
            _onPage[s] = index;
            Fill(slots[s], index, choice);
        }
    }

    private void Fill(ShopSlot? slot, int index, int choice)
    {
        if (!slot.IsAlive())
        {
            return;
        }
        var skin = skins?.At(index);
        slot.SceneObject.Active = skin is not null;
        if (skin is null)
        {
            return;
        }
        var owned = Owns(index);
        if (slot.swatch.IsAlive())
        {
            slot.swatch.Sprite = _patterns[index] ?? plainSwatch;
            slot.swatch.Color = skin.color;
        }
        if (slot.label.IsAlive())
        {
            slot.label.Value = index == choice ? "IN USE" : owned ? "OWNED" : skin.price.ToString(CultureInfo.InvariantCulture);
        }
        if (slot.nameLabel.IsAlive())
        {
            slot.nameLabel.Value = skin.name.ToUpperInvariant();
        }
        if (slot.coin.IsAlive())
        {
            slot.coin.SceneObject.Active = !owned;
        }
        if (slot.frame.IsAlive())
        {
            slot.frame.Color = index == choice ? inUseColor : frameColor;
        }
    }

    private int CountIn(int tab)
    {
        var n = 0;
        foreach (var skin in skins?.items ?? [])
        {
            if (skin.tab == tab)
            {
                n++;
            }
        }
        return n;
    }

    private void Say(string text)
    {
        if (message.IsAlive())
        {
            message.Value = text;
        }
    }
}
