using System.Collections;
using AppCore.Menu;
using Hookline.Engine;
using EngineScene = Hookline.Engine.Scene;

namespace AppCore.Scene;

/// <summary>
/// The one place through which the game changes scenes, by build index or by <see cref="SceneType"/>,
/// optionally behind a loading page: the page is turned on, the scene is loaded once the page reports
/// on, and the page is turned off 1000 ms of real time after the new scene has loaded. Loads by type
/// are guarded (not the active scene unless reloading, a known scene, no other load running) and can
/// report completion through a callback; loads by index are not guarded.
/// Keep-first singleton, kept across scene loads. Warnings are written only with <see cref="debug"/>.
/// </summary>
public class SceneController : Behaviour
{
    /// <summary>How long the loading page stays up after the scene has loaded, in real time.</summary>
    private static readonly TimeSpan LoadingPageHold = TimeSpan.FromMilliseconds(1000);

    /// <summary>The running game's SceneController (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static SceneController? instance
    {
        get => GameRegistry.Read<SceneController>();
        set => GameRegistry.Write(value);
    }

    /// <summary>Writes the controller's warnings when set.</summary>
    public bool debug;

    [NonSerialized] private PageController? m_Menu;
    [NonSerialized] private SceneType m_TargetScene;
    [NonSerialized] private PageType m_LoadingPage;
    [NonSerialized] private SceneLoadDelegate? m_SceneLoadDelegate;
    [NonSerialized] private bool m_SceneIsLoading;
    [NonSerialized] private int m_SceneIndex;
    [NonSerialized] private bool m_LoadByIndex;
    [NonSerialized] private bool m_Subscribed;
    [NonSerialized] private bool m_PageAtOnce;

    /// <summary>The page controller, looked up again whenever the cached one is gone; may be null.</summary>
    internal PageController? menu
    {
        get
        {
            if (!m_Menu.IsAlive())
            {
                m_Menu = PageController.instance.OrNull();
            }
            if (!m_Menu.IsAlive())
            {
                LogWarning("You are trying to access the PageController, but no instance was found.");
            }
            return m_Menu.OrNull();
        }
    }

    /// <summary>True from an accepted load until its loading page is off again (or the scene arrived, without a page).</summary>
    internal bool SceneIsLoading => m_SceneIsLoading;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        Game.Scenes.SceneLoaded += OnSceneLoaded;
        m_Subscribed = true;
        KeepAcrossLoads(SceneObject);
    }

    protected override void OnDisabled()
    {
        if (m_Subscribed)
        {
            Game.Scenes.SceneLoaded -= OnSceneLoaded;
            m_Subscribed = false;
        }
    }

    /// <summary>Loads the scene of a type, refused when it is the active scene (unless reloading), unknown, or another load runs.</summary>
    public void Load(SceneType _scene, SceneLoadDelegate? _sceneLoadDelegate = null, bool _reload = false, PageType _loadingPage = PageType.None)
    {
        // Set before any check: a refused request still makes the next scene-loaded event a by-type one.
        m_LoadByIndex = false;

        if (_loadingPage != PageType.None && menu is null)
        {
            return;
        }

        if (!SceneCanBeLoaded(_scene, _reload))
        {
            return;
        }

        m_SceneLoadDelegate = _sceneLoadDelegate;
        m_TargetScene = _scene;
        m_LoadingPage = _loadingPage;
        m_SceneIsLoading = true;

        StartRoutine(LoadSceneByType());
    }

    /// <summary>Loads the scene with a build index; nothing is checked and <paramref name="_reload"/> has no effect.</summary>
    public void Load(int _index, PageType _loadingPage = PageType.None, bool _reload = false)
    {
        m_LoadByIndex = true;

        if (_loadingPage != PageType.None && menu is null)
        {
            return;
        }

        m_SceneIsLoading = true;
        m_SceneIndex = _index;
        m_LoadingPage = _loadingPage;

        StartRoutine(LoadSceneByIndex());
    }

    /// <summary>
    /// Loads the scene with a build index behind a loading page that is on at once: at launch nothing is behind
    /// the page yet, so it has nothing to fade in over, and the load need not wait for it. The page goes off
    /// as after any load, 1000 ms after the scene has loaded.
    /// </summary>
    public void LoadBehindShownPage(int _index, PageType _loadingPage)
    {
        m_PageAtOnce = true;
        Load(_index, _loadingPage);
        m_PageAtOnce = false;
    }

    // Both routines read the fields when they use them, so a later request changes what an earlier,
    // still waiting routine loads.
    private IEnumerator LoadSceneByIndex()
    {
        if (m_LoadingPage == PageType.None)
        {
            Game.Scenes.Load(m_SceneIndex);
            yield break;
        }

        if (m_PageAtOnce)
        {
            menu?.TurnPageOnAtOnce(m_LoadingPage);
        }
        else
        {
            menu?.TurnPageOn(m_LoadingPage);
        }
        while (!LoadingPageIsOn())
        {
            yield return null;
        }
        Game.Scenes.Load(m_SceneIndex);
    }

    private IEnumerator LoadSceneByType()
    {
        if (m_LoadingPage == PageType.None)
        {
            Game.Scenes.Load(SceneTypeToString(m_TargetScene));
            yield break;
        }

        menu?.TurnPageOn(m_LoadingPage);
        while (!LoadingPageIsOn())
        {
            yield return null;
        }
        Game.Scenes.Load(SceneTypeToString(m_TargetScene));
    }

    private bool LoadingPageIsOn() => menu?.PageIsOn(m_LoadingPage) ?? false;

    private void OnSceneLoaded(EngineScene _scene)
    {
        if (!m_LoadByIndex)
        {
            if (m_TargetScene == SceneType.None)
            {
                return;
            }

            var type = StringToSceneType(_scene.Name);
            if (type != m_TargetScene)
            {
                return;
            }

            if (m_SceneLoadDelegate is not null)
            {
                try
                {
                    m_SceneLoadDelegate(type);
                }
                catch (Exception)
                {
                    LogWarning("Unable to respond with sceneLoadDelegate after scene [" + type + "] loaded.");
                }
            }
        }

        if (m_LoadingPage == PageType.None)
        {
            m_SceneIsLoading = false;
            return;
        }

        _ = HoldLoadingPage();
    }

    /// <summary>
    /// Keeps the loading page up for a while in real time. The delay comes from the game's clock
    /// (replaceable in tests) and its continuation is posted back to the main thread by the game's
    /// synchronisation context, so the page is turned off during a frame.
    /// </summary>
    private async Task HoldLoadingPage()
    {
        await Game.Clock.Delay(LoadingPageHold);

        // Nobody awaits this task, so a failure here would vanish with it: log it instead, and
        // still end the load so that later loads by type are not refused for good.
        try
        {
            // Read after the wait: a newer load's page is the one to turn off.
            menu?.TurnPageOff(m_LoadingPage, PageType.None, false);
        }
        catch (Exception e)
        {
            Game.Log.Exception(e, "turning the loading page off");
        }
        m_SceneIsLoading = false;
    }

    private bool SceneCanBeLoaded(SceneType _scene, bool _reload)
    {
        var name = SceneTypeToString(_scene);

        if (Game.Scenes.ActiveScene.Name == name && !_reload)
        {
            LogWarning("You are trying to load a scene [" + _scene + "] which is already active.");
            return false;
        }

        if (name.Length == 0)
        {
            LogWarning("The scene you are trying to load [" + _scene + "] is not valid.");
            return false;
        }

        if (m_SceneIsLoading)
        {
            LogWarning("Unable to load scene [" + _scene + "]. Another scene [" + m_TargetScene + "] is already loading.");
            return false;
        }

        return true;
    }

    private string SceneTypeToString(SceneType _scene)
    {
        switch (_scene)
        {
            case SceneType.Game:
                return "Game";
            case SceneType.Menu:
                return "MainMenu";
            default:
                LogWarning("Scene [" + _scene + "] does not contain a string for a valid scene.");
                return string.Empty;
        }
    }

    private SceneType StringToSceneType(string? _scene)
    {
        switch (_scene)
        {
            case "Game":
                return SceneType.Game;
            case "MainMenu":
                return SceneType.Menu;
            default:
                LogWarning("Scene [" + _scene + "] does not contain a type for a valid scene.");
                return SceneType.None;
        }
    }

    private void LogWarning(string _msg)
    {
        if (debug)
        {
            Game.Log.Warning("[Scene Controller]: " + _msg);
        }
    }
}
