namespace Hookline.Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> Roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the kept-alive scene and for scenes made by code.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => Roots.Count;

    public SceneObject[] RootObjects()
    {
        var result = new SceneObject[Roots.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Roots[i].SceneObject;
        }
        return result;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
