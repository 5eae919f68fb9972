/*
 * Feeds stored byte inputs, and seeded random edits of them, to the fuzz targets and fails when
 * one throws or outlasts the time limit. Kept gathers a target's files in a fixed order, and both
 * theories pass them on to Survives, the one place where a target is run and judged. The mutation
 * theory first sends a pair of kept inputs through Mutate. Its random generator is shared by the
 * picking and the editing, so the number and order of draws decide what a given mutation number
 * contains.
 */
using Hookline.Fuzz;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Fuzz;

/// <summary>
/// The fuzzing corpus and every input the fuzzer found (tools/Hookline.Fuzz/corpus and found/), replayed
/// through the same targets the fuzzer drives, then a short pass of seeded mutations of them: no reader
/// of outside files may throw or hang on any of it. The long coverage-guided runs are tools/fuzz.sh.
/// </summary>
public sealed class FuzzRegressionTests : IDisposable
{
    private static readonly TimeSpan PerInput = TimeSpan.FromSeconds(30);
    private readonly FuzzTargets _targets = new(ShippedContent.Directory());

    public void Dispose() => _targets.Dispose();

    public static TheoryData<string> Targets => [.. FuzzTargets.Names];

    private static string Folder(string kind, string target)
        => Path.Combine(Path.GetDirectoryName(ShippedContent.Directory())!, "tools", "Hookline.Fuzz", kind, target);

    /// <summary>
    /// A target may lack either folder, so missing ones are skipped. The ordinal sort matters
    /// because the seeded pass picks inputs by index, and file system order could differ between
    /// machines.
    /// </summary>
    private static List<string> Kept(string target)
        => [.. new[] { Folder("corpus", target), Folder("found", target) }.Where(Directory.Exists)
            .SelectMany(Directory.GetFiles).Order(StringComparer.Ordinal)];

    private async Task Survives(string target, byte[] input, string name)
    {
        // Run on the thread pool because a target that loops would otherwise block this thread and
        // the timeout could not be observed. WaitAsync gives up only the wait: the run itself is
        // not cancelled.
        var run = Task.Run(() => _targets.Run(target, input));
        try
        {
            await run.WaitAsync(PerInput);
        }
        catch (TimeoutException)
        {
            Assert.Fail($"{target}: {name} did not finish within {PerInput.TotalSeconds} s");
        }
        catch (Exception e)
        {
            Assert.Fail($"{target}: {name} threw {e}");
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task Every_kept_input_is_read_without_an_exception(string target)
    {
        var files = Kept(target);
        // Without this, a target with no inputs would pass by looping over nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            await Survives(target, await File.ReadAllBytesAsync(file, TestContext.Current.CancellationToken), Path.GetFileName(file));
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task A_short_seeded_pass_of_mutations_finds_nothing(string target)
    {
        var inputs = Kept(target).Select(File.ReadAllBytes).ToList();
        // A fixed seed per target lets a reported mutation number be made again, as long as the
        // kept files stay the same.
        var random = new Random(20261224 + target.Length);
        for (var i = 0; i < 150; i++)
        {
            var input = Mutate(inputs[random.Next(inputs.Count)], inputs[random.Next(inputs.Count)], random);
            await Survives(target, input, $"mutation {i} (seeded)");
        }
    }

    private static readonly byte[] Interesting = [.. "{}[]\",:0-9e.\\"u8, 0x00, 0x7f, 0x80, 0xff];

    /// <summary>One to four of the edits a fuzzer makes: bit flips, interesting bytes, cuts, copies, splices.</summary>
    private static byte[] Mutate(byte[] input, byte[] other, Random random)
    {
        var bytes = new List<byte>(input);
        for (var n = random.Next(1, 5); n > 0; n--)
        {
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = Interesting[random.Next(Interesting.Length)];
                    break;
                case 2 when bytes.Count > 0:
                    // The length is 1 to 64 but stops at the end: with 10 bytes and at 7, Next(1,
                    // 4) gives 1 to 3.
                    bytes.RemoveRange(at, random.Next(1, Math.Min(64, bytes.Count - at) + 1));
                    break;
                case 3 when bytes.Count > 0:
                    var length = random.Next(1, Math.Min(64, bytes.Count - at) + 1);
                    bytes.InsertRange(random.Next(bytes.Count + 1), bytes.GetRange(at, length));
                    break;
                case 4:
                    var from = other.Length == 0 ? 0 : random.Next(other.Length);
                    bytes.InsertRange(at, other.Skip(from).Take(random.Next(1, 128)));
                    break;
                default:
                    // Reached by a draw of 5, which cuts the tail from at, and by draws 0 to 3 on
                    // an empty list, where it removes nothing.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return [.. bytes];
    }
}
