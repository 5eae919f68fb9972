using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>A tab of a <see cref="TapGroup"/>: a click selects it, the pointer leaving it repaints the others. Its object carries the image that shows its state.</summary>
public class Tap : Behaviour, IClickHandler, IPointerLeaveHandler
{
    [NonSerialized] public TapGroup? tapGroup;

    [NonSerialized] public Image? backGround;

    protected override void OnStart()
    {
        tapGroup = TapGroup.instance;
        backGround = Get<Image>();
    }

    public void OnClicked(PointerEvent eventData) => tapGroup.OrNull()?.Click(this);

    public void OnPointerLeave(PointerEvent eventData) => tapGroup.OrNull()?.Exit(this);

    internal void Paint(Color color)
    {
        if (backGround is not null)
        {
            backGround.Color = color;
        }
    }
}
