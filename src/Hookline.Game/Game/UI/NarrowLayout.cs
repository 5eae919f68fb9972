using System.Numerics;
using AppCore.Menu;
using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>
/// A second place for a UI object when the window is narrow (a portrait window, a narrow one): while
/// its canvas is less than <see cref="narrowerThan"/> canvas units wide, the object's rectangle takes
/// the anchors and offset given here; otherwise it keeps the ones its scene gave it. Controls laid out
/// in a row for a wide window (the play page's buttons beside the level's bar and the coin counter)
/// would otherwise lie on top of one another when the canvas is only the reference width wide.
/// </summary>
public class NarrowLayout : Behaviour
{
    /// <summary>Canvas width (canvas units) below which the narrow place is used.</summary>
    public float narrowerThan = 1600f;

    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 anchorOffset;

    /// <summary>When set, the narrow place is used only while this page of the start scene is on (the coin counter moves below a level's bar only in play).</summary>
    public PageType whilePageOn = PageType.None;

    [NonSerialized] private UiRect? _rect;
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private Vector2 _wideMin;
    [NonSerialized] private Vector2 _wideMax;
    [NonSerialized] private Vector2 _wideOffset;
    [NonSerialized] private bool? _narrow;
    [NonSerialized] private long _createdOnFrame;
    [NonSerialized] private bool _captured;

    /// <summary>The narrow place is in use.</summary>
    public bool IsNarrow => _narrow == true;

    protected override void OnCreate()
    {
        _rect = Get<UiRect>();
        _canvas = GetInParent<Canvas>();
        _createdOnFrame = Game.Time.Frame;
    }

    protected override void OnEnabled() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        // The scene's own place is read once the canvas has been laid out with it (an offset read
        // before then is measured from a parent rectangle that the first layout still changes).
        if (!_rect.IsAlive() || !_canvas.IsAlive() || Game.Time.Frame <= _createdOnFrame)
        {
            return;
        }
        if (!_captured)
        {
            _captured = true;
            (_wideMin, _wideMax, _wideOffset) = (_rect.AnchorMin, _rect.AnchorMax, _rect.AnchorOffset);
        }
        var narrow = _canvas.Size.X < narrowerThan
            && (whilePageOn == PageType.None || PageController.instance.OrNull()?.PageIsOn(whilePageOn) == true);
        if (narrow == _narrow)
        {
            return;
        }
        _narrow = narrow;
        (_rect.AnchorMin, _rect.AnchorMax, _rect.AnchorOffset) = narrow ? (anchorMin, anchorMax, anchorOffset) : (_wideMin, _wideMax, _wideOffset);
    }
}
