using Hookline.Desktop.Demo;
using Hookline.Desktop.Hosting;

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
            return DesktopHost.ExitFailed;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return DesktopHost.ExitOk;
        }
        if (options.BenchCubes)
        {
            return CubeBench.Run(options);
        }
        // The seam for content: a build list read from content/ replaces the demo scene here.
        var bootstrap = new GameBootstrap(DemoScene.BuildList);
        return new DesktopHost(options, bootstrap, args).Run();
    }
}
