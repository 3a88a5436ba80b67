using System.Collections;
using GameEngine;

namespace Orv;

public static partial class AdSdk
{
    /// <summary>One waiting piece of work: an adapter event to fire, or an action posted from another thread.</summary>
    public readonly struct QueuedAdAction
    {
        public QueuedAdAction(AdBase? ad, AdEvent adEvent, Action? action)
        {
            Ad = ad;
            Event = adEvent;
            Action = action;
        }

        public AdBase? Ad { get; }

        public AdEvent Event { get; }

        public Action? Action { get; }
    }

    /// <summary>Events waiting for the main thread; guarded by <see cref="adEventsQueueLock"/>.</summary>
    public static List<QueuedAdAction> adEventsQueue = new(64);

    // The lock has its own object: the queue's list is swapped, and a lock on a swapped-out list guards nothing.
    static readonly object adEventsQueueLock = new();

    /// <summary>Lets the frame tick pass an empty queue without taking the lock.</summary>
    public static volatile bool adEventsQueueEmpty = true;

    // The frame tick swaps the two lists under the lock and works through the taken one outside it, so neither
    // side allocates once both lists have grown to the usual burst.
    static List<QueuedAdAction> adEventsTaken = new(64);
    static int mainThreadId = -1;

    /// <summary>The event callback of every adapter; safe from any thread.</summary>
    public static void OnAdEvent(AdBase ad, AdEvent adEvent) => Enqueue(new QueuedAdAction(ad, adEvent, null));

    static void Enqueue(in QueuedAdAction item)
    {
        lock (adEventsQueueLock)
        {
            adEventsQueue.Add(item);
            adEventsQueueEmpty = false;
        }
    }

    /// <summary>Runs an action on the main thread at the next frame, behind the events queued before it; safe from any thread.</summary>
    public static void RunOnMainThread(Action action) => Enqueue(new QueuedAdAction(null, default, action));

    static bool OnMainThread => mainThreadId == Environment.CurrentManagedThreadId;

    /// <summary>The frame tick: runs what other threads queued, in the order they queued it.</summary>
    public static void Update()
    {
        if (adEventsQueueEmpty)
            return;
        List<QueuedAdAction> taken;
        lock (adEventsQueueLock)
        {
            taken = adEventsQueue;
            adEventsQueue = adEventsTaken;
            adEventsTaken = taken;
            adEventsQueueEmpty = true;
        }
        for (int i = 0; i < taken.Count; i++)
        {
            QueuedAdAction item = taken[i];
            // One failing action must not drop the rest: they are already out of the queue.
            try
            {
                if (item.Action is not null)
                    item.Action();
                else
                    FireEvent(item.Ad, item.Event);
            }
            catch (Exception e)
            {
                OrvLog.Error(TAG, "[3060] queued action failed: " + e);
            }
        }
        taken.Clear();
    }

    public static void FireEvent(AdBase? ad, AdEvent adEvent)
    {
        if (ad is null)
        {
            D("FireEvent Error ad is null!");
            return;
        }
        // Built only when it is written: a burst of events should not cost a string each.
        if (OrvLog.IsAllow(OrvLog.Enable_Debug))
            D("FireEvent:" + ad + ",event:" + adEvent);
        // A failing listener (analytics) must not keep the game from its reward or its close handler.
        try
        {
            Messenger.Broadcast(MESSAGE_ADSDK_EVENT, ad, adEvent);
        }
        catch (Exception e)
        {
            OrvLog.Error(TAG, "[3060] MESSAGE_ADSDK_EVENT listener failed: " + e);
        }
        switch (adEvent)
        {
            case AdEvent.banner_loaded:
                AutoShowBanner();
                break;
            case AdEvent.interstitial_closed:
            case AdEvent.interstitial_show_failed:
                Callback? close = interstitialCloseCallback;
                interstitialCloseCallback = null;
                close?.Invoke();
                AutoShowBanner();
                SetShowResumeAdState(true);
                break;
            case AdEvent.rvinterstitial_closed:
                AutoShowBanner();
                SetShowResumeAdState(true);
                break;
            case AdEvent.rewardvideo_finished:
                if (rewardedVideoCallback is not null)
                    TakeRewardedVideoCallback()!(true);
                else
                    Messenger.Broadcast(MESSAGE_REWARDED_VIDEO_COMPLETE);
                AutoShowBanner();
                break;
            case AdEvent.rewardvideo_show_failed:
                TakeRewardedVideoCallback()?.Invoke(false);
                // Like every other end event: without it no resume ad would come for the rest of the run.
                SetShowResumeAdState(true);
                break;
            case AdEvent.rewardvideo_closed:
                TakeRewardedVideoCallback()?.Invoke(false);
                SetShowResumeAdState(true);
                break;
            case AdEvent.rvinterstitial_show_failed:
                TakeRewardInterstitialCallback()?.Invoke(false);
                SetShowResumeAdState(true);
                break;
            case AdEvent.rvinterstitial_finished:
                TakeRewardInterstitialCallback()?.Invoke(true);
                break;
            case AdEvent.mediation_inited:
                if (!isMediationInited && ad.IsMediationClass())
                {
                    isMediationInited = true;
                    StartReqAds();
                }
                break;
        }
    }

    // A handler is cleared before it runs, so a handler that starts the next show may set a new one.
    static Callback<bool>? TakeRewardedVideoCallback()
    {
        Callback<bool>? cb = rewardedVideoCallback;
        rewardedVideoCallback = null;
        return cb;
    }

    static Callback<bool>? TakeRewardInterstitialCallback()
    {
        Callback<bool>? cb = rewardInterstitialCallback;
        rewardInterstitialCallback = null;
        return cb;
    }

    /// <summary>
    /// Runs the callback on the main thread after <paramref name="delay"/> seconds. Safe from any thread: from
    /// another thread the wait begins at the next frame.
    /// </summary>
    public static void DelayCallback(float delay, Callback? callback)
    {
        if (loop is null || !OnMainThread)
        {
            Enqueue(new QueuedAdAction(null, default, () => DelayCallback(delay, callback)));
            return;
        }
        loop.StartRoutine(Delayed(delay, callback));
    }

    static IEnumerator Delayed(float delay, Callback? callback)
    {
        yield return new WaitForSeconds(delay);
        if (callback is null)
            yield break;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            OrvLog.Error(TAG, "[3060] DelayCallback failed: " + e);
        }
    }
}
