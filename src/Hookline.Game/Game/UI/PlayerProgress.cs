using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.UI;
using Hookline.Flow;

namespace Hookline.UI;

/// <summary>
/// The in-level bar: fills as the player advances along a chain of points placed through the level.
/// A point counts as reached once the player is less than a unit short of the current segment's length
/// away from the segment's start (in any direction); the fill is the completed segments plus the
/// distance from the last point reached, over the chain's length, and stays full once the end is reached.
/// The player is the object carrying this scene's <see cref="PlayerControlle"/>, looked for among
/// inactive objects too: a level keeps its player inactive until play starts.
/// </summary>
public class PlayerProgress : Behaviour
{
    /// <summary>The in-level bar.</summary>
    public Image? progressBar;

    /// <summary>The chain of points, in order.</summary>
    public Transform[] progressPoint = [];

    private float levelDistance;
    private Transform? player;
    private float lastPointDis;
    private float nextLastPointDis;
    private float distance;
    private int counter;

    protected override void OnStart()
    {
        for (var i = 0; i + 1 < progressPoint.Length; i++)
        {
            levelDistance += Vector3.Distance(progressPoint[i].Position, progressPoint[i + 1].Position);
        }
        player = FindPlayer();
        if (counter < progressPoint.Length - 1)
        {
            nextLastPointDis = Vector3.Distance(progressPoint[counter].Position, progressPoint[counter + 1].Position);
        }
    }

    protected override void OnFrame()
    {
        // First, so that a chain of length 0 never divides by it.
        if (lastPointDis >= levelDistance || player is null || !player.IsAlive())
        {
            return;
        }
        if (counter < progressPoint.Length)
        {
            lastPointDis = Vector3.Distance(player.Position, progressPoint[counter].Position);
        }
        if (nextLastPointDis - lastPointDis < 1f)
        {
            distance += nextLastPointDis;
            counter += 1;
            if (counter < progressPoint.Length - 1)
            {
                nextLastPointDis = Vector3.Distance(progressPoint[counter].Position, progressPoint[counter + 1].Position);
            }
        }
        if (progressBar.IsAlive())
        {
            progressBar.FillAmount = (distance + lastPointDis) / levelDistance;
        }
    }

    private Transform? FindPlayer()
    {
        foreach (var candidate in FindAll<PlayerControlle>(includeInactive: true))
        {
            if (candidate.SceneObject.Scene == SceneObject.Scene)
            {
                return candidate.Transform;
            }
        }
        return null;
    }
}
