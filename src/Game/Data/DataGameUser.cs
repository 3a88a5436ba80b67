using GameEngine;

namespace MahjongTamberlo;

/// <summary>The wallet and the login cycle as stored under "DataGameUserSave".</summary>
public sealed class DataGameUserSave
{
    /// <summary>Day of the month (local time) of the last counted login.</summary>
    public int loginTime;
    public int shareTime;
    /// <summary>Position in the 7-day login cycle, 1 to 7; 0 before the first counted login.</summary>
    public int continuousLoginTimes;
    public int Hints;
    public int Shuffle;
    public int coins;

    public DataGameUserSave()
    {
    }

    public DataGameUserSave(int time, int hints, int shuffle)
    {
        loginTime = time;
        shareTime = time;
        Hints = hints;
        Shuffle = shuffle;
        continuousLoginTimes = 0;
        coins = 0;
    }
}

/// <summary>Owner of the player's coins, hints and daily login streak.</summary>
public sealed class DataGameUser : Singleton<DataGameUser>
{
    public const string DataGameUserSaveName = "DataGameUserSave";

    /// <summary>Hints in a new record.</summary>
    public const int StartHints = 5;

    private DataGameUserSave mDataGameUser = new();

    protected override void Awake() =>
        // One below today, so that the first run counts as a new day.
        mDataGameUser = GameSaveData.Instance.LoadOrCreate(DataGameUserSaveName,
            static () => new DataGameUserSave(TimeSource.Now.Day - 1, StartHints, 0));

    public DataGameUserSave GetDataGameUser() => mDataGameUser;

    /// <summary>
    /// Counts today's login once. Only the day of the month is compared, so any change of it is the next step
    /// of the 1..7 cycle, however many days have passed.
    /// </summary>
    public bool isNewDay()
    {
        if (!CountLogin())
            return false;
        Save();
        return true;
    }

    /// <summary>The coins of day 1 to 7 of the login cycle.</summary>
    public static readonly int[] LoginRewardCoins = [25, 50, 50, 75, 100, 100, 200];

    /// <summary>
    /// Counts today's login as <see cref="isNewDay"/> does and credits the day's coins in the same save, so a
    /// quit between the two cannot mark the day taken without paying it. Returns the day of the cycle, or 0 when
    /// today was already counted.
    /// </summary>
    public int TakeLoginReward()
    {
        if (!CountLogin())
            return 0;
        int day = mDataGameUser.continuousLoginTimes;
        mDataGameUser.coins = Counters.Add(mDataGameUser.coins, LoginRewardCoins[Math.Clamp(day, 1, LoginRewardCoins.Length) - 1]);
        Save();
        return day;
    }

    bool CountLogin()
    {
        var today = TimeSource.Now.Day;
        if (mDataGameUser.loginTime == today)
            return false;
        mDataGameUser.loginTime = today;
        // Also a damaged streak outside 1..7 starts again at day 1.
        mDataGameUser.continuousLoginTimes = mDataGameUser.continuousLoginTimes is >= 0 and < 7 ? mDataGameUser.continuousLoginTimes + 1 : 1;
        return true;
    }

    public int GetContinuouseLoginTimes() => mDataGameUser.continuousLoginTimes;

    public void AddUserCoins(int num)
    {
        mDataGameUser.coins = Counters.Add(mDataGameUser.coins, num);
        Save();
    }

    /// <summary>Pays <paramref name="num"/> coins; false, with nothing taken, when the wallet holds fewer.</summary>
    public bool ReduceUserCoins(int num)
    {
        if (num < 0 || num > mDataGameUser.coins)
        {
            Log.Warning("ReduceUserCoins: " + num + " coins asked of a wallet of " + mDataGameUser.coins);
            return false;
        }
        mDataGameUser.coins -= num;
        Save();
        return true;
    }

    public void AddUserHints(int num)
    {
        mDataGameUser.Hints = Counters.Add(mDataGameUser.Hints, num);
        Save();
    }

    /// <summary>Uses <paramref name="num"/> hints; false, with nothing taken, when fewer are left.</summary>
    public bool ReduceUserHints(int num)
    {
        if (num < 0 || num > mDataGameUser.Hints)
            return false;
        mDataGameUser.Hints -= num;
        Save();
        return true;
    }

    public int GetUserCoins() => mDataGameUser.coins;

    public int GetUserHints() => mDataGameUser.Hints;

    public void Save() => GameSaveData.Instance.Save(DataGameUserSaveName, mDataGameUser);
}
