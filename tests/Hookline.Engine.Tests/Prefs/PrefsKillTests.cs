using System.Diagnostics;
using Hookline.Engine.IO;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;

namespace Hookline.Engine.Tests.Prefs;

/// <summary>
/// Preferences written off the frame, with the program killed at any moment: the file left behind is
/// always a whole version, the old one or a newer one, never a mix or a cut-off one.
/// </summary>
public sealed class PrefsKillTests
{
    private const int Keys = 300;

    /// <summary>The child process: version after version of every key, handed to the writer frame after frame.</summary>
    internal static void WriteUntilKilled(string path)
    {
        var log = new Logger { Capture = true, WriteToConsole = false };
        var store = new PreferenceStore(path, log, DateTimeOffset.UnixEpoch) { Writer = new BackgroundFileWriter() };
        var version = store.ReadInt("version");
        Console.WriteLine("ready");
        while (true)
        {
            version++;
            store.WriteInt("version", version);
            for (var k = 0; k < Keys; k++)
            {
                store.WriteInt("key" + k, version * 1000 + k);
            }
            store.FlushAtEndOfFrame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_kill_at_any_moment_leaves_a_whole_version_of_the_file()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var assembly = typeof(PrefsKillTests).Assembly.Location;
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var random = new Random(26);
        var last = 0;
        for (var round = 0; round < 6; round++)
        {
            using var child = Process.Start(new ProcessStartInfo(host, ["exec", assembly, "prefs-writer", path])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(20, 250));
            child.Kill();
            child.WaitForExit();

            var log = new Logger { Capture = true, WriteToConsole = false };
            var store = new PreferenceStore(path, log, DateTimeOffset.UnixEpoch);
            Assert.Empty(log.Entries); // nothing damaged, nothing set aside
            var version = store.ReadInt("version");
            Assert.True(version >= last, $"round {round}: version {version} after {last}");
            for (var k = 0; k < Keys; k++)
            {
                Assert.Equal(version * 1000 + k, store.ReadInt("key" + k, -1));
            }
            last = version;
        }
        Assert.True(last > 0, "no version reached the disk in six runs");
    }
}
