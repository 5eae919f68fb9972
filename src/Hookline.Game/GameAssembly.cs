namespace Hookline;

public static class GameAssembly
{
    /// <summary>Marker for finding the game's component types.</summary>
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
