using Hookline.Engine;
using Hookline.Engine.UI;

namespace Hookline.UI;

/// <summary>
/// Knows which page is selected among the toggles of its children: the last toggle that is on, or the
/// page selected before when none is. Bind the toggles' value-changed events to <see cref="OnMenuChanged"/>.
/// Set-if-empty singleton.
/// </summary>
public class Pagination : Behaviour
{
    /// <summary>The running game's Pagination (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static Pagination? instance
    {
        get => GameRegistry.Read<Pagination>();
        set => GameRegistry.Write(value);
    }

    [NonSerialized] private List<Toggle> m_Menus = [];
    [NonSerialized] private int m_MenuIndex;
    [NonSerialized] private int i;
    [NonSerialized] private int count;

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
    }

    protected override void OnStart()
    {
        m_Menus = [];
        count = Transform.ChildCount;
        for (i = 0; i < count; i++)
        {
            // A child without a toggle has no page: it is left out rather than breaking the count.
            if (Transform.GetChild(i).SceneObject.Get<Toggle>() is { } toggle)
            {
                m_Menus.Add(toggle);
            }
        }
    }

    public void OnMenuChanged()
    {
        count = m_Menus.Count;
        for (i = 0; i < count; i++)
        {
            if (m_Menus[i].IsOn)
            {
                m_MenuIndex = i;
            }
        }
    }

    public int GetSelectedMenu() => m_MenuIndex;
}
