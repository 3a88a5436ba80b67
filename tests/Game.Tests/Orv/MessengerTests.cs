/*
 * Checks the static message table: registering listeners by name, broadcasting with zero to two
 * arguments, and clearing. The first listener added under a name fixes its signature, so a later
 * AddListener or Broadcast with other argument types throws until Cleanup drops the name. The
 * table is shared by the whole process, so the tests run in the serial collection, and settings
 * that outlive a test, such as permanentMessages, are put back in finally blocks.
 */
using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv;

[Collection(SerialCollection.Name)]
public sealed class MessengerTests : IDisposable
{
    private readonly TestState _state = new();

    public void Dispose() => _state.Dispose();

    [Fact]
    public void Broadcast_without_listeners_is_silent()
    {
        Messenger.Broadcast("MESSAGE_ADSDK_ADITEMS_READY");
        Messenger.Broadcast("MESSAGE_ADSDK_ADITEMS_READY", 1);
        Messenger.Broadcast("MESSAGE_ADSDK_ADITEMS_READY", "a", 2);
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_added_with_the_arguments()
    {
        var calls = new List<string>();
        Messenger.AddListener("MESSAGE_ADCONFIG_READY", () => calls.Add("controller"));
        Messenger.AddListener("MESSAGE_ADCONFIG_READY", () => calls.Add("manager"));
        // This name takes a string and an int, so "max:" and 7 arrive as separate arguments and
        // join to "max:7".
        Messenger.AddListener<string, int>("MESSAGE_ADSDK_EVENT", (a, e) => calls.Add(a + e));

        Messenger.Broadcast("MESSAGE_ADCONFIG_READY");
        Messenger.Broadcast("MESSAGE_ADSDK_EVENT", "max:", 7);

        Assert.Equal(["controller", "manager", "max:7"], calls);
    }

    [Fact]
    public void A_listener_of_another_signature_is_refused_and_the_first_stays()
    {
        var calls = 0;
        Messenger.AddListener<string>("MESSAGE_ADSDK_EVENT", _ => calls++);

        // The mismatch is reported while adding, not at the next broadcast, and the message names
        // both delegate types.
        var ex = Assert.Throws<ListenerException>(() =>
            Messenger.AddListener<string, int>("MESSAGE_ADSDK_EVENT", (_, _) => calls += 100));

        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type MESSAGE_ADSDK_EVENT. "
            + "Current listeners have type Callback<String> and listener being added has type Callback<String, Int32>",
            ex.Message);
        Messenger.Broadcast("MESSAGE_ADSDK_EVENT", "x");
        // The refused listener would have added 100, so a count of 1 means the first one alone
        // ran.
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Broadcast_with_other_arguments_than_the_listeners_take_throws(int form)
    {
        var called = false;
        Messenger.AddListener<int>("MESSAGE_ADSDK_ERROR_EVENT", _ => called = true);

        // Form 0 sends no argument and form 2 sends one too many; the default case sends the right
        // number but a string in place of the int.
        Action broadcast = form switch
        {
            0 => () => Messenger.Broadcast("MESSAGE_ADSDK_ERROR_EVENT"),
            2 => () => Messenger.Broadcast("MESSAGE_ADSDK_ERROR_EVENT", 1, 2),
            _ => () => Messenger.Broadcast("MESSAGE_ADSDK_ERROR_EVENT", "one string"),
        };

        var ex = Assert.Throws<BroadcastException>(broadcast);
        Assert.Equal(
            "Broadcasting message \"MESSAGE_ADSDK_ERROR_EVENT\" but listeners have a different signature than the broadcaster.",
            ex.Message);
        // The signature is checked before any listener is called, so a bad broadcast has no
        // partial effect.
        Assert.False(called);
    }

    [Fact]
    public void A_throwing_listener_stops_the_broadcast_and_reaches_the_caller()
    {
        var later = false;
        // Added first, so it runs first; its exception leaves Broadcast and the second listener is
        // not reached.
        Messenger.AddListener("MESSAGE_ANALYTICS_INIT", () => throw new InvalidOperationException("boom"));
        Messenger.AddListener("MESSAGE_ANALYTICS_INIT", () => later = true);

        Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast("MESSAGE_ANALYTICS_INIT"));
        Assert.False(later);
    }

    [Fact]
    public void Cleanup_drops_every_name_but_the_permanent_ones()
    {
        var calls = new List<string>();
        Messenger.AddListener("MESSAGE_REWARDED_VIDEO_COMPLETE", () => calls.Add("video"));
        Messenger.AddListener("MESSAGE_REWARDED_DOWNLOAD_COMPLETE", () => calls.Add("download"));
        // The set is static and would shield this name from Cleanup in later tests too, hence the
        // Clear in finally.
        Messenger.permanentMessages.Add("MESSAGE_REWARDED_DOWNLOAD_COMPLETE");
        try
        {
            Messenger.Cleanup();

            Messenger.Broadcast("MESSAGE_REWARDED_VIDEO_COMPLETE");
            Messenger.Broadcast("MESSAGE_REWARDED_DOWNLOAD_COMPLETE");
            Assert.Equal(["download"], calls);

            // A dropped name takes any signature again.
            Messenger.AddListener<int>("MESSAGE_REWARDED_VIDEO_COMPLETE", _ => calls.Add("typed"));
            // Had the old no-argument listener stayed, adding the int listener would have thrown
            // ListenerException.
            Messenger.Broadcast("MESSAGE_REWARDED_VIDEO_COMPLETE", 3);
            Assert.Equal(["download", "typed"], calls);
        }
        finally
        {
            Messenger.permanentMessages.Clear();
        }
    }
}

/// <summary>
/// Covers the scene node that stands behind the static table. It has no per-test state object, so
/// it empties the table at the start and reactivates the node at the end.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class MessengerHelperTests
{
    [Fact]
    public void The_helper_empties_the_table_when_it_is_disabled()
    {
        Messenger.Cleanup();
        var calls = 0;
        Messenger.AddListener("MESSAGE_ADCONFIG_READY", () => calls++);
        // Kept in a local so that finally can reactivate the same node, which the rest of the
        // process shares.
        var host = Messenger.messengerHelper.Node;
        try
        {
            Assert.Equal("MessengerHelper", host.Name);
            Assert.Null(host.Parent);

            // Disabling the node clears the table at once, with no frame in between, so the
            // broadcast finds no listener and does not throw.
            host.SetActive(false);
            Messenger.Broadcast("MESSAGE_ADCONFIG_READY");

            Assert.Equal(0, calls);
            Assert.Empty(Messenger.eventTable);
        }
        finally
        {
            host.SetActive(true);
        }
    }
}
