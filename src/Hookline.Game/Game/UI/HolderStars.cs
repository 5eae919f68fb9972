using System.Globalization;
using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Flow;
using Hookline.Save;

namespace Hookline.UI;

/// <summary>
/// The best stars of each level under its holder in the main menu's level-group bar. Each holder of the
/// <see cref="LevelProgress"/> on this object may have a child "Stars" whose children are its star images;
/// they are coloured from the saved <see cref="LevelResults"/> whenever the bar comes up. A holder's level
/// is found from the number on it: the shown level number and the build index advance together ("levelUi"
/// and "nextLevel"), so number n is the level n − shown levels after the one to be played next, wrapping
/// through the build's levels.
/// </summary>
public class HolderStars : Behaviour
{
    /// <summary>The bar whose holders carry the stars; the one on this object when not set.</summary>
    public LevelProgress? bar;

    public Color onColor = new(1f, 0.82f, 0.25f);

    public Color offColor = new(0.05f, 0.07f, 0.15f, 0.35f);

    protected override void OnEnabled() => Refresh();

    protected override void OnStart() => Refresh();

    /// <summary>Colours every holder's stars from the saved results.</summary>
    public void Refresh()
    {
        var progress = bar.IsAlive() ? bar : Get<LevelProgress>();
        if (progress is null || progress.LevelHolders.Length == 0)
        {
            return;
        }
        var results = LevelResults.Load(Game);
        var shown = Game.Prefs.ReadInt(Key.LevelUI, 1);
        var next = Game.Prefs.ReadInt(Key.NextLevel, 1);
        foreach (var holder in progress.LevelHolders)
        {
            if (!holder.IsAlive() || holder.Transform.Find("Stars") is not { } stars)
            {
                continue;
            }
            var number = holder.SceneObject.GetInChildren<Text>(includeInactive: true) is { } label
                && int.TryParse(label.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            var best = number > 0 ? results.Best(BuildIndexOf(number, shown, next, Game.Scenes.SceneCount)) : 0;
            for (var i = 0; i < stars.ChildCount; i++)
            {
                if (stars.GetChild(i).Get<Image>() is { } image)
                {
                    image.Color = i < best ? onColor : offColor;
                }
            }
        }
    }

    /// <summary>
    /// The build index of level number <paramref name="number"/>, when number <paramref name="shown"/> is the
    /// level at build index <paramref name="next"/>, in a build of <paramref name="sceneCount"/> scenes (levels 1 … n − 1).
    /// </summary>
    public static int BuildIndexOf(int number, int shown, int next, int sceneCount)
    {
        var levels = sceneCount - 1;
        if (levels < 1)
        {
            return 0;
        }
        var k = ((long)GameController.LevelOrFirst(next, sceneCount) - 1 + number - shown) % levels;
        return (int)(k < 0 ? k + levels : k) + 1;
    }
}
