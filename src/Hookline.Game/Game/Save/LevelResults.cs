using Hookline.Engine;

namespace Hookline.Save;

/// <summary>
/// The best result of every level the player has won: the stars (1 to 3) by the level's build index, 0
/// for a level not won yet. Saved beside the player record in the same store, as the class record
/// "LevelResults" in "levels.txt", so that it outlives the run. Read when asked, never kept: the win
/// page and the menu read it when they come up.
/// </summary>
[Serializable]
public class LevelResults
{
    public const string FileName = "levels.txt";

    /// <summary>The most stars a level gives.</summary>
    public const int MaxStars = 3;

    /// <summary>Best stars by build index; shorter than the build when the later levels are not won yet.</summary>
    public List<int> stars = [];

    /// <summary>The best stars of the level at <paramref name="buildIndex"/>; 0 when not won (or out of range).</summary>
    public int Best(int buildIndex)
        => buildIndex >= 0 && buildIndex < stars.Count ? Math.Clamp(stars[buildIndex], 0, MaxStars) : 0;

    /// <summary>Keeps <paramref name="earned"/> as the level's best when it beats the stored one; true when it did.</summary>
    public bool Record(int buildIndex, int earned)
    {
        if (buildIndex < 0)
        {
            return false;
        }
        earned = Math.Clamp(earned, 0, MaxStars);
        if (earned <= Best(buildIndex))
        {
            return false;
        }
        while (stars.Count <= buildIndex)
        {
            stars.Add(0);
        }
        stars[buildIndex] = earned;
        return true;
    }

    /// <summary>The saved results (a new record when none is saved; a damaged file is set aside by the store).</summary>
    public static LevelResults Load(Game game) => BinarySerializer.Load<LevelResults>(FileName, game);

    public void Save(Game game) => BinarySerializer.Save(this, FileName, game);
}
