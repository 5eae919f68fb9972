using Hookline.Engine;

namespace AppCore.Data;

/// <summary>
/// A score and a high score in the preference store. Nothing is cached: every read goes to the store,
/// so the values are the same wherever they are read. Set-if-empty singleton, not kept across loads.
/// </summary>
public class DataController : Behaviour
{
    public static readonly string DATA_SCORE = "score";
    public static readonly string DATA_HIGHSCORE = "highscore";
    public static readonly int DEFAULT_INT = 0;

    /// <summary>The running game's DataController (each game keeps its own; see <see cref="GameRegistry"/>).</summary>
    public static DataController? instance
    {
        get => GameRegistry.Read<DataController>();
        set => GameRegistry.Write(value);
    }

    /// <summary>The controller writes no log lines; kept for the scenes that set it.</summary>
    public bool debug;

    /// <summary>The score; a negative score is stored as 0, and a score above the high score raises it.</summary>
    public int Score
    {
        get => GetInt(DATA_SCORE);
        set
        {
            SaveInt(DATA_SCORE, Math.Max(value, 0));
            var score = Score;
            if (score > Highscore)
            {
                Highscore = score;
            }
        }
    }

    public int Highscore
    {
        get => GetInt(DATA_HIGHSCORE);
        private set => SaveInt(DATA_HIGHSCORE, value);
    }

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
    }

    private int GetInt(string _key) => Game.Prefs.ReadInt(_key, DEFAULT_INT);

    private void SaveInt(string _key, int _value) => Game.Prefs.WriteInt(_key, _value);
}
