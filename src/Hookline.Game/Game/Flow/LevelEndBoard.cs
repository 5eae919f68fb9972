using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;

namespace Hookline.Flow;

/// <summary>
/// A board at the end of a knife level. The first board the knife strikes pops out a copy of its own
/// label; from then on no board of the scene reacts, so two boards struck in one physics step show one
/// label. The win itself comes from <see cref="PlayerBall"/>.
/// </summary>
public class LevelEndBoard : Behaviour
{
    /// <summary>The board's own label.</summary>
    public WorldText text = null!;

    /// <summary>Template of the label copy that pops out.</summary>
    public WorldText textPrefab = null!;

    [NonSerialized] private bool active = true;

    protected override void OnCollisionBegin(Collision collision)
    {
        if (!active || !collision.SceneObject.HasTag("knife"))
        {
            return;
        }

        var copy = Clone(textPrefab, Transform.Position, textPrefab.Transform.Rotation);
        copy.Text = text.Text;

        foreach (var board in FindAll<LevelEndBoard>())
        {
            board.active = false;
        }
        active = false;
    }
}
