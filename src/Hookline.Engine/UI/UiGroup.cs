namespace Hookline.Engine.UI;

/// <summary>Multiplies the alpha of everything under its object; can make the controls below inert.</summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false the controls below ignore the pointer (they still block what lies beneath).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false the graphics below are not hit by the pointer at all.</summary>
    public bool BlocksPointer { get; set; } = true;
}
