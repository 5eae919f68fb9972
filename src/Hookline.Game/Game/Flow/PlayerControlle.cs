using Hookline.Engine;

namespace Hookline.Flow;

/// <summary>Marks the player's object; the in-level progress bar finds the player as the object carrying it.</summary>
public class PlayerControlle : Behaviour
{
    public bool Active { get; private set; }

    public void StartPlay() => Active = true;
}
