/*
 * Checks tab selection, page selection and button listeners on a headless game. The tab and page
 * tests build their objects through Tabs or Pages, which run one frame before handing them back,
 * then call the handlers directly and compare colours or indices. xUnit creates a new instance of
 * the class for each test case, so no selection carries over from one case to the next.
 */
using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Tests.AppCore;
using Hookline.UI;

namespace Hookline.Tests.UI;

public sealed class ShopTabsTests : IDisposable
{
    /// <summary>
    /// The three colours must differ from each other: Designer marks a tab the group has not
    /// painted, so a test can tell "left alone" from "painted as not selected".
    /// </summary>
    private static readonly Color Designer = new(0.3f, 0.3f, 0.3f);
    private static readonly Color Selected = Color.Green;
    private static readonly Color Exit = Color.Gray;

    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The tabs are children of the group, and the returned array is in creation order, which the
    /// tests expect group.Tabs to match.
    /// </summary>
    private (TapGroup Group, Tap[] Tabs) Tabs(int count = 3)
    {
        var group = Build.Object<TapGroup>(_game, "Tabs", g => { g.selectedColor = Selected; g.exitColor = Exit; });
        var tabs = new Tap[count];
        for (var i = 0; i < count; i++)
        {
            var tab = _game.CreateObject("Tab " + i, group.Transform);
            tab.Add<Image>().Color = Designer;
            tabs[i] = tab.Add<Tap>();
        }
        _game.RunFrame();
        return (group, tabs);
    }

    private static Color[] Colors(Tap[] tabs) => [.. tabs.Select(t => t.Get<Image>()!.Color)];

    private static readonly PointerEvent Pointer = new();

    [Fact]
    public void Before_any_selection_a_pointer_exit_changes_no_colour()
    {
        var (group, tabs) = Tabs();
        tabs[0].OnPointerLeave(Pointer);
        Assert.Equal([Designer, Designer, Designer], Colors(tabs));
        Assert.Equal(tabs, group.Tabs);
    }

    [Fact]
    public void A_click_selects_a_tab_and_repaints_the_others_and_a_later_exit_keeps_it_selected()
    {
        var (group, tabs) = Tabs();
        tabs[1].OnClicked(Pointer);
        Assert.Equal([Exit, Selected, Exit], Colors(tabs));

        tabs[0].Get<Image>()!.Color = Designer; // a hover tint, say
        // The exit lands on a tab that is not selected. It must turn tab 0 from Designer back to
        // Exit and leave tab 1 Selected.
        tabs[0].OnPointerLeave(Pointer);
        Assert.Same(tabs[1], group.selectedTab);
        Assert.Equal([Exit, Selected, Exit], Colors(tabs));

        group.SetTab(tabs[2]);
        Assert.Equal([Exit, Exit, Selected], Colors(tabs));
    }

    [Fact]
    public void A_group_takes_the_tabs_of_its_own_scene_only()
    {
        var kept = _game.CreateObject("Start tabs");
        kept.Add<Image>();
        kept.Add<Tap>();
        // Set up before the group exists, so a third tab is already there to be found; the group
        // must still list just the two made by Tabs(2).
        _game.KeepAcrossLoads(kept);
        var (group, tabs) = Tabs(2);
        Assert.Equal(tabs, group.Tabs);
    }

    private (Pagination Pages, Toggle[] Toggles) Pages(int count)
    {
        var pages = Build.Object<Pagination>(_game, "Pages");
        var toggles = new Toggle[count];
        for (var i = 0; i < count; i++)
        {
            toggles[i] = _game.CreateObject("Page " + i, pages.Transform).Add<Toggle>();
        }
        _game.RunFrame();
        return (pages, toggles);
    }

    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 0, 2 }, 2)] // several on: the last wins
    [InlineData(new int[0], 0)] // none on: the value it had, 0 at first
    public void The_selected_page_is_the_last_toggle_that_is_on(int[] on, int selected)
    {
        var (pages, toggles) = Pages(4);
        foreach (var i in on)
        {
            toggles[i].IsOn = true;
        }
        pages.OnMenuChanged();
        Assert.Equal(selected, pages.GetSelectedMenu());
    }

    [Fact]
    public void With_no_toggle_on_the_last_selection_stays()
    {
        var (pages, toggles) = Pages(3);
        toggles[2].IsOn = true;
        pages.OnMenuChanged();
        toggles[2].IsOn = false;
        // The first call stored 2; this one finds no toggle on and must leave 2 in place, not fall
        // back to 0.
        pages.OnMenuChanged();
        Assert.Equal(2, pages.GetSelectedMenu());
    }

    [Fact]
    public void A_button_listener_calls_the_action_with_the_value_captured_when_it_was_added()
    {
        var button = _game.CreateObject("Buy").Add<Button>();
        var seen = new List<int>();
        var index = 3;
        button.AddEventListener(index, seen.Add);
        // Changing the local after registering shows that the listener holds 3, and the second
        // click shows that it stays registered.
        index = 9;
        button.Click();
        button.Click();
        Assert.Equal([3, 3], seen);
    }
}
