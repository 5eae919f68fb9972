using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>
/// Raises <see cref="BecameActive"/> every time its object becomes active, so that a scene can bind
/// what should happen when a page comes up (a coin burst and a sound when the win page pays).
/// </summary>
public class ActivationEvents : Behaviour
{
    public UiEvent BecameActive { get; } = new();

    protected override void OnEnabled() => BecameActive.Invoke();
}
