using System.Numerics;

namespace Hookline.Engine.UI;

/// <summary>What the UI event system reports about a pointer event.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in canvas units (y up).</summary>
    public Vector2 Position { get; init; }

    /// <summary>The object the pointer pressed, if any.</summary>
    public SceneObject? PressedObject { get; init; }

    /// <summary>The topmost UI object under the pointer.</summary>
    public SceneObject? HoveredObject { get; init; }
}

/// <summary>Behaviours implementing this receive a click (press and release over their object).</summary>
public interface IClickHandler
{
    void OnClicked(PointerEvent eventData);
}

/// <summary>Behaviours implementing this learn when the pointer leaves their object.</summary>
public interface IPointerLeaveHandler
{
    void OnPointerLeave(PointerEvent eventData);
}
