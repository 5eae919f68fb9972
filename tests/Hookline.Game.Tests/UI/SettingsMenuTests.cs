/*
 * Checks SettingsMenu: its items fan out from the main button on one tap and fold back on the
 * next, the first item switches mute and the second vibration, and both flags outlive the menu
 * through the prefs. Menu builds the hierarchy and wakes it, MainButton and Places read it back,
 * and Seconds runs the frames that the tweens need. The instance field is static, so a test that
 * plays a second run in the same game clears it before calling Menu again.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Rendering;
using Hookline.Engine.Tweening;
using Hookline.Engine.UI;
using Hookline.Tests.AppCore;
using Hookline.UI;

namespace Hookline.Tests.UI;

public sealed class SettingsMenuTests : IDisposable
{
    private static readonly Vector3 Home = new(200, 1500, 0);

    private readonly Game _game = Headless.Create();
    private readonly Sprite _on = new(new Texture(1, 1), new Vector4(0, 0, 1, 1), "on");
    private readonly Sprite _off = new(new Texture(1, 1), new Vector4(0, 0, 1, 1), "off");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The root stays inactive until its children exist, so the menu wakes with its button and
    /// items in place. An items value of 0 gives the main button alone, and -1 leaves that out as
    /// well. The tweens take 0.25 s, so a wait of half a second sees them finished.
    /// </summary>
    private SettingsMenu Menu(int items = 2, bool rotate = false)
    {
        var root = _game.CreateObject("Settings");
        root.Active = false;
        var menu = root.Add<SettingsMenu>();
        menu.spacing = new Vector2(0, -150);
        menu.enableRotation = rotate;
        menu.rotationDuration = 0.25f;
        menu.expandDuration = menu.collapseDuration = 0.25f;
        menu.expandEase = menu.collapseEase = menu.rotationEase = Ease.Linear;
        menu.expandFadeDuration = menu.collapseFadeDuration = 0.25f;
        if (items >= 0)
        {
            var main = _game.CreateObject("Main", root.Transform);
            main.Add<Image>();
            main.Add<Button>();
            main.Transform.Position = Home;
        }
        for (var i = 0; i < items; i++)
        {
            var item = _game.CreateObject("Item " + i, root.Transform);
            item.Transform.Position = new Vector3(900, 900, 7); // wherever the designer left it
            item.Add<Image>().Sprite = _on;
            item.Add<Button>();
            var settingsItem = item.Add<SettingsMenuItem>();
            settingsItem.on = _on;
            settingsItem.off = _off;
        }
        root.Active = true;
        _game.RunFrame();
        return menu;
    }

    private static Button MainButton(SettingsMenu menu) => menu.Transform.Children.Single(c => c.Name == "Main").SceneObject.Get<Button>()!;

    private static Vector3[] Places(SettingsMenu menu) => [.. menu.MenuItems.Select(i => i.Transform.Position)];

    /// <summary>
    /// Counts 60 frames to the second: 0.5 s is 30 frames and 0.1 s is 6. Rounding keeps a product
    /// just below a whole number from losing a frame in the cast.
    /// </summary>
    private void Seconds(float s) => _game.RunFrames((int)MathF.Round(s * 60));

    [Fact]
    public void Items_fan_out_along_the_spacing_and_a_second_tap_brings_them_back()
    {
        var menu = Menu();
        Assert.Equal([Home, Home], Places(menu)); // stacked on the main button at start
        Assert.Equal("Main", menu.Transform.GetChild(menu.Transform.ChildCount - 1).Name); // drawn above the items

        MainButton(menu).Click();
        // Read before a frame has run: the tap itself has to make the items transparent, or they
        // would show at full strength before the fade begins.
        Assert.Equal(0f, menu.MenuItems[0].Get<Image>()!.Alpha);
        Seconds(0.5f);
        Assert.True(menu.IsExpanded);
        // Item i ends (i + 1) spacings from Home: y is 1500 - 150 = 1350, then 1500 - 300 = 1200.
        // The z of 7 from the setup is gone too.
        Assert.Equal([Home + new Vector3(0, -150, 0), Home + new Vector3(0, -300, 0)], Places(menu));
        Assert.Equal(1f, menu.MenuItems[1].Get<Image>()!.Alpha);

        MainButton(menu).Click();
        Seconds(0.5f);
        Assert.False(menu.IsExpanded);
        Assert.Equal([Home, Home], Places(menu));
        Assert.Equal(0f, menu.MenuItems[1].Get<Image>()!.Alpha);
        Assert.True(menu.MenuItems[1].SceneObject.Active); // collapsed items stay active
    }

    [Fact]
    public void A_quick_second_tap_stops_the_fan_out_so_the_menu_ends_closed()
    {
        var menu = Menu();
        // A slow fan-out and a quick fold: left running, the fan-out would end after the fold.
        menu.expandDuration = menu.expandFadeDuration = 0.5f;
        menu.collapseDuration = menu.collapseFadeDuration = 0.1f;
        MainButton(menu).Click();
        Seconds(0.1f);
        MainButton(menu).Click();
        // The fold runs from 0.1 s to 0.2 s. Waiting until 0.6 s goes past the 0.5 s at which the
        // fan-out would have landed.
        Seconds(0.5f);
        Assert.Equal([Home, Home], Places(menu));
        Assert.Equal(0f, menu.MenuItems[0].Get<Image>()!.Alpha);
    }

    [Fact]
    public void The_sound_item_flips_mute_and_its_face_and_the_other_item_only_its_face()
    {
        var menu = Menu();
        // The place in MenuItems decides the role of an item: 0 is sound, 1 is vibration.
        var sound = menu.MenuItems[0];
        var vibration = menu.MenuItems[1];

        sound.Get<Button>()!.Click();
        Assert.Equal((true, "off"), (menu.Mute, sound.Get<Image>()!.Sprite!.Name));
        vibration.Get<Button>()!.Click();
        Assert.Equal((true, "off", "off"), (menu.Mute, vibration.Get<Image>()!.Sprite!.Name, sound.Get<Image>()!.Sprite!.Name));
        sound.Get<Button>()!.Click();
        Assert.Equal((false, "on"), (menu.Mute, sound.Get<Image>()!.Sprite!.Name));
    }

    [Fact]
    public void Mute_silences_the_audio_and_the_next_run_starts_muted_with_the_sound_item_showing_off()
    {
        var menu = Menu();
        menu.MenuItems[0].Get<Button>()!.Click();
        var audio = _game.Audio;
        Assert.True(audio.Muted);
        Assert.Equal(1, _game.Prefs.ReadInt("mute"));

        _game.Destroy(menu.SceneObject);
        _game.RunFrame();
        // The prefs stay with the game, so once the static instance and the audio flag are reset,
        // the stored 1 is what carries the mute over.
        SettingsMenu.instance = null;
        audio.Muted = false; // a new run's audio starts unmuted
        var next = Menu();
        Assert.True(next.Mute);
        Assert.True(audio.Muted);
        Assert.Equal("off", next.MenuItems[0].Get<Image>()!.Sprite!.Name);
        next.MenuItems[0].Get<Button>()!.Click();
        Assert.False(audio.Muted);
    }

    [Fact]
    public void The_vibration_item_flips_the_stored_vibration_and_the_next_run_starts_with_it_off()
    {
        var menu = Menu(items: 3);
        Assert.True(menu.Vibration); // on when never stored
        menu.MenuItems[1].Get<Button>()!.Click();
        Assert.Equal((false, 0, "off"), (menu.Vibration, _game.Prefs.ReadInt(SettingsMenu.VibrationKey, -1), menu.MenuItems[1].Get<Image>()!.Sprite!.Name));
        menu.MenuItems[2].Get<Button>()!.Click(); // a third item changes neither flag
        Assert.Equal((false, false), (menu.Vibration, menu.Mute));

        _game.Destroy(menu.SceneObject);
        _game.RunFrame();
        SettingsMenu.instance = null;
        var next = Menu();
        // VibrationOn takes just the game, so the stored flag can be read without a menu at hand.
        Assert.False(SettingsMenu.VibrationOn(_game));
        Assert.Equal(("on", "off"), (next.MenuItems[0].Get<Image>()!.Sprite!.Name, next.MenuItems[1].Get<Image>()!.Sprite!.Name));
        next.MenuItems[1].Get<Button>()!.Click();
        Assert.True(next.Vibration);
    }

    /// <summary>
    /// Both taps must end at 180, as each turn starts again from 0. A second turn that went on from
    /// the first would end at 360 instead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_button_turns_from_0_to_180_degrees_at_every_tap_only_when_rotation_is_on(bool rotate)
    {
        var menu = Menu(rotate: rotate);
        var button = MainButton(menu).Transform;
        foreach (var _ in new[] { "expand", "collapse" })
        {
            MainButton(menu).Click();
            Seconds(0.5f);
            Assert.Equal(rotate ? 180f : 0f, button.EulerAngles.Z, 3);
        }
    }

    [Theory]
    [InlineData(-1)] // no children at all
    [InlineData(0)] // only the main button
    public void A_menu_without_items_toggles_without_failing(int items)
    {
        var menu = Menu(items);
        // With -1 there is no button to click, and Single in MainButton would throw, so the menu
        // is toggled directly. With 0 the click expands and ToggleMenu folds again.
        if (items == 0)
        {
            MainButton(menu).Click();
        }
        menu.ToggleMenu();
        _game.RunFrames(3);
        Assert.Empty(menu.MenuItems);
        // An entry of a level other than Debug fails the test, so a mere warning counts as a
        // failure too.
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level != Engine.Logging.LogLevel.Debug);
    }

    [Fact]
    public void Items_follow_the_main_button_when_it_moves_with_a_resized_window()
    {
        var menu = Menu();
        MainButton(menu).Click();
        Seconds(0.5f);
        var moved = Home + new Vector3(-60, 300, 0);
        MainButton(menu).Transform.Position = moved;
        // One frame is far less than a tween takes, so open items must be placed straight from the
        // button's current position. It is now at (140, 1800), which puts them at y 1650 and 1500.
        _game.RunFrame();
        Assert.Equal([moved + new Vector3(0, -150, 0), moved + new Vector3(0, -300, 0)], Places(menu));
    }
}
