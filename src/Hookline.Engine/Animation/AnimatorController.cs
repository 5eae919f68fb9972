namespace Hookline.Engine.Animation;

/// <summary>
/// An animator's data: bool parameters, states that each play a clip, and transitions taken when
/// parameters have given values. Plain data (settable properties and lists) so that content files
/// can describe it; one controller may be shared by many animators.
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "Controller";

    public List<AnimatorParameter> Parameters { get; set; } = [];

    public List<AnimatorState> States { get; set; } = [];

    /// <summary>The state entered when the animator is enabled; empty means the first state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Checked in order each frame; the first whose conditions all hold is taken.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = [];

    public AnimatorState? FindState(string name) => States.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> naming the controller and the field when a transition
    /// or the default state names a state or parameter that does not exist, or a length is negative.
    /// </summary>
    public void Validate()
    {
        if (States.Count == 0)
        {
            throw new InvalidDataException($"Animator controller '{Name}': it has no states.");
        }
        if (DefaultState.Length > 0 && FindState(DefaultState) is null)
        {
            throw new InvalidDataException($"Animator controller '{Name}': DefaultState '{DefaultState}' is not one of its states.");
        }
        foreach (var s in States)
        {
            if (s.Length < 0 || float.IsNaN(s.Length))
            {
                throw new InvalidDataException($"Animator controller '{Name}': state '{s.Name}' has Length {s.Length}; it must be 0 (the clip's) or positive.");
            }
        }
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (!t.FromEveryState && FindState(t.From) is null)
            {
                throw new InvalidDataException($"Animator controller '{Name}': transition {i} From '{t.From}' is not one of its states.");
            }
            if (FindState(t.To) is null)
            {
                throw new InvalidDataException($"Animator controller '{Name}': transition {i} To '{t.To}' is not one of its states.");
            }
            foreach (var c in t.Conditions)
            {
                if (!Parameters.Exists(p => p.Name == c.Parameter))
                {
                    throw new InvalidDataException($"Animator controller '{Name}': transition {i} tests parameter '{c.Parameter}', which it does not declare.");
                }
            }
        }
    }

    /// <summary>
    /// The usual controller of a page or panel: parameter "on", states "Off" (default) and "On",
    /// each playing its clip once over <paramref name="duration"/> seconds.
    /// </summary>
    public static AnimatorController OnOff(AnimationClip onClip, AnimationClip offClip, float duration, string name = "OnOff") => new()
    {
        Name = name,
        Parameters = [new AnimatorParameter { Name = "on" }],
        States =
        [
            new AnimatorState { Name = "Off", Clip = offClip, Length = duration },
            new AnimatorState { Name = "On", Clip = onClip, Length = duration },
        ],
        DefaultState = "Off",
        Transitions =
        [
            new AnimatorTransition { From = "Off", To = "On", Conditions = [new AnimatorCondition { Parameter = "on", Value = true }] },
            new AnimatorTransition { From = "On", To = "Off", Conditions = [new AnimatorCondition { Parameter = "on", Value = false }] },
        ],
    };
}

public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";

    public bool DefaultBool { get; set; }
}

public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    public AnimationClip? Clip { get; set; }

    /// <summary>Seconds for normalised time 0 → 1; 0 takes the clip's length (or 1 s without a clip).</summary>
    public float Length { get; set; }

    /// <summary>A looping state replays its clip; its normalised time still counts on (1.5 = halfway through the second run).</summary>
    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    public float EffectiveLength => Length > 0 ? Length : Clip is { Length: > 0 } c ? c.Length : 1f;
}

public sealed class AnimatorTransition
{
    /// <summary>The state this leaves; "*" or empty leaves any state.</summary>
    public string From { get; set; } = "";

    public string To { get; set; } = "";

    public List<AnimatorCondition> Conditions { get; set; } = [];

    public bool FromEveryState => From.Length == 0 || From == "*";
}

public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";

    public bool Value { get; set; } = true;
}
