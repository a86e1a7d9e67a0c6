using System.Collections.Immutable;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Game;

/// <summary>The whole game headless with the bot playing, one game second (60 frames) per operation: menus,
/// countdowns, photo steps and level changes all come round, since the bot plays on from level to level.
/// The "Game s / wall s" column is how much faster than real time it runs.</summary>
[MemoryDiagnoser]
[Config(typeof(RealTimeConfig))]
public class HeadlessLevelBenchmarks
{
    private HeadlessGame _game = null!;

    /// <summary>Rivals beside the player: 7 is the default cast of 8, 40 the most the game allows.</summary>
    [Params(7, 40)]
    public int Rivals;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 7, Rivals, levels: null);
        if (!_game.StepUntil(() => _game.Flow?.LevelRunning == true, 60 * 60))
            throw new InvalidOperationException("The bot did not start the first level within a minute of game time.");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    public void GameSecond()
    {
        for (int i = 0; i < FramesPerSecond; i++) _game.Step();
    }

    private const int FramesPerSecond = 60;

    private sealed class RealTimeConfig : ManualConfig
    {
        public RealTimeConfig() => AddColumn(new RealTimeColumn());
    }

    /// <summary>Game seconds per wall-clock second, from the mean time of one frame.</summary>
    private sealed class RealTimeColumn : IColumn
    {
        public string Id => nameof(RealTimeColumn);
        public string ColumnName => "Game s / wall s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "How many times faster than real time the game runs (1/60 s of game per frame)";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats is null || stats.Mean <= 0) return "-";
            double perFrameSeconds = stats.Mean / 1e9;
            return (1.0 / FramesPerSecond / perFrameSeconds).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "x";
        }
    }
}
