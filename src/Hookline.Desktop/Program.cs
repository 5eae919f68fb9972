using Hookline.Desktop.Demo;
using Hookline.Desktop.Hosting;
using Hookline.Engine.Content;
using Hookline.Engine.Logging;
using Hookline.Replay;

namespace Hookline.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Fail(ProgramInfo.MessageOf(e));
            return DesktopHost.ExitCannotStart;
        }
        if (options.Help)
        {
            Console.WriteLine(options.HelpText);
            return DesktopHost.ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine(ProgramInfo.VersionLine);
            return DesktopHost.ExitOk;
        }
        if (options.BenchCubes)
        {
            return CubeBench.Run(options);
        }
        var config = HostConfiguration.From(options, Environment.GetEnvironmentVariable);
        if (options.Demo)
        {
            return Play(options, new GameBootstrap(DemoScene.BuildList), config, ChooseMode(options, null));
        }

        var contentDir = ContentLocator.Find(options.ContentDir, AppContext.BaseDirectory, ContentLocator.SourceContent());
        if (contentDir is null)
        {
            Fail("No content folder found (looked for content/build.json beside the program). Use --content DIR, or --demo.");
            return DesktopHost.ExitCannotStart;
        }
        if (options.Check)
        {
            // The check's report is what was asked for: its summary line shows even when all is well.
            using var log = new Logger();
            var checkedCode = ContentCheck.Run(contentDir, log, GameAssembly.Assembly, Hookline.Level.RigCheck.Problems, (project, l) => SolutionCheck.Run(contentDir, project.Loader.BuildScenes, l));
            if (checkedCode == 0)
            {
                // Solutions are anchored to each level's cycle: a level whose moving parts share no short
                // one cannot be won from any moment PLAY is pressed. A warning: the content still runs.
                foreach (var warning in LevelCycle.Warnings(ReplayContent.Open(contentDir)))
                {
                    log.Warning(warning);
                }
            }
            return checkedCode;
        }
        if (!options.Autoplay && options.LevelShots is null)
        {
            // The content is read on a worker while the window opens; its problems are told before the first frame.
            return Play(options, GameBootstrap.OpeningContent(contentDir, GameAssembly.Assembly), config, ChooseMode(options, null));
        }
        var content = ContentProject.Open(contentDir, GameAssembly.Assembly);
        if (!content.Ok)
        {
            ReportProblems(contentDir, content.Errors);
            return DesktopHost.ExitFailed;
        }
        // The game playing itself (--autoplay, --level-shots) reads its content first: its solutions go with it.
        ReplayContent selfPlay;
        try
        {
            selfPlay = ReplayContent.From(contentDir, content);
            SelfPlay.FirstLevel(selfPlay, options.AutoplayFrom);
            selfPlay.Solutions(); // a damaged solution file is reported here, before the window opens
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException)
        {
            Fail("--autoplay: " + ProgramInfo.MessageOf(e));
            return DesktopHost.ExitCannotStart;
        }
        return Play(options, GameBootstrap.FromContent(content), config, ChooseMode(options, selfPlay));
    }

    /// <summary>
    /// What the window run is for: the levels' pictures, the game playing itself, a recording of a number of
    /// frames, or a player's game. A frame count bounds the game playing itself too (a recording of it).
    /// </summary>
    internal static RunMode ChooseMode(CommandLineOptions options, ReplayContent? selfPlay)
    {
        var recording = options.Frames is { } frames ? new FixedFramesRun(frames, options.Screenshot) : null;
        if (selfPlay is not null && options.LevelShots is { } folder)
        {
            return new LevelShotsRun(selfPlay, options.AutoplayFrom, folder, recording);
        }
        if (selfPlay is not null && options.Autoplay)
        {
            return new AutoplayRun(selfPlay, options.AutoplayFrom, recording);
        }
        return recording is null ? new InteractiveRun() : recording;
    }

    private static int Play(CommandLineOptions options, GameBootstrap bootstrap, HostConfiguration config, RunMode mode)
    {
        if (DataFolder.Prepare(config.DataPath) is { } problem)
        {
            Fail(problem + " Choose another with --data-dir DIR.");
            return DesktopHost.ExitCannotStart;
        }
        using var owner = DataFolder.Claim(config.DataPath, out var taken);
        if (owner is null)
        {
            Fail(taken ?? "The data folder cannot be claimed.");
            return DesktopHost.ExitCannotStart;
        }
        return new DesktopHost(options, bootstrap, config, mode).Run();
    }

    /// <summary>Each problem of the content on its own line, then what to do.</summary>
    internal static void ReportProblems(string contentDir, IReadOnlyList<ContentError> errors)
    {
        foreach (var error in errors)
        {
            Console.Error.WriteLine(error);
        }
        Fail($"The content in '{contentDir}' has {errors.Count} problem(s); fix them (see --check) and start again.");
    }

    private static void Fail(string message) => Console.Error.WriteLine(ProgramInfo.ErrorLine(message));
}
