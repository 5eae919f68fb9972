/*
 * Tests which object receives a pointer event and whether gameplay still sees the touch. Each test
 * builds a small UI in a fixture, drives it with taps or with raw input followed by frames, and
 * then checks click counts, control states or handler logs. The fixture's touch counters stand for
 * the gameplay side: a press that lands on a control must leave them at zero, and any other press
 * must reach them. The last test skips the input and asks UiLayout.ControlOf directly for the
 * owner of a hit object.
 */
using System.Numerics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// The middle of the 1080 by 1920 screen used throughout, where elements made without a
    /// position are hit.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_press_on_a_button_clicks_it_once_and_gameplay_never_sees_the_touch()
    {
        using var ui = new UiFixture(1080, 1920);
        var button = ui.Button("Play");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(Centre);
        Assert.Equal(1, clicks);
        // Held frames are checked too, since a touch could leak to gameplay between press and
        // release without counting as a down or an up.
        Assert.Equal((0, 0, 0), (ui.Touches.Downs, ui.Touches.Ups, ui.Touches.HeldFrames));

        // The same tap beside the button is an ordinary touch.
        ui.Tap(new Vector2(100, 100));
        Assert.Equal(1, clicks);
        Assert.Equal((1, 1), (ui.Touches.Downs, ui.Touches.Ups));
    }

    /// <summary>
    /// The first pair is the press and the second the release. Both go through ui.Screen, so they
    /// are not raw screen positions.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960, 1)]   // press and release on the button
    [InlineData(540, 960, 100, 100, 0)]   // dragged off before release: no click
    [InlineData(100, 100, 540, 960, 0)]   // pressed elsewhere, released on it: no click
    public void A_click_needs_press_and_release_on_the_same_control(float dx, float dy, float ux, float uy, int expected)
    {
        using var ui = new UiFixture(1080, 1920);
        var button = ui.Button("Play");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(ui.Screen(new Vector2(dx, dy)), ui.Screen(new Vector2(ux, uy)));
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Press_and_release_in_one_frame_click_as_well()
    {
        using var ui = new UiFixture(1080, 1920);
        var clicks = 0;
        ui.Button("Play").OnClick.AddListener(() => clicks++);
        ui.Show();
        ui.Input.Position = Centre;
        // Both events carry the same frame number and are queued before the frame runs, so the
        // button is never seen as held between two frames.
        ui.Input.Press(ui.Game.Time.Frame).Release(ui.Game.Time.Frame);
        ui.Game.RunFrame();
        Assert.Equal(1, clicks);
        Assert.Equal(0, ui.Touches.Downs);
    }

    [Fact]
    public void A_press_on_a_label_over_a_button_still_clicks_the_button_but_a_covering_panel_blocks_it()
    {
        using var ui = new UiFixture(1080, 1920);
        var button = ui.Button("Play");
        var label = ui.Element("Label", button.Transform).SceneObject.Add<Text>();
        // Makes the label itself take the hit, so the click has to find its way up to the parent
        // button.
        label.PointerTarget = true;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(Centre);
        Assert.Equal(1, clicks);

        // The panel is added after the button and stretched over it. It is not a child of the
        // button, so searching upwards from it does not lead to the button, and the click count
        // stays at 1.
        var panel = ui.Element("Panel");
        panel.Stretch();
        panel.SceneObject.Add<Image>();
        ui.Tap(Centre);
        Assert.Equal(1, clicks);
        // A plain image is not a control: the press goes to gameplay.
        Assert.Equal(1, ui.Touches.Downs);
    }

    /// <summary>
    /// The three cases switch off the control itself, a group above it, and the whole object.
    /// </summary>
    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    [InlineData("object off")]
    public void Non_interactable_controls_do_not_click(string how)
    {
        using var ui = new UiFixture(1080, 1920);
        var holder = ui.Element("Holder", size: new Vector2(500, 500));
        var button = ui.Button("Play", holder.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (how)
        {
            case "button off": button.Interactable = false; break;
            case "group off": holder.SceneObject.Add<UiGroup>().Interactable = false; break;
            default: button.SceneObject.Active = false; break;
        }
        ui.Tap(Centre);
        Assert.Equal(0, clicks);
        // A click from code must respect the same state as a tap, so the check cannot live in the
        // pointer routing alone.
        button.Click();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_each_change_once()
    {
        using var ui = new UiFixture(1080, 1920);
        var rt = ui.Element("Sound", size: new Vector2(200, 200));
        rt.SceneObject.Add<Image>();
        var toggle = rt.SceneObject.Add<Toggle>();
        var check = ui.Element("Check", rt.Transform).SceneObject.Add<Image>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        // Records the new value with each event, so both the number of changes and their order are
        // checked.
        toggle.OnValueChanged.AddListener(seen.Add);

        ui.Tap(Centre);
        ui.Tap(Centre);
        toggle.IsOn = false;              // no change, no event
        toggle.SetIsOnSilently(true);
        // The toggle starts off: the first tap gives true, the second false. Neither the repeated
        // false nor the silent change may add an entry.
        Assert.Equal([true, false], seen);
        // The checkmark is read after a layout pass, here and below. A silent change skips the
        // event but must still update what is drawn.
        ui.Events.Layout();
        Assert.True(check.Visible);
        toggle.SetIsOnSilently(false);
        ui.Events.Layout();
        Assert.False(check.Visible);
    }

    [Fact]
    public void Pointer_click_and_exit_reach_handlers_on_the_objects_concerned()
    {
        using var ui = new UiFixture(1080, 1920);
        var tabs = ui.Element("Tabs", size: new Vector2(600, 200));
        // The parent has a log as well, so an event that wrongly travels up from A or B would show
        // there.
        var tabsLog = tabs.SceneObject.Add<PointerLog>();
        var a = ui.Element("A", tabs.Transform, position: new Vector2(-150, 0));
        a.SceneObject.Add<Image>();
        var aLog = a.SceneObject.Add<PointerLog>();
        var b = ui.Element("B", tabs.Transform, position: new Vector2(150, 0));
        b.SceneObject.Add<Image>();
        var bLog = b.SceneObject.Add<PointerLog>();
        var aPos = ui.Screen(a.Transform.Position);
        var bPos = ui.Screen(b.Transform.Position);

        // Both A and its parent handle clicks, but only A, the nearest one, gets this click; the
        // parent's log is still empty further down.
        ui.Tap(aPos);
        Assert.Equal(["click A"], aLog.Seen);
        Assert.Equal(0, ui.Touches.Downs); // a click handler makes A a control

        // Hovering from A to B: A is left, the shared parent is not.
        ui.Input.Position = bPos;
        ui.Game.RunFrame();
        Assert.Equal(["click A", "exit A"], aLog.Seen);
        Assert.Empty(bLog.Seen);
        Assert.Empty(tabsLog.Seen);

        // Leaving the UI: B and the parent are left, once each.
        ui.Input.Position = new Vector2(5, 5);
        // The second frame checks that an exit is reported when the pointer leaves and not again
        // while it stays outside.
        ui.Game.RunFrames(2);
        Assert.Equal(["exit B"], bLog.Seen);
        Assert.Equal(["exit Tabs"], tabsLog.Seen);
    }

    [Fact]
    public void A_cloned_button_keeps_scene_bindings_but_not_the_originals_code_listeners()
    {
        using var ui = new UiFixture(1080, 1920);
        var button = ui.Button("Buy");
        var bound = 0;
        var added = 0;
        // Clone keeps bindings in Persistent and drops those added with AddListener. Both counters
        // are shared by the two buttons, so the copy's click gives 1 and 0, and the original's
        // click then raises both to 2 and 1.
        button.OnClick.Persistent.Add(() => bound++);
        button.OnClick.AddListener(() => added++);
        var copy = ui.Game.Clone(button);
        copy.Click();
        Assert.Equal((1, 0), (bound, added));
        button.Click();
        Assert.Equal((2, 1), (bound, added));
    }

    [Fact]
    public void Tint_follows_the_pointer_state()
    {
        using var ui = new UiFixture(1080, 1920);
        var button = ui.Button("Play");
        button.PressedColor = Color.Red;
        button.HighlightedColor = Color.Green;
        var image = button.Get<Image>()!;
        ui.Show();
        ui.Input.Position = Centre;
        ui.Game.RunFrame();
        Assert.Equal((ControlState.Highlighted, Color.Green), (button.State, image.Tint));
        // No release follows, so the pointer is still down when the button is disabled below;
        // Disabled must win over Pressed.
        ui.Input.Press(ui.Game.Time.Frame);
        ui.Game.RunFrame();
        Assert.Equal((ControlState.Pressed, Color.Red), (button.State, image.Tint));
        button.Interactable = false;
        ui.Game.RunFrame();
        Assert.Equal(ControlState.Disabled, button.State);
    }

    /// <summary>
    /// The second value is the name of the expected owner, or null where no live control exists at
    /// or above the hit object.
    /// </summary>
    [Theory]
    [InlineData("label on a button", "Play")]
    [InlineData("checkmark of a toggle", "Sound")]
    [InlineData("button switched off in a clickable panel", "Panel")]
    [InlineData("click handler switched off", null)]
    [InlineData("plain image in a panel", null)]
    [InlineData("nothing", null)]
    public void A_press_belongs_to_the_nearest_live_control_at_or_above_what_it_hit(string what, string? owner)
    {
        using var ui = new UiFixture(1080, 1920);
        var panel = ui.Element("Panel", size: new Vector2(800, 800));
        var button = ui.Button("Play", panel.Transform);
        var label = ui.Element("Label", button.Transform).SceneObject;
        var sound = ui.Element("Sound", panel.Transform).SceneObject;
        var toggle = sound.Add<Toggle>();
        toggle.Checkmark = ui.Element("Check", sound.Transform).SceneObject.Add<Image>();
        // Picks the object that counts as hit, so the search upwards is tested without depending
        // on positions or drawing order.
        var hit = what switch
        {
            "label on a button" => label,
            "checkmark of a toggle" => toggle.Checkmark.SceneObject,
            "button switched off in a clickable panel" => label,
            "click handler switched off" => panel.SceneObject,
            "plain image in a panel" => ui.Element("Picture", panel.Transform).SceneObject,
            _ => null,
        };
        // The search must pass the disabled button and go on to the panel, which becomes a control
        // only through the click handler added here.
        if (what == "button switched off in a clickable panel")
        {
            button.Interactable = false;
            panel.SceneObject.Add<PointerLog>();
        }
        if (what == "click handler switched off")
        {
            // A handler counts only while it is enabled, so this panel is not a control and the
            // result is null.
            panel.SceneObject.Add<PointerLog>().Enabled = false;
        }
        ui.Game.RunFrame();

        // A null hit is valid input and gives no control.
        Assert.Equal(owner, UiLayout.ControlOf(hit)?.Name);
    }

    /// <summary>
    /// Records events under the name of the object it sits on. Because it handles clicks, adding it
    /// also turns that object into a control, which several tests rely on.
    /// </summary>
    private sealed class PointerLog : Behaviour, IClickHandler, IPointerLeaveHandler
    {
        public List<string> Seen { get; } = [];

        public void OnClicked(PointerEvent eventData) => Seen.Add("click " + Name);

        public void OnPointerLeave(PointerEvent eventData) => Seen.Add("exit " + Name);
    }
}
