using System.Collections;
using Hookline.Engine;
using Hookline.Engine.Animation;
using Hookline.Engine.UI;

namespace AppCore.Menu;

/// <summary>
/// A full-screen page shown and hidden by the <see cref="PageController"/>. A page changes state at
/// once, or, with <see cref="useAnimation"/>, through its animator: it sets the bool parameter "on" and
/// polls the first layer every frame until the state "On" (or "Off") has played to its end. Only when a
/// change has finished does <see cref="isOn"/> follow it; a finished off-change deactivates the object.
/// </summary>
public class Page : Behaviour
{
    public static readonly string FLAG_ON = "On";
    public static readonly string FLAG_OFF = "Off";
    public static readonly string FLAG_NONE = "None";

    private const string AnimatorParameter = "on";
    private const string AwaitRoutine = nameof(AwaitAnimation);

    /// <summary>Which page this is: its key in the controller's registry.</summary>
    public PageType type;

    /// <summary>Whether transitions play on the page's animator.</summary>
    public bool useAnimation;

    /// <summary>
    /// Whether the page stops taking the pointer as soon as its off-change starts, so that a press while it
    /// fades out reaches the page under it (the loading page over the menu: PLAY can be pressed as the menu
    /// shows through). It takes the pointer again when it is turned on.
    /// </summary>
    public bool passPointerWhenLeaving;

    [NonSerialized] private Animator? m_Animator;
    [NonSerialized] private bool m_IsOn;

    /// <summary>
    /// The animator state the running transition waits for ("On" or "Off"), "None" once it has
    /// finished, and null until the page's first animated transition.
    /// </summary>
    public string? targetState { get; private set; }

    /// <summary>True once an on-change has finished, false once an off-change has finished.</summary>
    public bool isOn => m_IsOn;

    /// <summary>
    /// Runs every time the page's object becomes active. Pages that never animate replace it with
    /// their own behaviour (without calling this one).
    /// </summary>
    protected override void OnEnabled() => CheckAnimatorIntegrity();

    private void CheckAnimatorIntegrity()
    {
        if (!useAnimation)
        {
            return;
        }
        m_Animator = Get<Animator>();
        if (!m_Animator.IsAlive())
        {
            LogWarning("You opted to animate page [" + type + "], but no Animator component exists on the object.");
        }
    }

    /// <summary>Starts the change to on or off; a later call replaces a transition still running.</summary>
    public void Animate(bool _on)
    {
        TakePointer(_on);
        // A page asked to animate without an animator behaves as a page without animation, so that
        // it still turns on and off instead of waiting forever for states that never come.
        if (useAnimation && m_Animator.IsAlive())
        {
            m_Animator.SetBool(AnimatorParameter, _on);
            StopRoutine(AwaitRoutine);
            StartRoutine(AwaitRoutine, _on);
            return;
        }
        if (_on)
        {
            m_IsOn = true;
        }
        else
        {
            m_IsOn = false;
            SceneObject.Active = false;
        }
    }

    /// <summary>
    /// Turns the page on at once, its on-change already played to its end: for a page shown where nothing is
    /// behind it yet (the loading page at launch), which has nothing to fade in over.
    /// </summary>
    public void ShowAtOnce()
    {
        TakePointer(true);
        if (useAnimation && m_Animator.IsAlive())
        {
            StopRoutine(AwaitRoutine);
            m_Animator.SetBool(AnimatorParameter, true);
            m_Animator.PlayAtEnd(FLAG_ON);
            targetState = FLAG_NONE;
        }
        m_IsOn = true;
    }

    /// <summary>True while the page's graphics take the pointer (always, unless it passes it on while leaving).</summary>
    public bool takesPointer => Get<UiGroup>() is not { BlocksPointer: false };

    private void TakePointer(bool _take)
    {
        if (!passPointerWhenLeaving)
        {
            return;
        }
        var group = Get<UiGroup>();
        if (group is null)
        {
            if (_take)
            {
                return;
            }
            group = SceneObject.Add<UiGroup>();
        }
        group.BlocksPointer = _take;
    }

    private IEnumerator AwaitAnimation(bool _on)
    {
        targetState = _on ? FLAG_ON : FLAG_OFF;

        while (m_Animator.IsAlive() && !m_Animator.CurrentStatus(0).Is(targetState))
        {
            yield return null;
        }
        // Once the state has been entered, only its progress counts: the name is not read again.
        while (m_Animator.IsAlive() && m_Animator.CurrentStatus(0).NormalizedTime < 1f)
        {
            yield return null;
        }

        targetState = FLAG_NONE;
        Log("Page [" + type + "] finished transitioning to " + (_on ? "<color=#0f0>on</color>." : "<color=#f00>off</color>."));

        if (_on)
        {
            m_IsOn = true;
        }
        else
        {
            m_IsOn = false;
            SceneObject.Active = false;
        }
    }

    private void Log(string _msg) => Game.Log.Debug("[Page]: " + _msg);

    private void LogWarning(string _msg) => Game.Log.Warning("[Page]: " + _msg);
}
