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
            // Killed a random while after a first version of its own is on disk: each round moves on (on a busy
            // machine a write can take longer than the whole wait), and the kill can land anywhere in a write.
            var waited = Stopwatch.StartNew();
            while (new FileInfo(path) is var file && (!file.Exists || ReadVersion(path) <= last) && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(2);
            }
            Thread.Sleep(random.Next(5, 120));
            child.Kill();
            child.WaitForExit();

            var log = new Logger { Capture = true, WriteToConsole = false };
            var store = new PreferenceStore(path, log, DateTimeOffset.UnixEpoch);
            Assert.Empty(log.Entries); // nothing damaged, nothing set aside
            var version = store.ReadInt("version");
            Assert.True(version > last, $"round {round}: version {version} after {last}");
            for (var k = 0; k < Keys; k++)
            {
                Assert.Equal(version * 1000 + k, store.ReadInt("key" + k, -1));
            }
            last = version;
        }
    }

    // A look at the file that changes nothing (a store opened on a damaged file would move it aside).
    private static int ReadVersion(string path)
    {
        try
        {
            var m = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(path), "\"version\": (\\d+)");
            return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        }
        catch (IOException)
        {
            return 0; // being renamed over just now
        }
    }
}
