using System.Globalization;
using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Flow;

namespace Hookline.UI;

/// <summary>
/// The level-group bar: a row of level holders showing the numbers of the current group, those reached
/// marked with <see cref="unlockSprite"/>, and a fill that grows by a quarter per level. A group is
/// complete when an advance passes its last holder: the numbers move on by the group size and the
/// holders after the first are locked again. The state lives in the preference keys
/// "FirstLevelInGroup", "ReachLevelInGroup" and "progress", written at every advance and on quit.
/// Set-if-empty singleton.
/// </summary>
public class LevelProgress : Behaviour
{
    /// <summary>The running game's LevelProgress (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static LevelProgress? instance
    {
        get => GameRegistry.Read<LevelProgress>();
        set => GameRegistry.Write(value);
    }

    public static readonly string FLIG;
    public static readonly string RL;
    public static readonly string PROGRESS;

    static LevelProgress()
    {
        FLIG = "FirstLevelInGroup";
        RL = "ReachLevelInGroup";
        PROGRESS = "progress";
    }

    /// <summary>The group bar.</summary>
    public Image? progressBar;

    /// <summary>Mark of a reached level holder.</summary>
    public Sprite? unlockSprite;

    /// <summary>Mark of a holder not reached yet (given back at a group's end).</summary>
    public Sprite? lockSprite;

    /// <summary>One holder per level of a group, in order, each with a text label on it or below it.</summary>
    public Image[] LevelHolders = [];

    private float m_Interval = 0.25f;
    private int m_FirstLevelInGroup = 1;
    private int m_ReachLevelInGroup = 1;
    private float m_Progress;
    private int i;

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
        Load();
        SetLevelsNumber();
        SetLevelsHolder();
        SetFill(m_Progress);
    }

    protected override void OnQuit() => Save();

    /// <summary>Advances by one level; past the last holder the next group begins.</summary>
    public void SetLevelProgress()
    {
        m_Progress += m_Interval;
        m_ReachLevelInGroup += 1;
        if (m_ReachLevelInGroup > LevelHolders.Length)
        {
            m_FirstLevelInGroup += LevelHolders.Length;
            ResetProgressBar();
            SetLevelsNumber();
        }
        SetLevelsHolder();
        SetFill(m_Progress);
        Save();
    }

    private void Load()
    {
        // No group stored yet but a level number past the first (the game playing itself from a later
        // level, preferences kept from before the row): the group of that number, as if the levels
        // before it had been won here.
        var shown = Game.Prefs.ReadInt(Key.LevelUI, 1);
        if (!Game.Prefs.Has(FLIG) && shown > 1 && LevelHolders.Length > 0)
        {
            var holders = LevelHolders.Length;
            m_FirstLevelInGroup = (shown - 1) / holders * holders + 1;
            m_ReachLevelInGroup = (shown - 1) % holders + 1;
            m_Progress = (m_ReachLevelInGroup - 1) * m_Interval;
            return;
        }
        m_FirstLevelInGroup = Game.Prefs.ReadInt(FLIG, 1);
        // A stored count from a build with more holders must not mark holders the row does not have.
        m_ReachLevelInGroup = Math.Clamp(Game.Prefs.ReadInt(RL, 1), 1, Math.Max(1, LevelHolders.Length));
        m_Progress = Game.Prefs.ReadFloat(PROGRESS, 0f);
    }

    private void Save()
    {
        Game.Prefs.WriteInt(FLIG, m_FirstLevelInGroup);
        Game.Prefs.WriteInt(RL, m_ReachLevelInGroup);
        Game.Prefs.WriteFloat(PROGRESS, m_Progress);
    }

    private void SetLevelsNumber()
    {
        for (i = 0; i < LevelHolders.Length; i++)
        {
            if (LevelHolders[i].OrNull()?.SceneObject.GetInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Value = (m_FirstLevelInGroup + i).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void SetLevelsHolder()
    {
        for (i = 0; i < m_ReachLevelInGroup && i < LevelHolders.Length; i++)
        {
            if (LevelHolders[i].IsAlive())
            {
                LevelHolders[i].Sprite = unlockSprite;
            }
        }
    }

    private void ResetProgressBar()
    {
        Game.Prefs.Delete(RL);
        Game.Prefs.Delete(PROGRESS);
        m_ReachLevelInGroup = 1;
        m_Progress = 0f;
        for (i = 1; i < LevelHolders.Length; i++)
        {
            if (LevelHolders[i].IsAlive())
            {
                LevelHolders[i].Sprite = lockSprite;
            }
        }
        SetFill(0f);
    }

    private void SetFill(float amount)
    {
        if (progressBar.IsAlive())
        {
            progressBar.FillAmount = amount;
        }
    }
}
