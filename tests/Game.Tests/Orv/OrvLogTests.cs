/*
 * Checks the library's log front end: line format, the bit mask in OrvLog.flag, and how SetLogType
 * changes the mask and the engine logger. Tests set the mask, log through OrvLog and compare what
 * Log.Capture collected, with the clock fixed where a time stamp is compared. Mask, engine switch
 * and clock are process-wide, so the class runs serially and disposes a TestState after each test.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv;

[Collection(SerialCollection.Name)]
public sealed class OrvLogTests : IDisposable
{
    private readonly TestState _state = new();

    public void Dispose() => _state.Dispose();

    [Fact]
    public void Format_puts_local_time_tag_and_text_on_one_line()
    {
        // Fixes the local clock; the single digits of month, day, minute and second must come out
        // padded, as in 03 and 09.
        TimeSource.Set(ManualTimeSource.AtLocal(new DateTime(2024, 3, 3, 14, 5, 9)));

        Assert.Equal("2024-03-03 14:05:09 [Orv] Init...", OrvLog.Format(OrvLog.TAG, "Init..."));
    }

    [Theory]
    [InlineData(15, OrvLog.Enable_Debug, true)]
    [InlineData(15, OrvLog.Enable_Error | OrvLog.Enable_Info, true)]
    [InlineData(OrvLog.Enable_Warning, OrvLog.Enable_Warning | OrvLog.Enable_Error, false)]
    [InlineData(OrvLog.Enable_Warning, OrvLog.Enable_Debug, false)]
    [InlineData(0, OrvLog.Enable_None, true)]
    [InlineData(15, OrvLog.Enable_None, true)]
    public void IsAllow_needs_every_asked_bit_in_the_mask(int mask, int permission, bool allowed)
    {
        // Mask 15 holds the four severity bits. A mask with just the warning bit refuses warning
        // plus error, since one asked bit is missing, while asking for no bits passes even with
        // mask 0.
        OrvLog.flag = mask;

        Assert.Equal(allowed, OrvLog.IsAllow(permission));
    }

    [Fact]
    public void Each_severity_goes_to_its_engine_log_and_only_when_its_bit_is_set()
    {
        TimeSource.Set(ManualTimeSource.AtLocal(new DateTime(2024, 3, 3, 14, 5, 9)));
        // The info bit is left out, so both Info and IntegrationLog stay silent below; Debug
        // passes and arrives at the engine with Info severity.
        OrvLog.flag = OrvLog.Enable_Debug | OrvLog.Enable_Warning | OrvLog.Enable_Error;
        using var capture = Log.Capture();

        OrvLog.Debug("d");
        OrvLog.Info("i");
        OrvLog.Warning("[Orv.AdSdk]", "w");
        OrvLog.Error("e");
        OrvLog.IntegrationLog("Init...");

        Assert.Equal(
            [
                (LogSeverity.Info, "2024-03-03 14:05:09 [Orv] d"),
                (LogSeverity.Warning, "2024-03-03 14:05:09 [Orv.AdSdk] w"),
                (LogSeverity.Error, "2024-03-03 14:05:09 [Orv] e"),
            ],
            capture.Lines.Select(l => (l.Severity, l.Text)));

        // With the info bit back, the same IntegrationLog call gets through under its own tag.
        OrvLog.flag = 15;
        OrvLog.IntegrationLog("Init...");
        Assert.Equal("2024-03-03 14:05:09 [Orv.Integration] Init...", capture.Lines[^1].Text);
    }

    [Fact]
    public void SetLogType_reports_the_four_bits_unfiltered()
    {
        using var capture = Log.Capture();

        OrvLog.SetLogType(OrvLog.Enable_Error);

        Assert.True(Log.Enabled);
        Assert.Equal(
            ["IsAllow Enable_DebugFalse", "IsAllow Enable_InfoFalse", "IsAllow Enable_WarningFalse", "IsAllow Enable_ErrorTrue"],
            capture.Lines.Select(l => l.Text));
        // The mask now allows errors alone, yet four Info lines arrived, so the report does not
        // pass through the mask.
        Assert.All(capture.Lines, l => Assert.Equal(LogSeverity.Info, l.Severity));
    }

    [Fact]
    public void SetLogType_with_all_bits_reports_true_four_times()
    {
        using var capture = Log.Capture();

        OrvLog.SetLogType(15);

        Assert.Equal(4, capture.Lines.Count);
        Assert.All(capture.Lines, l => Assert.EndsWith("True", l.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void SetLogType_none_switches_the_engine_logger_off_before_reporting()
    {
        using var capture = Log.Capture();

        // The engine logger goes off first, so even the four report lines are lost, and so is the
        // direct Log.Error call.
        OrvLog.SetLogType(OrvLog.Enable_None);
        OrvLog.Error("lost");
        Log.Error("also lost");

        Assert.False(Log.Enabled);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void MaskFrom_maps_the_four_settings_to_their_bits()
    {
        // The arguments stand for debug, info, warning and error in that order, so true in first
        // and fourth place gives debug plus error.
        Assert.Equal(OrvLog.Enable_Debug | OrvLog.Enable_Error, OrvLog.MaskFrom(true, false, false, true));
        Assert.Equal(OrvLog.Enable_Info | OrvLog.Enable_Warning, OrvLog.MaskFrom(false, true, true, false));
    }
}
