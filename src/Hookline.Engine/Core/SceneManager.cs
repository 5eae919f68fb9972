namespace Hookline.Engine;

/// <summary>
/// The build list and scene loading. A load requested during a frame is carried out at the end of
/// that frame: every object not kept alive is destroyed, the new scene's objects are created (creation
/// and enable hooks), then <see cref="SceneLoaded"/> is raised; start hooks follow in the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Game _game;
    private readonly List<SceneDefinition> _build = [];
    private int? _requested;

    internal SceneManager(Game game)
    {
        _game = game;
        KeptAlive = new Scene("Kept", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    /// <summary>Raised after a scene's objects were created, with the loaded scene.</summary>
    public event Action<Scene>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects kept alive across loads.</summary>
    public Scene KeptAlive { get; }

    public int SceneCount => _build.Count;

    public IReadOnlyList<SceneDefinition> BuildList => _build;

    /// <summary>True from a load request until the load is carried out.</summary>
    public bool IsLoadPending => _requested is not null;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _build.Clear();
        _build.AddRange(scenes);
    }

    /// <summary>Replaces one entry (hot reload of a changed scene file).</summary>
    public void ReplaceDefinition(int buildIndex, SceneDefinition definition) => _build[buildIndex] = definition;

    public int BuildIndexOf(string name) => _build.FindIndex(s => s.Name == name);

    /// <summary>Requests a load by build index; an index outside the build list logs an error and does nothing.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _game.Log.Error($"Scene with build index {buildIndex} cannot be loaded: the build list has {_build.Count} scenes.");
            return;
        }
        _requested = buildIndex;
    }

    /// <summary>Requests a load by scene name; an unknown name logs an error and does nothing.</summary>
    public void Load(string name)
    {
        var index = BuildIndexOf(name);
        if (index < 0)
        {
            _game.Log.Error($"Scene '{name}' cannot be loaded: it is not in the build list.");
            return;
        }
        _requested = index;
    }

    /// <summary>Carries out a requested load now (end of frame; also used at start-up).</summary>
    /// <summary>Carries out a requested load; true when a scene was loaded.</summary>
    internal bool ProcessPendingLoad()
    {
        var loaded = false;
        // A load requested by a hook of the scene just loaded is carried out at once, a few times at most.
        for (var guard = 0; guard < 4 && _requested is { } index; guard++)
        {
            _requested = null;
            LoadNow(index);
            loaded = true;
        }
        return loaded;
    }

    private void LoadNow(int index)
    {
        var def = _build[index];
        _game.Lifecycle.UnloadScene(ActiveScene);
        var scene = new Scene(def.Name, index);
        ActiveScene = scene;
        _game.Lifecycle.Suspend();
        try
        {
            Guarded.Run(_game.Log, () => def.Build(_game, scene), $"building scene '{def.Name}'");
        }
        finally
        {
            _game.Lifecycle.Resume();
        }
        if (SceneLoaded is { } loaded)
        {
            Guarded.Run(_game.Log, () => loaded(scene), $"a scene-loaded handler of '{def.Name}'");
        }
    }
}
