using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Hookline.Replay;

namespace Hookline.Bench;

/// <summary>
/// The whole game replayed headless, every level back to back with its recorded solution, as the CI
/// replays and the autoplayer run it: start scene, menus, loading pages, play, win pages. The extra
/// column is the speed-up over real time: the playthrough's game time over the measured time.
/// </summary>
[Config(typeof(RealTimeConfig))]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PlaythroughBenchmarks
{
    private ReplayContent _content = null!;

    [GlobalSetup]
    public void Setup() => _content = ReplayContent.Open(ContentDirectory());

    [Benchmark]
    public long WholeGame() => Playthrough.Run(_content).Frames;

    private static string ContentDirectory()
        => ReplayContent.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory);

    private sealed class RealTimeConfig : ManualConfig
    {
        public RealTimeConfig() => AddColumn(new TimesRealTime());
    }

    /// <summary>Game seconds of one playthrough (counted once, here) over the mean time of one.</summary>
    private sealed class TimesRealTime : IColumn
    {
        private readonly Lazy<double> _gameSeconds = new(() => Playthrough.Run(ReplayContent.Open(ContentDirectory())).GameSeconds);

        public string Id => nameof(TimesRealTime);

        public string ColumnName => "× real time";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "game time of the playthrough (60 frames a second) divided by its mean run time";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
            => summary[benchmarkCase]?.ResultStatistics is { } stats
                ? FormattableString.Invariant($"{_gameSeconds.Value / (stats.Mean / 1e9):0}× ({_gameSeconds.Value:0.0} s of play)")
                : "-";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
