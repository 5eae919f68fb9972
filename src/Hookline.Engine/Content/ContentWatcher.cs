using System.Collections.Concurrent;
using System.Diagnostics;

namespace Hookline.Engine.Content;

/// <summary>
/// Hot reload while the game runs: when a file that the active scene was read from changes (the scene
/// file, a template it places or names, an asset), the scene file is read again; if it reads cleanly its
/// build-list entry is replaced and the scene reloaded (objects kept alive across loads stay); if not,
/// the problems are logged, <see cref="ReloadFailed"/> is raised for an on-screen message and the old
/// scene keeps running. Other build scenes that use the changed file get their entries replaced too.
/// </summary>
/// <remarks>
/// A <see cref="FileSystemWatcher"/> and a poll of the active scene's files (for file systems that send
/// no events) only queue paths, from any thread; the game's main thread takes them at the end of each
/// frame, once a path has been quiet for <see cref="Settle"/> so that an editor's save in several
/// writes is read once. <see cref="TryReload"/> is the same reload, called directly (tests, tools).
/// </remarks>
public sealed class ContentWatcher : IDisposable
{
    private readonly Game _game;
    private readonly ContentLoader _loader;
    private readonly ConcurrentDictionary<string, long> _queued = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> _stamps = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private FileSystemWatcher? _watcher;
    private long _lastPoll;
    private int _stampedScene = -2;

    public ContentWatcher(Game game, ContentLoader loader, bool watchFiles = true)
    {
        _game = game;
        _loader = loader;
        if (watchFiles)
        {
            StartWatcher();
        }
        _game.FrameEnded += ProcessQueued;
    }

    /// <summary>Raised on the main thread with the problems of a failed reload, for an on-screen message.</summary>
    public event Action<string>? ReloadFailed;

    /// <summary>Raised on the main thread with the scene's name once a reload has been requested.</summary>
    public event Action<string>? Reloaded;

    /// <summary>The problems of the last failed reload; null once a reload succeeds.</summary>
    public string? LastError { get; private set; }

    /// <summary>How long a changed path must stay quiet before it is read.</summary>
    public TimeSpan Settle { get; set; } = TimeSpan.FromMilliseconds(150);

    /// <summary>How often the active scene's files are polled; zero turns polling off.</summary>
    public TimeSpan PollInterval { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>True while a file system watcher is running (polling covers the rest).</summary>
    public bool Watching => _watcher?.EnableRaisingEvents == true;

    /// <summary>Queues a changed path (absolute or relative to the content folder). Any thread.</summary>
    public void Enqueue(string path) => _queued[path] = _clock.ElapsedMilliseconds;

    /// <summary>Takes the queued paths that have settled and polls the active scene's files. Main thread; the game calls it after each frame.</summary>
    public void ProcessQueued()
    {
        var now = _clock.ElapsedMilliseconds;
        if (PollInterval > TimeSpan.Zero && now - _lastPoll >= PollInterval.TotalMilliseconds)
        {
            _lastPoll = now;
            Poll();
        }
        if (_queued.IsEmpty)
        {
            return;
        }
        var settle = (long)Settle.TotalMilliseconds;
        var ready = _queued.Where(q => now - q.Value >= settle).Select(q => q.Key).ToList();
        var changed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in ready)
        {
            if (_queued.TryRemove(path, out _))
            {
                changed.Add(_loader.NormalizeOrSelf(path));
            }
        }
        if (changed.Count > 0)
        {
            Reload(changed);
        }
    }

    /// <summary>
    /// Reloads after <paramref name="path"/> changed. True when the active scene was read again cleanly
    /// and its reload requested (carried out at the end of the frame); false when the file does not
    /// concern the active scene or the edit is broken (then <see cref="ReloadFailed"/> was raised).
    /// </summary>
    public bool TryReload(string path) => Reload([_loader.NormalizeOrSelf(path)]);

    private bool Reload(IReadOnlyCollection<string> changed)
    {
        foreach (var path in changed)
        {
            _loader.Invalidate(path);
        }
        if (changed.Any(p => p is ContentLoader.ProjectFile or ContentLoader.BuildFile))
        {
            _game.Log.Warning("Content: project.json and build.json are read at start-up; restart the game to apply the change.");
        }
        var scenes = _loader.BuildScenes;
        var active = _game.Scenes.ActiveScene.BuildIndex;
        var reloadedActive = false;
        for (var i = 0; i < scenes.Count && i < _game.Scenes.SceneCount; i++)
        {
            var files = _loader.FilesOfScene(scenes[i]);
            if (!changed.Any(files.Contains))
            {
                continue;
            }
            var result = _loader.LoadScene(scenes[i]);
            if (!result.Ok)
            {
                if (i == active)
                {
                    LastError = $"Content error, '{scenes[i]}' not reloaded:{Environment.NewLine}{result.Describe()}";
                    foreach (var e in result.Errors)
                    {
                        _game.Log.Error(e.ToString());
                    }
                    ReloadFailed?.Invoke(LastError);
                }
                else
                {
                    _game.Log.Warning($"Content: '{scenes[i]}' has errors after the change and keeps its last good version:{Environment.NewLine}{result.Describe()}");
                }
                continue;
            }
            _game.Scenes.ReplaceDefinition(i, result.Value!);
            if (i == active)
            {
                reloadedActive = true;
            }
        }
        if (reloadedActive)
        {
            LastError = null;
            _game.Log.Debug($"Content: reloading '{_game.Scenes.BuildList[active].Name}' after a change to {string.Join(", ", changed)}.");
            _game.Scenes.Load(active);
            Reloaded?.Invoke(_game.Scenes.BuildList[active].Name);
        }
        _stampedScene = -2; // the active scene's files may have changed with the edit
        return reloadedActive;
    }

    private void Poll()
    {
        var active = _game.Scenes.ActiveScene.BuildIndex;
        if (active < 0 || active >= _loader.BuildScenes.Count)
        {
            return;
        }
        var files = _loader.FilesOfScene(_loader.BuildScenes[active]);
        var restamp = _stampedScene != active;
        if (restamp)
        {
            _stamps.Clear();
            _stampedScene = active;
        }
        foreach (var file in files)
        {
            DateTime stamp;
            try
            {
                stamp = File.GetLastWriteTimeUtc(Path.Combine(_loader.ContentDirectory, file));
            }
            catch (IOException)
            {
                continue;
            }
            if (_stamps.TryGetValue(file, out var known) && known != stamp && !restamp)
            {
                Enqueue(file);
            }
            _stamps[file] = stamp;
        }
    }

    private void StartWatcher()
    {
        try
        {
            var watcher = new FileSystemWatcher(_loader.ContentDirectory)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            watcher.Changed += (_, e) => Enqueue(e.FullPath);
            watcher.Created += (_, e) => Enqueue(e.FullPath);
            watcher.Renamed += (_, e) => Enqueue(e.FullPath);
            watcher.Error += (_, e) => _game.SyncContext.Post(_ => _game.Log.Warning($"Content: file watching stopped ({e.GetException().Message}); changes are still found by polling."), null);
            watcher.EnableRaisingEvents = true;
            _watcher = watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            _game.Log.Warning($"Content: cannot watch '{_loader.ContentDirectory}' ({e.Message}); changes are found by polling.");
        }
    }

    public void Dispose()
    {
        _game.FrameEnded -= ProcessQueued;
        _watcher?.Dispose();
        _watcher = null;
    }
}
