using Hookline.Save;

namespace Hookline.Tests;

/// <summary>
/// Entry point of the test assembly when it is run as a program: "save-loop DIR" saves shop records
/// of changing sizes into DIR's saved-data folder as fast as it can, forever, after printing "saving"
/// once the first save is done, so that a test can kill it in the middle of a save; any other command
/// line runs the tests.
/// </summary>
public static class ProcessEntry
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "save-loop")
        {
            using var game = Hookline.Engine.Headless.Create(dataPath: args[1]);
            for (var n = 0; ; n = (n + 37) % 500)
            {
                var shop = new ShopData();
                shop.purchasedItemsIndexes.AddRange(Enumerable.Range(0, n));
                BinarySerializer.Save(shop, "shop.txt", game);
                if (n == 0)
                {
                    Console.WriteLine("saving");
                }
            }
        }
        // Anything else is a test run: the same hand-over as xunit's own generated entry point.
        if (args.Any(arg => arg is "--server" or "--internal-msbuild-node"))
        {
            return Xunit.MicrosoftTestingPlatform.TestPlatformTestFramework.RunAsync(args, global::Hookline.Tests.SelfRegisteredExtensions.AddSelfRegisteredExtensions).GetAwaiter().GetResult();
        }
        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }
}
