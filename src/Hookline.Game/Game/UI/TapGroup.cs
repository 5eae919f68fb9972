using Hookline.Engine;

namespace Hookline.UI;

/// <summary>
/// A row of tabs of which one is selected: the selected tab's image shows <see cref="selectedColor"/>,
/// the others <see cref="exitColor"/>. No tab is selected until the first click or
/// <see cref="SetTab"/>; until then every tab keeps its designer colour. On start the group takes
/// every active <see cref="Tap"/> of its own scene (a level's group never takes the tabs of the start
/// scene, kept alive beside it, nor the reverse). Set-if-empty singleton.
/// </summary>
public class TapGroup : Behaviour
{
    /// <summary>The running game's TapGroup (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static TapGroup? instance
    {
        get => GameRegistry.Read<TapGroup>();
        set => GameRegistry.Write(value);
    }

    public Color selectedColor;

    public Color exitColor;

    [NonSerialized] public Tap? selectedTab;

    [NonSerialized] private List<Tap>? m_tabButtons;

    public IReadOnlyList<Tap> Tabs => m_tabButtons ?? [];

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
    }

    protected override void OnStart()
    {
        foreach (var tab in FindAll<Tap>())
        {
            if (tab.SceneObject.Scene == SceneObject.Scene)
            {
                Subscribe(tab);
            }
        }
    }

    public void Subscribe(Tap tab) => (m_tabButtons ??= []).Add(tab);

    public void Click(Tap tab) => SetTab(tab);

    public void SetTab(Tap _tap)
    {
        selectedTab = _tap;
        ResetButtons();
        _tap.Paint(selectedColor);
    }

    public void Exit(Tap tab) => ResetButtons();

    /// <summary>Repaints the tabs that are not selected; with no tab selected (or no tab at all) nothing changes.</summary>
    public void ResetButtons()
    {
        if (selectedTab is null || m_tabButtons is null)
        {
            return;
        }
        foreach (var tab in m_tabButtons)
        {
            if (tab != selectedTab && tab.IsAlive())
            {
                tab.Paint(exitColor);
            }
        }
    }
}
