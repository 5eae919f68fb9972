using System.Collections;
using Hookline.Engine;

namespace AppCore.Menu;

/// <summary>
/// The registry of pages and the one place that turns them on and off. Keep-first singleton: the
/// first controller lives for the whole run (its object is kept across scene loads) and a controller
/// that arrives with a later scene destroys its own object before registering anything.
/// Failures are logged (only with <see cref="debug"/> set) and never thrown.
/// </summary>
public class PageController : Behaviour
{
    /// <summary>The running game's PageController (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static PageController? instance
    {
        get => GameRegistry.Read<PageController>();
        set => GameRegistry.Write(value);
    }

    /// <summary>Writes the controller's log and warning lines when set.</summary>
    public bool debug;

    /// <summary>The page turned on when the controller is created; None turns none on.</summary>
    public PageType entryPage;

    /// <summary>The pages registered on creation, in this order.</summary>
    public Page[] pages = [];

    [NonSerialized] private Dictionary<PageType, Page> m_Pages = [];
    [NonSerialized] private Routine? m_ExitWait;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        m_Pages = [];

        foreach (var page in pages)
        {
            RegisterPage(page);
        }

        if (entryPage != PageType.None)
        {
            TurnPageOn(entryPage);
        }

        KeepAcrossLoads(SceneObject);
    }

    public void TurnPageOn(PageType _type) => TurnPageOn(_type, false);

    /// <summary>Turns a page on already on, with no change to play (<see cref="Page.ShowAtOnce"/>).</summary>
    public void TurnPageOnAtOnce(PageType _type) => TurnPageOn(_type, true);

    private void TurnPageOn(PageType _type, bool _atOnce)
    {
        if (_type == PageType.None)
        {
            return;
        }

        if (!PageIsRegistered(_type))
        {
            LogWarning("You are trying to turn a page on [" + _type + "] that has not been registered.");
            return;
        }

        var page = GetPage(_type)!;
        // Activating first runs the page's when-enabled behaviour (animator lookup, label refresh)
        // before it is asked to animate.
        page.SceneObject.Active = true;
        if (_atOnce)
        {
            page.ShowAtOnce();
        }
        else
        {
            page.Animate(true);
        }
    }

    public void TurnPageOff(PageType _off, PageType _on = PageType.None, bool _waitForExit = false)
    {
        if (_off == PageType.None)
        {
            return;
        }

        if (!PageIsRegistered(_off))
        {
            LogWarning("You are trying to turn a page off [" + _off + "] that has not been registered.");
            return;
        }

        var offPage = GetPage(_off)!;
        if (offPage.SceneObject.Active)
        {
            offPage.Animate(false);
        }

        if (_waitForExit && offPage.useAnimation)
        {
            var onPage = GetPage(_on);
            StopRoutine(m_ExitWait);
            m_ExitWait = StartRoutine(WaitForPageExit(onPage, offPage));
        }
        else
        {
            TurnPageOn(_on);
        }
    }

    public bool PageIsOn(PageType _type)
    {
        if (!PageIsRegistered(_type))
        {
            LogWarning("You are trying to detect if a page is on [" + _type + "], but it has not been registered.");
            return false;
        }

        return GetPage(_type)!.isOn;
    }

    private IEnumerator WaitForPageExit(Page? _on, Page _off)
    {
        // A page that is not running a transition ("None", or never animated at all) has nothing
        // left to exit; an inactive or destroyed one can no longer finish its transition, since its
        // routines ended with it. Either way the wait is over rather than endless.
        while (_off.IsAlive() && _off.SceneObject.ActiveInTree
               && _off.targetState is not null && _off.targetState != Page.FLAG_NONE)
        {
            yield return null;
        }

        if (_on.IsAlive())
        {
            TurnPageOn(_on.type);
        }
    }

    private void RegisterPage(Page _page)
    {
        if (!_page.IsAlive())
        {
            return;
        }

        if (m_Pages.ContainsKey(_page.type))
        {
            LogWarning("You are trying to register a page [" + _page.type + "] that has already been registered: <color=#f00>" + _page.SceneObject.Name + "</color>.");
            return;
        }

        m_Pages.Add(_page.type, _page);
        Log("Registered new page [" + _page.type + "].");
    }

    private Page? GetPage(PageType _type)
    {
        if (!PageIsRegistered(_type))
        {
            LogWarning("You are trying to get a page [" + _type + "] that has not been registered.");
            return null;
        }

        return m_Pages[_type];
    }

    // A registered page destroyed by a caller (it was not kept alive with the controller) counts
    // as unregistered, so the controller warns instead of touching a dead object.
    private bool PageIsRegistered(PageType _type)
        => m_Pages.TryGetValue(_type, out var page) && page.IsAlive();

    private void Log(string _msg)
    {
        if (debug)
        {
            Game.Log.Debug("[Page Controller]: " + _msg);
        }
    }

    private void LogWarning(string _msg)
    {
        if (debug)
        {
            Game.Log.Warning("[Page Controller]: " + _msg);
        }
    }
}
