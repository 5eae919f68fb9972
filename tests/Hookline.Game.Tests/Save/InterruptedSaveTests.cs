/*
 * Starts the test assembly as a child process that saves in a loop, kills it after a random delay,
 * then loads what is left through a headless game. The rounds share one folder, so each child
 * starts on the files its predecessor left when killed.
 */
using System.Diagnostics;
using Hookline.Engine;
using Hookline.Engine.Logging;
using Hookline.Save;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Save;

public sealed class InterruptedSaveTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_process_killed_at_random_moments_of_its_saves_never_leaves_a_torn_file()
    {
        var random = new Random(1234);
        var assembly = typeof(ProcessEntry).Assembly.Location;
        var host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        for (var run = 0; run < 25; run++)
        {
            var start = new ProcessStartInfo(host, ["exec", assembly, "save-loop", _folder.Root]) { RedirectStandardOutput = true };
            using (var saver = Process.Start(start)!)
            {
                // Waiting for this line keeps the child's start-up out of the delay, so the kill
                // falls after saving is announced.
                Assert.Equal("saving", saver.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                saver.Kill();
                saver.WaitForExit();
            }

            using var game = Headless.Create(dataPath: _folder.Root);
            var shop = BinarySerializer.Load<ShopData>("shop.txt", game);
            Assert.Empty(Build.Lines(game, LogLevel.Error));
            // The entries must count up from 0 without a gap, so a list of three must be 0, 1, 2.
            // An empty list passes too.
            Assert.Equal(Enumerable.Range(0, shop.purchasedItemsIndexes.Count), shop.purchasedItemsIndexes);
            Assert.DoesNotContain(_folder.Files(), f => f.Contains(".damaged-", StringComparison.Ordinal));
        }
    }
}
