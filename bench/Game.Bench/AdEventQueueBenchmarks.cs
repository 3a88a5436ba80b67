using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using GameEngine;
using Orv;

namespace MahjongTamberlo.Game.Bench;

/// <summary>The ad event queue's frame tick with nothing queued: every frame of the game pays it.</summary>
[MemoryDiagnoser]
public class AdEmptyTickBenchmarks
{
    [GlobalSetup]
    public void Setup() => Log.ClearSinks();

    [Benchmark]
    public void EmptyFrameTick() => AdSdk.Update();
}

/// <summary>
/// 8 network threads post 100,000 ad events in all while the main thread runs frame ticks until every event
/// has fired; one iteration is one such burst.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class AdEventBurstBenchmarks : IDisposable
{
    private const int Threads = 8;
    private const int Total = 100_000;

    private readonly AdBase[] _sources = Enumerable.Range(0, Threads).Select(_ => new AdBase()).ToArray();
    private Thread[] _workers = [];
    private ManualResetEventSlim _go = new();
    private int _fired;
    private int _ticks;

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
        OrvLog.flag = OrvLog.Enable_None;
        // Analytics listens to every event; one listener stands for it.
        Messenger.AddListener<AdBase, AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (_, _) => _fired++);
    }

    [IterationSetup]
    public void StartWorkers()
    {
        _fired = 0;
        _ticks = 0;
        _go = new ManualResetEventSlim();
        _workers = _sources.Select(source => new Thread(() =>
        {
            _go.Wait();
            for (int i = 0; i < Total / Threads; i++)
                AdSdk.OnAdEvent(source, AdEvent.banner_click);
        })).ToArray();
        foreach (Thread w in _workers)
            w.Start();
    }

    [Benchmark]
    public int EightThreadsPost100k()
    {
        _go.Set();
        while (_fired < Total)
        {
            AdSdk.Update();
            _ticks++;
        }
        foreach (Thread w in _workers)
            w.Join();
        return _ticks;
    }

    public void Dispose()
    {
        _go.Dispose();
        GC.SuppressFinalize(this);
    }
}
