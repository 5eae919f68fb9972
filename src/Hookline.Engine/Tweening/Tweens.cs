namespace Hookline.Engine.Tweening;

/// <summary>Tweens that drive no object directly.</summary>
public static class Tweens
{
    /// <summary>
    /// A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/>
    /// at every step (not at creation). It has no target, so it runs until it ends or is killed,
    /// across scene loads too; tie it to an object with <see cref="Motion.TiedTo"/>.
    /// </summary>
    public static Motion Float(Game game, float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(onValue);
        return new FloatMotion(game.Tweens, from, to, duration, onValue);
    }
}
