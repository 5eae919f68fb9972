namespace Hookline.Engine.Tweening;

/// <summary>A plain number handed to a callback at every step.</summary>
internal sealed class FloatMotion : Motion
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float> _onValue;

    public FloatMotion(TweenSystem system, float from, float to, float duration, Action<float> onValue)
        : base(system, null, duration)
    {
        _from = from;
        _to = to;
        _onValue = onValue;
    }

    private protected override void CaptureStart()
    {
        // The start is given, not read.
    }

    private protected override void Apply(int cycles, float eased)
    {
        var change = _to - _from;
        Invoke(_onValue, Snap(_from + change * cycles + change * eased));
    }
}
