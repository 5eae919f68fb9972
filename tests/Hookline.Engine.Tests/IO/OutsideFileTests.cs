using System.Diagnostics;
using Hookline.Engine.IO;
using Hookline.Engine.Logging;

namespace Hookline.Engine.Tests.IO;

/// <summary>The writer and the append-opener of files in the data folder, against other writers and odd files in their place.</summary>
public sealed class OutsideFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task Two_writers_of_one_file_never_fail_each_other_and_always_leave_a_whole_file()
    {
        var path = _dir.File("prefs.json");
        var failures = 0;
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            var text = new string((char)('a' + w), 2000);
            for (var i = 0; i < 100; i++)
            {
                try
                {
                    AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(text));
                }
                catch (IOException)
                {
                    Interlocked.Increment(ref failures);
                }
                var now = File.ReadAllText(path);
                Assert.True(now.Length == 2000 && now.All(c => c == now[0]), "a reader saw a mixed or partial file");
            }
        })).ToArray();
        await Task.WhenAll(writers);

        Assert.Equal(0, failures);
        Assert.Equal([path], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public async Task A_pipe_or_link_planted_under_a_temporary_name_is_never_opened()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var path = _dir.File("prefs.json");
        // The old fixed name, and names of the shape every writer uses now: a writer makes its own file new.
        MakeFifo(path + ".tmp");
        File.CreateSymbolicLink(path + $".{Environment.ProcessId}-00000000.tmp", "/dev/zero");

        var write = Task.Run(() => AtomicFile.WriteAllBytes(path, "{}"u8), TestContext.Current.CancellationToken);
        await write.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken); // a TimeoutException here: the write waited on a pipe
        Assert.Equal("{}", File.ReadAllText(path));
    }

    public static TheoryData<string> NotRegular => ["pipe", "folder"];

    /// <summary>hookline.log (or analytics.jsonl) as a pipe blocked the start in open(); as a folder it threw.</summary>
    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task A_log_file_that_is_not_a_regular_file_is_given_up_at_once(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var path = _dir.File("hookline.log");
        if (kind == "pipe")
        {
            MakeFifo(path);
        }
        else
        {
            Directory.CreateDirectory(path);
        }
        using var log = new Logger { WriteToConsole = false };
        var open = Task.Run(() => log.OpenFile(path));
        Assert.False(await open.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)); // a TimeoutException: opening the log waited on a pipe
        var error = Assert.Throws<IOException>(() => SafeFile.OpenAppend(path).Dispose());
        Assert.Contains(kind == "pipe" ? "is not a regular file" : "is a folder", error.Message, StringComparison.Ordinal);
    }

    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
