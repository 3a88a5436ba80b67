using GameEngine;

namespace MahjongTamberlo.Game.Tests;

/// <summary>
/// Entry point of the test assembly. Run by the test runner it does nothing; run as
/// "dotnet MahjongTamberlo.Game.Tests.dll save-child &lt;store file&gt;" it becomes the game process of the
/// durability test.
/// </summary>
internal static class TestAssemblyProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveChild.Mode)
            return SaveChild.Run(args[1]);
        if (args.Length == 3 && args[0] == Orv.Analytics.AnalyticsChild.Mode)
            return Orv.Analytics.AnalyticsChild.Run(args[1], args[2]);
        if (args.Length == 2 && args[0] == StoreChild.Mode)
            return StoreChild.Run(args[1]);
        if (args.Length == 2 && args[0] == WinChild.Mode)
            return WinChild.Run(args[1]);
        return 0;
    }
}

/// <summary>
/// Plays records as fast as it can: iteration k adds one coin (so the coins count k), wins a statistics game,
/// finishes ladder level k mod 1200 with rank 1 + k mod 3, and touches the pack, theme and calendar records.
/// After every iteration it prints k on its own line, flushed, so the parent knows which saves had returned.
/// </summary>
internal static class SaveChild
{
    public const string Mode = "save-child";
    public const string Ready = "ready";

    public static int Run(string storePath)
    {
        // Standard output carries only the protocol.
        Log.ClearSinks();
        var store = PreferencesStore.Open(storePath);
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine("store not writable");
            return 3;
        }
        PlayerPrefs.Store = store;
        var stdout = Console.Out;
        _ = DataGameUser.Instance;
        _ = DataGameProgress.Instance;
        _ = DataUserStatistics.Instance;
        _ = DataProgress.Instance;
        _ = DataTheme.Instance;
        _ = DataCalendarChallenge.Instance;
        stdout.WriteLine(Ready);
        stdout.Flush();

        while (true)
        {
            DataGameUser.Instance.AddUserCoins(1);
            var k = DataGameUser.Instance.GetUserCoins();
            DataUserStatistics.Instance.gameWin(k, 3);
            DataGameProgress.Instance.FinishLevel(k % 1200, 1 + k % 3, k);
            DataProgress.Instance.CompleteGameLevel(k % 12, 0, 3, k);
            DataTheme.Instance.SetDataTheme(k % 5, 2);
            DataCalendarChallenge.Instance.CompleteDate(k % 12, 1);
            stdout.WriteLine(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
