/*
 * Tests the queue that carries ad events from network threads to the main thread. AdSdk.OnAdEvent
 * may be called on any thread and just stores the event; the frame tick, AdSdk.Update, later sends
 * it to Messenger listeners. The tests cover order and delivery under load, the cost of an idle
 * tick, events queued by a listener and delayed calls from a worker thread.
 */
using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Ads;

[Collection(GameStateCollection.Name)]
public sealed class AdEventQueueTests : IDisposable
{
    private readonly AdFixture _ads = new();

    /// <summary>
    /// Info lines are switched off because one test sends 80,000 events. The configuration must be
    /// read before Start, which here runs without adapters, as the tests feed the queue themselves.
    /// </summary>
    public AdEventQueueTests()
    {
        OrvLog.flag = OrvLog.Enable_Warning | OrvLog.Enable_Error;
        _ads.Configure(("ad_opts", "full_on=1"));
        _ads.Start();
    }

    public void Dispose() => _ads.Dispose();

    /// <summary>An adapter that stands for one event: which thread sent it and at which place in its run.</summary>
    private sealed class Sent : AdBase
    {
        public Sent(int thread, int index)
        {
            Thread = thread;
            Index = index;
        }

        public int Thread { get; }

        public int Index { get; }
    }

    [Fact]
    public void Events_from_eight_threads_fire_once_each_in_order_per_thread_on_the_main_thread()
    {
        const int threads = 8, perThread = 10_000;
        var senders = Enumerable.Range(0, threads).Select(t => Enumerable.Range(0, perThread).Select(i => new Sent(t, i)).ToArray()).ToArray();
        var fired = new List<(int Thread, int Index, int On)>(threads * perThread);
        // The list has no lock because listeners should run on one thread, and the recorded thread
        // id proves that they did.
        Messenger.AddListener<AdBase, AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (ad, _) =>
        {
            var s = (Sent)ad;
            fired.Add((s.Thread, s.Index, Environment.CurrentManagedThreadId));
        });
        int mainThread = Environment.CurrentManagedThreadId;
        // The barrier releases the eight workers together, so their calls overlap instead of
        // running one after another.
        using var start = new Barrier(threads);
        var workers = senders.Select(run => new Thread(() =>
        {
            start.SignalAndWait();
            foreach (Sent s in run)
                AdSdk.OnAdEvent(s, AdEvent.banner_click);
        })).ToList();

        workers.ForEach(w => w.Start());
        int frames = 0;
        // The workers are tested before the queue on purpose: once none is alive nothing more can
        // be added, so an empty queue is then final.
        while (workers.Any(w => w.IsAlive) || !AdSdk.adEventsQueueEmpty)
        {
            _ads.Host.RunFrames(1);
            frames++;
        }
        workers.ForEach(w => w.Join());
        // An extra frame gives a duplicated event the chance to fire and spoil the count below.
        _ads.Host.RunFrames(1);

        Assert.Equal(threads * perThread, fired.Count);
        Assert.All(fired, f => Assert.Equal(mainThread, f.On));
        // Order is promised within one thread's run; events of different threads may interleave
        // freely.
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), fired.Where(f => f.Thread == t).Select(f => f.Index));
        Assert.True(frames > 0);
    }

    [Fact]
    public void The_frame_tick_of_an_empty_queue_allocates_nothing()
    {
        // Running the tick beforehand keeps one-time allocations of the first calls out of the
        // measurement.
        _ads.Host.RunFrames(2);
        AdSdk.Update();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
            AdSdk.Update();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void An_event_queued_while_the_queue_runs_fires_on_a_later_frame()
    {
        var ad = new TestAdNetwork("maxm");
        var seen = new List<AdEvent>();
        Messenger.AddListener<AdBase, AdEvent>(AdSdk.MESSAGE_ADSDK_EVENT, (a, e) =>
        {
            seen.Add(e);
            if (e == AdEvent.interstitial_opened)
                AdSdk.OnAdEvent(a, AdEvent.interstitial_click);
        });

        AdSdk.OnAdEvent(ad, AdEvent.interstitial_opened);
        // The click is queued while this tick is running and must wait for the next one, so a
        // listener that keeps queuing events cannot hold up a frame.
        AdSdk.Update();
        Assert.Equal([AdEvent.interstitial_opened], seen);
        AdSdk.Update();
        Assert.Equal([AdEvent.interstitial_opened, AdEvent.interstitial_click], seen);
    }

    [Fact]
    public void A_delayed_call_from_another_thread_runs_on_the_main_thread_after_its_delay()
    {
        int ranOn = 0;
        var worker = new Thread(() => AdSdk.DelayCallback(2, () => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining first makes sure the call is registered before game time moves on. The checks
        // then fall at 1.5 and 2.5 seconds, on either side of the delay of 2.
        worker.Join();

        _ads.Host.RunSeconds(1.5);
        Assert.Equal(0, ranOn);
        _ads.Host.RunSeconds(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
