namespace Hookline.Engine;

/// <summary>
/// One entry of the build list: a name and the code that fills a new scene with its objects.
/// Scene files are turned into definitions by the content loader; tests build scenes by code.
/// </summary>
public sealed record SceneDefinition(string Name, Action<Game, Scene> Build);
