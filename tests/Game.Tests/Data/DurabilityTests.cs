/*
 * Starts a child process that keeps saving game progress, kills it after a random delay and checks
 * that the store still holds what the child reported as saved. The child prints a sequence number
 * per iteration, and RunAndKill returns the last one printed in full. The test then opens the same
 * store file in its own process and compares coins, wins and level records with that number. One
 * store file runs through all the rounds, so each round starts from the counts the previous one
 * left. Only one process may have the store open for writing, so the test disposes its own store
 * before each child starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace MahjongTamberlo.Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class DurabilityTests
{
    private const int Kills = 60;

    [Fact]
    public void Records_survive_a_kill_at_any_moment_with_every_returned_save_in_place()
    {
        using var game = new FreshGame();
        game.Store.Dispose();
        // The fixed seed repeats the same delays on each run, though the point in a save where a
        // kill lands still varies with the machine.
        var random = new Random(20251222);
        var killedMidRun = 0;
        // What the store held when the round's child started.
        var (coinsBefore, wonBefore) = (0, 0);

        for (var round = 0; round < Kills; round++)
        {
            var (printed, exited) = RunAndKill(game.StorePath, random.Next(0, 60));
            Assert.False(exited, "the child stopped by itself in round " + round);
            if (printed > 0)
            {
                Assert.True(printed > coinsBefore, $"round {round}: the child went back from {coinsBefore} to {printed}");
                killedMidRun++;
            }
            // A child killed before its first full line reports 0, so the earlier total stands in
            // as the lower bound.
            var done = printed > 0 ? printed : coinsBefore;

            game.Restart();
            var coins = DataGameUser.Instance.GetUserCoins();
            var won = DataUserStatistics.Instance.GetUserStatistic().gamesWon;
            // Every printed iteration is stored; at most the one in flight went further.
            Assert.InRange(coins, done, done + 1);
            // Coins and wins may be cut apart by the kill, so wins can lag by the iteration in
            // flight but never lead. From 10 coins and 10 wins, with 14 printed and 15 coins
            // found, 14 or 15 wins pass.
            Assert.InRange(won, wonBefore + (done - coinsBefore), wonBefore + (coins - coinsBefore));
            if (printed > 0)
            {
                // The expected values follow from the number alone: 14 means ladder level 14 with
                // rank 1 + 14 % 3 = 3, and pack 2 and calendar entry 2. As 1200 is divisible by 3,
                // a wrapped number expects the same rank.
                var level = DataGameProgress.Instance.GetLevel(printed % 1200)!;
                Assert.Equal((Define.LevelState.isFinish, 1 + printed % 3), (level.levelState, level.rank));
                Assert.Equal(3, DataProgress.Instance.GetDataGameLevel(printed % 12, 0).rank);
                Assert.Equal(1, DataCalendarChallenge.Instance.GetDates(printed % 12)[0]);
            }
            // Touching the remaining records makes them load, so damage in one would show in the
            // error checks below.
            _ = DataTheme.Instance;
            _ = DataSetting.Instance;
            DataStatistics.Instance.InitData();
            Assert.Empty(game.Errors);
            Assert.False(Directory.Exists(game.DamagedFolder));
            Assert.Empty(Directory.GetFiles(game.Folder, "*.damaged-*"));
            (coinsBefore, wonBefore) = (coins, won);
            game.Store.Dispose();
        }

        Assert.True(killedMidRun >= Kills / 2, "most kills should land while the child is saving, not before");
    }

    /// <summary>Starts the child, kills it <paramref name="delayMs"/> after it is ready, and returns the last
    /// sequence number it printed in full.</summary>
    private static (int Printed, bool ExitedByItself) RunAndKill(string storePath, int delayMs)
    {
        // The test may run under a host other than dotnet, which could not start the assembly
        // given as first argument.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveChild).Assembly.Location);
        start.ArgumentList.Add(SaveChild.Mode);
        start.ArgumentList.Add(storePath);

        using var child = Process.Start(start)!;
        var output = new StringBuilder();
        var ready = new ManualResetEventSlim();
        // Threads of their own: the test waits for them to finish, which a task would have to block for.
        var reader = new Thread(() =>
        {
            var buffer = new char[4096];
            int n;
            while ((n = child.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
            {
                // The buffer is shared with the calling thread. The whole text is searched because
                // the ready line can arrive split over two reads.
                lock (output)
                {
                    output.Append(buffer, 0, n);
                    if (output.ToString().Contains(SaveChild.Ready + "\n", StringComparison.Ordinal))
                        ready.Set();
                }
            }
            // The end of the output also releases the waiter, so a child that dies early is
            // reported with its exit code instead of a timeout.
            ready.Set();
        });
        reader.Start();
        string errors = "";
        // Draining the error stream separately keeps a full pipe from blocking the child.
        var errorReader = new Thread(() => errors = child.StandardError.ReadToEnd());
        errorReader.Start();

        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child did not start");
        bool exited;
        // The wait doubles as the delay: it returns true only if the child ended by itself in that
        // time.
        if (delayMs > 0)
            exited = child.WaitForExit(delayMs);
        else
            exited = child.HasExited;
        if (!exited)
            child.Kill();
        // Kill does not wait for the process to end. This wait and the joins make sure that it is
        // gone and that all it printed has been read.
        child.WaitForExit();
        reader.Join();
        errorReader.Join();
        if (exited)
            Assert.Fail("child exited with " + child.ExitCode + ": " + errors);

        string text;
        lock (output)
            text = output.ToString();
        // Only lines that were printed in full count.
        var complete = text[..(text.LastIndexOf('\n') + 1)];
        // Stays 0 if no number came through. From "12" and a cut-off "13", only 12 counts, as the
        // tail could be the start of a longer number.
        var last = 0;
        foreach (var line in complete.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line != SaveChild.Ready)
                last = int.Parse(line, CultureInfo.InvariantCulture);
        }
        return (last, exited);
    }
}
