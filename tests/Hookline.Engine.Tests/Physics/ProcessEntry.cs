using System.Globalization;
namespace Hookline.Engine.Tests.Physics;

/// <summary>
/// Entry point of the test assembly when it is run as a program: "physics-hash &lt;threshold&gt;" runs the
/// determinism scene and prints its hash, so that a test can compare two processes; "prefs-writer &lt;file&gt;"
/// writes preferences off the frame until it is killed; any other command line runs the tests.
/// </summary>
public static class ProcessEntry
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "physics-hash" && int.TryParse(args[1], out var threshold))
        {
            Console.WriteLine(DeterminismScene.Run(threshold).ToString("x16", CultureInfo.InvariantCulture));
            return 0;
        }
        if (args.Length == 2 && args[0] == "prefs-writer")
        {
            Prefs.PrefsKillTests.WriteUntilKilled(args[1]);
            return 0;
        }
        // Anything else is a test run: the same hand-over as xunit's own generated entry point.
        if (args.Any(arg => arg is "--server" or "--internal-msbuild-node"))
        {
            return Xunit.MicrosoftTestingPlatform.TestPlatformTestFramework.RunAsync(args, global::Hookline.Engine.Tests.SelfRegisteredExtensions.AddSelfRegisteredExtensions).GetAwaiter().GetResult();
        }
        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }
}
