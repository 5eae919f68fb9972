namespace AppCore.Audio;

/// <summary>The game's sound effects, by name.</summary>
public enum AudioType
{
    None = 0,
    CoinsSound = 1,
    crashSound = 2,
    levelUpSound = 3,
    cornerSound = 4,
    parkSound = 5,
}
