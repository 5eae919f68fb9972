namespace AppCore.Scene;

/// <summary>Called once a scene loaded by type has arrived, with that scene's type.</summary>
public delegate void SceneLoadDelegate(SceneType _scene);
