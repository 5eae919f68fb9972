/*
 * Checks the bindings that scene files declare between component events or animator states and
 * methods of other components. Start writes a scene with a "Menu" object that holds a CallReceiver
 * and a "Controls" object with the components under test, then starts a game on it. The tests
 * trigger the event and compare the receiver's Calls list, which shows both the arguments and the
 * order of the calls. Tests of faulty bindings don't start a game: they load the scene through the
 * loader and inspect its errors.
 */
using Hookline.Engine.Content;
using Hookline.Engine.Logging;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.Content;

public sealed class BindingTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Takes the raw JSON of the components of "Controls". In a $$ string only double braces insert
    /// a value, so the single ones are plain JSON. The ids "menu" and "receiver" let a binding name
    /// either the object or the component itself.
    /// </summary>
    private Game Start(string bindings)
    {
        _content.Write("scenes/B.json", $$"""
            { "objects": [
              { "name": "Menu", "id": "menu", "components": [ { "type": "CallReceiver", "id": "receiver" } ] },
              { "name": "Controls", "components": [ {{bindings}} ] }
            ] }
            """);
        return _content.Start("scenes/B.json");
    }

    [Theory]
    [InlineData("""{ "target": "Menu", "method": "Hit" }""", "Hit")]
    [InlineData("""{ "target": "#menu", "method": "SetLevel", "argument": 3 }""", "SetLevel(3)")]
    [InlineData("""{ "target": "#receiver", "method": "SetTitle", "argument": "Win" }""", "SetTitle(Win)")]
    [InlineData("""{ "target": "Menu", "component": "CallReceiver", "method": "SetMood", "argument": "Angry" }""", "SetMood(Angry)")]
    public void A_button_click_calls_the_bound_method_with_its_argument(string binding, string expected)
    {
        using var game = Start($$"""{ "type": "Button", "events": { "OnClick": [ {{binding}} ] } }""");
        var button = game.Find("Controls")!.Get<Button>()!;
        var receiver = game.Find("Menu")!.Get<CallReceiver>()!;
        // Added after the scene has loaded, so the expected order shows that bound calls run
        // before listeners added later in code.
        button.OnClick.AddListener(() => receiver.Calls.Add("code listener"));

        button.Click();

        Assert.Equal([expected, "code listener"], receiver.Calls);
    }

    [Fact]
    public void A_toggle_passes_its_new_state_or_the_constant_given()
    {
        // The first binding gives no argument and so receives the toggle's new state; the second
        // gets its constant 7 whatever the state is.
        using var game = Start("""
            { "type": "Toggle", "events": { "OnValueChanged": [
                { "target": "Menu", "method": "SetSound" },
                { "target": "Menu", "method": "SetLevel", "argument": 7 } ] } }
            """);
        var toggle = game.Find("Controls")!.Get<Toggle>()!;
        var receiver = game.Find("Menu")!.Get<CallReceiver>()!;

        // Each assignment changes the value and raises the event once, so two assignments with two
        // bindings make four calls.
        toggle.IsOn = true;
        toggle.IsOn = false;

        Assert.Equal(["SetSound(True)", "SetLevel(7)", "SetSound(False)", "SetLevel(7)"], receiver.Calls);
    }

    [Fact]
    public void A_bound_call_that_throws_is_logged_and_the_next_binding_still_runs()
    {
        using var game = Start("""
            { "type": "Button", "events": { "OnClick": [ { "target": "Menu", "method": "Fail" }, { "target": "Menu", "method": "Hit" } ] } }
            """);
        // Click itself must not throw, although the first bound method does.
        game.Find("Controls")!.Get<Button>()!.Click();

        Assert.Equal(["Hit"], game.Find("Menu")!.Get<CallReceiver>()!.Calls);
        Assert.NotEmpty(game.Log.ExpectError("CallReceiver.Fail"));
    }

    [Fact]
    public void Animator_state_bindings_fire_on_entering_a_state_and_on_playing_it_to_its_end()
    {
        // Each key is a pair of time and value, so the alpha goes from 0 to 1 in 0.1 s.
        _content.Write("animations/fade-in.json", """{ "Curves": [ { "Property": "Alpha", "Keys": [[0, 0], [0.1, 1]] } ] }""");
        _content.Write("animations/page.json", """
            { "Parameters": [ { "Name": "on" } ], "DefaultState": "Off",
              "States": [ { "Name": "Off", "Length": 0.1 }, { "Name": "On", "Clip": "animations/fade-in.json", "Length": 0.1 } ],
              "Transitions": [ { "From": "Off", "To": "On", "Conditions": [ { "Parameter": "on" } ] } ] }
            """);
        using var game = Start("""
            { "type": "Animator", "fields": { "Controller": "animations/page.json" },
              "states": [ { "state": "On", "target": "Menu", "method": "Hit" },
                          { "state": "On", "when": "end", "target": "Menu", "method": "SetLevel", "argument": 1 } ] }
            """);
        var animator = game.Find("Controls")!.Get<Engine.Animation.Animator>()!;
        var receiver = game.Find("Menu")!.Get<CallReceiver>()!;
        // Assets read from files take their name from the file, without folder and extension.
        Assert.Equal("page", animator.Controller!.Name);
        Assert.Equal("fade-in", animator.Controller.FindState("On")!.Clip!.Name);

        // Running in the default state Off must not fire bindings that belong to On.
        game.RunFrames(3);
        Assert.Empty(receiver.Calls);
        animator.SetBool("on", true);
        // One frame takes the transition, and the entry binding fires in that same frame.
        game.RunFrame();
        Assert.Equal(["Hit"], receiver.Calls);
        // The state lasts 0.1 s, or 6 frames, so 30 is a generous limit that keeps a missing end
        // call from running on for ever.
        Assert.True(game.RunUntil(() => receiver.Calls.Count == 2, 30));
        Assert.Equal(["Hit", "SetLevel(1)"], receiver.Calls);
        // 10 more frames are about 1.7 state lengths, so the time passes 2. The end binding must
        // fire once per entry, not at each multiple of the length.
        game.RunFrames(10);
        Assert.Equal(2, receiver.Calls.Count);
    }

    [Fact]
    public void An_animator_controller_that_names_a_missing_state_is_refused()
    {
        _content.Write("animations/bad.json", """{ "States": [ { "Name": "Off" } ], "DefaultState": "Of" }""");
        _content.Write("scenes/B.json", """{ "objects": [ { "name": "P", "components": [ { "type": "Animator", "fields": { "Controller": "animations/bad.json" } } ] } ] }""");

        var errors = _content.Loader().LoadScene("scenes/B.json").Errors;

        // The fault is reported twice: in the controller's own file, where it has to be mended,
        // and at the scene field that refers to it, so the affected object can be found.
        Assert.Contains(errors, e => e.File == "animations/bad.json" && e.Message.Contains("DefaultState 'Of'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "scenes/B.json" && e.ObjectPath == "P" && e.Field == "Animator.Controller");
    }

    [Theory]
    [InlineData("""{ "target": "Menu", "method": "Hidden" }""", "no component of 'Menu' has a public method 'Hidden'")]
    [InlineData("""{ "target": "Menu", "method": "Destroy" }""", "no component of 'Menu' has a public method 'Destroy'")]
    [InlineData("""{ "target": "Menu", "method": "StopAllRoutines" }""", "no component of 'Menu' has a public method 'StopAllRoutines'")]
    [InlineData("""{ "target": "Menu", "method": "Hitt" }""", "did you mean 'Hit'?")]
    [InlineData("""{ "target": "Menu", "method": "SetLevel" }""", "CallReceiver.SetLevel needs an argument")]
    [InlineData("""{ "target": "Menu", "method": "SetLevel", "argument": "three" }""", "does not fit CallReceiver.SetLevel, which takes a whole number (Int32)")]
    [InlineData("""{ "target": "Menu", "method": "Hit", "argument": { "a": 1 } }""", "CallReceiver.Hit takes no argument")]
    [InlineData("""{ "target": "Menu/Nothing", "method": "Hit" }""", "no object 'Nothing' under 'Menu'")]
    public void Only_public_methods_of_the_target_components_can_be_bound(string binding, string message)
    {
        _content.Write("scenes/B.json", $$"""
            { "objects": [
              { "name": "Menu", "components": [ { "type": "CallReceiver" } ] },
              { "name": "Controls", "components": [ { "type": "Button", "events": { "OnClick": [ {{binding}} ] } } ] }
            ] }
            """);
        var result = _content.Loader().LoadScene("scenes/B.json");

        // Single also makes sure that a bad binding causes no follow-on errors.
        var error = Assert.Single(result.Errors);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Equal("Controls", error.ObjectPath);
        // The index is the binding's place in the OnClick list, counted from 0.
        Assert.Equal("Button.OnClick[0]", error.Field);
    }
}
