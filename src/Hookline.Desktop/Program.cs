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
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return DesktopHost.ExitCannotStart;
        }
        if (options.Help)
        {
            Console.WriteLine(options.HelpText);
            return DesktopHost.ExitOk;
        }
        if (options.BenchCubes)
        {
            return CubeBench.Run(options);
        }
        var config = HostConfiguration.From(options, Environment.GetEnvironmentVariable);
        if (options.Demo)
        {
            return Play(options, new GameBootstrap(DemoScene.BuildList), config);
        }

        var contentDir = ContentLocator.Find(options.ContentDir, Environment.CurrentDirectory, AppContext.BaseDirectory);
        if (contentDir is null)
        {
            Console.Error.WriteLine("No content folder found (looked for content/build.json above the working folder and beside the program). Use --content DIR, or --demo.");
            return DesktopHost.ExitCannotStart;
        }
        if (options.Check)
        {
            using var log = new Logger();
            return ContentCheck.Run(contentDir, log, GameAssembly.Assembly, Hookline.Level.RigCheck.Problems);
        }
        var content = ContentProject.Open(contentDir, GameAssembly.Assembly);
        if (!content.Ok)
        {
            foreach (var error in content.Errors)
            {
                Console.Error.WriteLine(error);
            }
            Console.Error.WriteLine($"The content in '{contentDir}' has {content.Errors.Count} problem(s); fix them (see --check) and start again.");
            return DesktopHost.ExitFailed;
        }
        ReplayContent? selfPlay = null;
        if (options.Autoplay || options.LevelShots is not null)
        {
            try
            {
                selfPlay = ReplayContent.From(contentDir, content);
                SelfPlay.FirstLevel(selfPlay, options.AutoplayFrom);
                selfPlay.Solutions(); // a damaged solution file is reported here, before the window opens
            }
            catch (Exception e) when (e is ArgumentException or InvalidDataException)
            {
                Console.Error.WriteLine("--autoplay: " + e.Message);
                return DesktopHost.ExitCannotStart;
            }
        }
        return Play(options, GameBootstrap.FromContent(content), config, selfPlay);
    }

    private static int Play(CommandLineOptions options, GameBootstrap bootstrap, HostConfiguration config, ReplayContent? selfPlay = null)
    {
        if (DataFolder.Prepare(config.DataPath) is { } problem)
        {
            Console.Error.WriteLine(problem + " Choose another with --data-dir DIR.");
            return DesktopHost.ExitCannotStart;
        }
        return new DesktopHost(options, bootstrap, config, selfPlay).Run();
    }
}
