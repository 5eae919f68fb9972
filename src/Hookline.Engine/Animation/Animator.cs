namespace Hookline.Engine.Animation;

/// <summary>The current state of an animator layer.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>Plays an animator controller's states on its object; driven by bool parameters.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => new("", 0f, 0f, false);
}
