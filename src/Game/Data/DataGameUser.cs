using MahjongTamberlo.Engine;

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
        mDataGameUser.coins += LoginRewardCoins[Math.Clamp(day, 1, LoginRewardCoins.Length) - 1];
        Save();
        return day;
    }

    bool CountLogin()
    {
        var today = TimeSource.Now.Day;
        if (mDataGameUser.loginTime == today)
            return false;
        mDataGameUser.loginTime = today;
        mDataGameUser.continuousLoginTimes = mDataGameUser.continuousLoginTimes + 1 >= 8 ? 1 : mDataGameUser.continuousLoginTimes + 1;
        return true;
    }

    public int GetContinuouseLoginTimes() => mDataGameUser.continuousLoginTimes;

    public void AddUserCoins(int num)
    {
        mDataGameUser.coins += num;
        Save();
    }

    public void ReduceUserCoins(int num)
    {
        mDataGameUser.coins -= num;
        Save();
    }

    public void AddUserHints(int num)
    {
        mDataGameUser.Hints += num;
        Save();
    }

    public void ReduceUserHints(int num)
    {
        mDataGameUser.Hints -= num;
        Save();
    }

    public int GetUserCoins() => mDataGameUser.coins;

    public int GetUserHints() => mDataGameUser.Hints;

    public void Save() => GameSaveData.Instance.Save(DataGameUserSaveName, mDataGameUser);
}
