namespace Hookline.Engine.Input;

/// <summary>
/// The rumble motors of the player's game pads, where the device and its library have them. A call with
/// no pad connected does nothing; a new call replaces one still running.
/// </summary>
public interface IPadRumble
{
    /// <summary>Rumbles every connected pad at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(float strength, float seconds);
}
