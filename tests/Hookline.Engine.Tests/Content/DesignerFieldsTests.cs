/*
 * Checks that DesignerFields, which sets component members by name from code, reaches members that
 * are not public and refuses with an ArgumentException whatever a scene file could not set.
 */
using Hookline.Engine.Content;

namespace Hookline.Engine.Tests.Content;

public class DesignerFieldsTests
{
    [Fact]
    public void Code_sets_what_a_scene_file_could_set_and_nothing_else()
    {
        using var game = Headless.Create();
        var swing = game.CreateObject("Swing").Add<ProbeSwing>();

        // Protected and private fields of a base class are designer-set, as in a file.
        DesignerFields.Set(swing, "limitVelocity", 14f);
        // The name must match the member's own spelling, since it is looked up as a string.
        DesignerFields.Set(swing, "Zoffest", 2f);
        Assert.Equal(14f, swing.SpeedCap);
        Assert.Equal(14f, DesignerFields.Get<float>(swing, "limitVelocity"));
        Assert.Equal(2f, swing.ZOffset);

        var probe = game.CreateObject("Probe").Add<AllKinds>();
        Assert.Contains("no designer-set member 'runtimeOnly'",
            Assert.Throws<ArgumentException>(() => DesignerFields.Set(probe, nameof(AllKinds.runtimeOnly), 1)).Message);
        // Being a public settable property is not enough: Enabled is refused like runtimeOnly.
        Assert.Contains("no designer-set member 'Enabled'",
            Assert.Throws<ArgumentException>(() => DesignerFields.Set(probe, nameof(Component.Enabled), false)).Message);
        // The message uses the runtime type names, so a float field is called Single.
        Assert.Contains("is a Single, not a String",
            Assert.Throws<ArgumentException>(() => DesignerFields.Set(swing, "limitVelocity", "fast")).Message);
    }
}
