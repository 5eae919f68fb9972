using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>What the UI event system reports about a pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in canvas units (y up).</summary>
    public Vector2 Position { get; init; }

    /// <summary>The object the pointer pressed, if any.</summary>
    public GameObject? PointerPress { get; init; }

    /// <summary>The topmost UI object under the pointer.</summary>
    public GameObject? PointerEnter { get; init; }
}

/// <summary>Behaviours implementing this receive a click (press and release over their object).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Behaviours implementing this learn when the pointer leaves their object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
