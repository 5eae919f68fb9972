using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Flow;
using Hookline.Swing;

namespace Hookline.Feel;

/// <summary>
/// Teaches the first move: the player hangs on its start joint until the first release, so a newcomer's
/// first hold does nothing visible. While play runs and the player still hangs there, the label says
/// <see cref="dropText"/>; once it falls free, <see cref="ropeText"/>; the first rope that hooks takes
/// the hint away for the rest of the level.
/// </summary>
public class StartHint : Behaviour
{
    /// <summary>The level's player.</summary>
    public PlayerBall? player;

    /// <summary>The level's swing.</summary>
    public IRopeSwing? swing;

    /// <summary>Where the hint is shown; its object is switched on and off with the hint.</summary>
    public Text? text;

    public string dropText = "Tap to drop, then hold to swing";

    public string ropeText = "Hold to swing";

    [NonSerialized] private bool _dropped;
    [NonSerialized] private bool _learnt;

    /// <summary>The hint shown now, or null when none is.</summary>
    public string? Showing => text.IsAlive() && text.SceneObject.ActiveInTree ? text.Value : null;

    protected override void OnStart() => Show(null);

    protected override void OnAfterFrame()
    {
        swing ??= player.IsAlive() ? player.Swing : null;
        if (!player.IsAlive() || !player.IsPlaying || swing is null)
        {
            Show(null);
            return;
        }
        // Roped again after the drop: the first rope of the level has hooked.
        _learnt |= _dropped && swing.Roped;
        _dropped |= !swing.Roped;
        Show(_learnt ? null : swing.Roped ? dropText : ropeText);
    }

    private void Show(string? hint)
    {
        if (!text.IsAlive())
        {
            return;
        }
        if (hint is not null && text.Value != hint)
        {
            text.Value = hint;
        }
        var on = hint is not null;
        if (text.SceneObject.Active != on)
        {
            text.SceneObject.Active = on;
        }
    }
}
