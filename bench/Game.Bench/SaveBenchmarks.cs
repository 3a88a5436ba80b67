/*
 * Measures saving level progress through the game's own singleton into a store in a temporary
 * folder, and serializing the same ladder without the save. Setup points PlayerPrefs at that store
 * and loads the progress; each save benchmark call then finishes the next level. PercentileColumn
 * adds a tail figure to the results table, since a mean would hide rare slow flushes.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using GameEngine;

namespace MahjongTamberlo.Game.Bench;

/// <summary>
/// The largest record: a win on the flat ladder of 1,200 levels writes the whole ladder and flushes the store
/// to disk. Each iteration is one save, so the median and the 99th percentile are those of single saves.
/// </summary>
[Config(typeof(Config))]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 20, iterationCount: 1000, invocationCount: 1)]
public class LadderSaveBenchmarks
{
    private string _folder = "";
    private PreferencesStore? _store;
    private int _next;

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddColumn(StatisticColumn.Median, new PercentileColumn(99), StatisticColumn.Max);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _folder = Path.Combine(Path.GetTempPath(), "mt-bench-" + Guid.NewGuid().ToString("N"));
        _store = PreferencesStore.Open(Path.Combine(_folder, PlayerPrefs.DefaultFileName));
        PlayerPrefs.Store = _store;
        // Touching the instance creates it now, outside the measurements; PlayerPrefs.Store must
        // already be set, or the progress would be tied to another store.
        _ = DataGameProgress.Instance;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "FinishLevel: serialize and flush the 1,200-level ladder")]
    public void FinishLevelAndSave()
    {
        // Stars cycle through 1 to 3 and times through 60 to 559, so records vary: level 7 gets 2
        // stars and a time of 67.
        DataGameProgress.Instance.FinishLevel(_next, 1 + _next % 3, 60 + _next % 500);
        // Wraps from 1199 to 0, which keeps the index inside the ladder however many iterations
        // run.
        _next = (_next + 1) % 1200;
    }

    [Benchmark(Description = "Serialize the 1,200-level ladder only")]
    public int SerializeLadder() => GameSaveData.ToJson(DataGameProgress.Instance.GetAllLevels()).Length;
}

/// <summary>The n-th percentile of the measured iterations.</summary>
internal sealed class PercentileColumn(int percentile) : IColumn
{
    /// <summary>
    /// Built from the percentile, so columns for different percentiles have distinct ids.
    /// </summary>
    public string Id => "P" + percentile;
    public string ColumnName => "P" + percentile;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    /// <summary>
    /// GetValue writes the unit into the text itself, so no unit is declared here.
    /// </summary>
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => percentile + "th percentile of the iterations";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        // A benchmark that produced no results has no statistics, and its cell shows NA.
        if (stats == null)
            return "NA";
        // Statistics are in nanoseconds, so 2,500,000 is shown as 2.500 ms whatever unit the
        // summary style asks for.
        var ms = stats.Percentiles.Percentile(percentile) / 1e6;
        return ms.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " ms";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
