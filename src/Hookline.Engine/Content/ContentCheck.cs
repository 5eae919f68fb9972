using System.Reflection;
using Hookline.Engine.Logging;

namespace Hookline.Engine.Content;

/// <summary>
/// The content validator behind <c>--check</c>: reads project.json, the build list and every scene in it,
/// then loads each scene that reads cleanly in a headless game for one frame, so that problems raised
/// by the components themselves while a scene starts are found too. Every problem is written to the
/// log as an error, one a line; the result is the process exit code (0 clean, 1 problems). The game may
/// add rules of its own that every level (each scene of the build list after the start scene) must keep,
/// read off the level once it has run its first frame.
/// </summary>
public static class ContentCheck
{
    /// <param name="levelRules">The game's rules for a level: one line a problem, read off the loaded level.</param>
    /// <param name="alsoCheck">Checks of files beyond the scenes (the levels' solutions), run on the opened project; returns how many problems it logged.</param>
    public static int Run(string contentDirectory, Logger log, Assembly? gameAssembly, Func<Game, IReadOnlyList<string>>? levelRules = null, Func<ContentProject, Logger, int>? alsoCheck = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Directory.Exists(contentDirectory))
        {
            log.Error($"Content check: no content folder at '{contentDirectory}'.");
            return 1;
        }
        var problems = 0;
        void Report(string line)
        {
            problems++;
            log.Error(line);
        }

        var content = ContentProject.Open(contentDirectory, gameAssembly);
        foreach (var e in content.Errors)
        {
            Report(e.ToString());
        }
        var loader = content.Loader;
        var build = content.Build;
        for (var i = 0; i < loader.BuildScenes.Count; i++)
        {
            var scene = loader.BuildScenes[i];
            if (build.FailedScenes.Contains(scene))
            {
                continue;
            }
            using var game = Headless.Create(settings: loader.Settings, seed: 1, strict: false); // the check reports every error itself
            game.Scenes.SetBuildList(build.Scenes);
            try
            {
                game.Start(i);
                game.RunFrame();
            }
            catch (Exception e)
            {
                Report($"{scene}: loading the scene threw {e.GetType().Name}: {e.Message}");
            }
            foreach (var entry in game.Log.Entries.Where(e => e.Level == LogLevel.Error))
            {
                Report($"{scene}: while loading: {entry.Message}");
            }
            if (i > 0 && levelRules is not null)
            {
                foreach (var problem in levelRules(game))
                {
                    Report($"{scene}: {problem}");
                }
            }
        }
        problems += alsoCheck?.Invoke(content, log) ?? 0;
        log.Write(problems == 0 ? LogLevel.Debug : LogLevel.Error,
            $"Content check: {loader.BuildScenes.Count} scene(s) in the build list, {problems} problem(s).");
        return problems == 0 ? 0 : 1;
    }
}
