namespace AppCore.Scene;

/// <summary>Scenes that can be loaded by type; each maps to a scene name ("MainMenu", "Game").</summary>
public enum SceneType
{
    None = 0,
    Menu = 1,
    Game = 2,
}
