/*
 * Checks the static Log, its captures and the file sink. Log passes each line to the registered
 * sinks and to the capture of the current flow, unless Enabled is off. Because sinks and the
 * switch are shared by the whole process, tests that change them restore them in a finally block.
 * The file tests write LogLine values straight to a FileLogSink with fixed times, which makes the
 * expected text exact.
 */
namespace GameEngine.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they change the shared state of Log.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogLine line) => throw new InvalidOperationException("broken sink");
    }

    [Fact]
    public void Lines_reach_every_sink_with_their_severity_and_a_broken_sink_is_skipped()
    {
        var memory = new MemoryLogSink();
        var broken = new ThrowingSink();
        // Added ahead of the memory sink, so the memory sink gets its lines only if the exception
        // is contained.
        Log.AddSink(broken);
        Log.AddSink(memory);
        try
        {
            Log.Info("plain");
            Log.Warning("careful");
            Log.Error("bad");
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(memory);
        }
        Assert.Equal(
            [(LogSeverity.Info, "plain"), (LogSeverity.Warning, "careful"), (LogSeverity.Error, "bad")],
            memory.Lines.Select(l => (l.Severity, l.Text)));
    }

    [Fact]
    public void Switching_the_log_off_silences_sinks_and_captures_alike()
    {
        var memory = new MemoryLogSink();
        Log.AddSink(memory);
        using var capture = Log.Capture();
        try
        {
            Log.Enabled = false;
            // Dropped for good: switching the log on again does not bring this line back.
            Log.Error("hidden");
            Log.Enabled = true;
            Log.Info("shown");
        }
        finally
        {
            // Repeated here so that a failure in between cannot leave the log silent for later
            // tests.
            Log.Enabled = true;
            Log.RemoveSink(memory);
        }
        Assert.Equal(["shown"], memory.Lines.Select(l => l.Text));
        Assert.Equal(["shown"], capture.Lines.Select(l => l.Text));
    }

    [Fact]
    public async Task A_capture_sees_only_its_own_flow()
    {
        using var outer = Log.Capture();
        // The task inherits the flow in which the outer capture is open, yet its line must go to
        // the inner capture alone.
        var other = Task.Run(() =>
        {
            using var inner = Log.Capture();
            Log.Info("inner");
            return inner.Lines.Select(l => l.Text).ToArray();
        });
        Log.Info("outer");
        Assert.Equal(["inner"], await other);
        Assert.Equal(["outer"], outer.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_file_sink_appends_stamped_lines_with_severity()
    {
        using var folder = new TempFolder();
        var path = folder.File("logs/game.log");
        // The logs folder is not created here, so the sink has to do that itself.
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogLine(LogSeverity.Info, "first", new DateTime(2026, 3, 4, 5, 6, 7, 8)));
            sink.Write(new LogLine(LogSeverity.Error, "second", new DateTime(2026, 3, 4, 5, 6, 8, 0)));
        }
        // Opening an existing file must append to it. In the result below, Info lines carry no
        // severity label while the others do.
        using (var again = new FileLogSink(path))
            again.Write(new LogLine(LogSeverity.Warning, "third", new DateTime(2026, 3, 4, 5, 6, 9, 0)));
        Assert.Equal(
            ["2026-03-04 05:06:07.008 first", "2026-03-04 05:06:08.000 Error: second", "2026-03-04 05:06:09.000 Warning: third"],
            File.ReadAllLines(path));
    }

    [Fact]
    public void A_log_file_past_its_limit_is_kept_as_one_old_generation()
    {
        using var folder = new TempFolder();
        // 300 characters and a line feed make 301 bytes, over the limit of 200, so opening the
        // sink moves this file to game.log.1.
        var path = folder.Write("game.log", new string('x', 300) + "\n");
        // An earlier old generation, which the move must replace; the length of 301 checked below
        // proves it did.
        folder.Write("game.log.1", "older\n");
        using (var sink = new FileLogSink(path, maxBytes: 200))
            sink.Write(new LogLine(LogSeverity.Info, "new", new DateTime(2026, 1, 1)));
        Assert.Equal(["2026-01-01 00:00:00.000 new"], File.ReadAllLines(path));
        Assert.Equal(301, new FileInfo(path + ".1").Length);
        // The new file holds a single short line, well under 200 bytes, so this time the sink
        // appends and moves nothing.
        using (var sink = new FileLogSink(path, maxBytes: 200))
            sink.Write(new LogLine(LogSeverity.Info, "appended", new DateTime(2026, 1, 1)));
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void Two_sinks_on_one_file_keep_every_line_of_both()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        // Both sinks stay open while the file is read, so sharing must be allowed and written
        // lines must reach the file without waiting for Dispose.
        using var first = new FileLogSink(path);
        using var second = new FileLogSink(path);
        var at = new DateTime(2026, 1, 1);
        for (var i = 0; i < 50; i++)
        {
            first.Write(new LogLine(LogSeverity.Info, "first " + i, at));
            second.Write(new LogLine(LogSeverity.Info, "second " + i, at));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(100, lines.Length);
        // The lines alternate, so the last one in the file is the last one written by the second
        // sink.
        Assert.Equal("2026-01-01 00:00:00.000 second 49", lines[^1]);
    }

    [Fact]
    public void A_log_on_a_full_disk_drops_its_lines_and_never_throws()
    {
        // /dev/full answers every write with ENOSPC, as a full disk does.
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        // The link sends the sink's writes to a device that refuses them, without filling a real
        // disk.
        File.CreateSymbolicLink(path, "/dev/full");
        var sink = new FileLogSink(path);
        sink.Write(new LogLine(LogSeverity.Error, "lost", default));
        sink.Write(new LogLine(LogSeverity.Info, "lost too", default));
        // Failed lines are counted instead of raising an exception in the caller.
        Assert.Equal(2, sink.DroppedLines);
        sink.Dispose();
        // Closing twice and writing after closing must both pass without an exception.
        sink.Dispose();
        sink.Write(new LogLine(LogSeverity.Info, "after closing", default));
    }
}
