using System.Collections;
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Audio;
using Hookline.Engine.Tweening;
using Hookline.Engine.UI;
using Hookline.Feel;
using Hookline.Save;

namespace Hookline.UI;

/// <summary>
/// The win page's stars: when the page comes up, the level just won is judged (its <see cref="LevelStars"/>),
/// the result is kept as the level's best when it beats it (<see cref="LevelResults"/>), and the stars
/// earned pop in one after another, each with <see cref="starSound"/>; the others stay dim. The children
/// of this object, in order, are the star images.
/// </summary>
public class StarRow : Behaviour
{
    /// <summary>Colour of an earned star.</summary>
    public Color onColor = new(1f, 0.82f, 0.25f);

    /// <summary>Colour of a star not earned.</summary>
    public Color offColor = new(1f, 1f, 1f, 0.18f);

    /// <summary>Seconds before the first star, and between two.</summary>
    public float firstDelay = 0.35f;

    public float interval = 0.3f;

    /// <summary>Played as each earned star pops in.</summary>
    public AudioSource? starSound;

    /// <summary>Shows "NEW BEST" when this win beat the level's stored best (optional).</summary>
    public Text? bestText;

    [NonSerialized] private int _earned;

    /// <summary>The stars the last judged win earned.</summary>
    public int Earned => _earned;

    protected override void OnEnabled()
    {
        var level = Game.Scenes.ActiveScene.BuildIndex;
        var judge = Game.FindFirst<LevelStars>();
        _earned = judge is null ? 1 : Math.Max(1, judge.Judge());
        var beaten = false;
        if (level >= 1)
        {
            var results = LevelResults.Load(Game);
            if (results.Record(level, _earned))
            {
                results.Save(Game);
                beaten = true;
            }
        }
        if (bestText.IsAlive())
        {
            bestText.SceneObject.Active = beaten;
        }
        Show(_earned);
    }

    private void Show(int earned)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var star = Transform.GetChild(i);
            star.KillTweens();
            if (star.Get<Image>() is { } image)
            {
                image.Color = i < earned ? onColor : offColor;
            }
            star.LocalScale = i < earned ? Vector3.One * 0.01f : Vector3.One;
        }
        StartRoutine(PopIn(earned));
    }

    private IEnumerator PopIn(int earned)
    {
        yield return Wait.Seconds(firstDelay);
        for (var i = 0; i < earned && i < Transform.ChildCount; i++)
        {
            var star = Transform.GetChild(i);
            if (starSound.IsAlive())
            {
                starSound.Play();
            }
            Tweens.Float(Game, 0.01f, 1f, 0.35f, v => star.LocalScale = Vector3.One * v).Ease(Ease.OutBack).TiedTo(star);
            yield return Wait.Seconds(interval);
        }
    }
}
