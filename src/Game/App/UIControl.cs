using System.Collections;
using MahjongTamberlo.Engine;
using Orv;

namespace MahjongTamberlo.App;

/// <summary>Names on the message bus the controller listens to.</summary>
public static class UIControlMessages
{
    public const string MESSAGE_ADCONFIG_READY = "MESSAGE_ADCONFIG_READY";
    public const string Msg_AdAdMax_OnPaidEvent = "Msg_AdAdMax_OnPaidEvent";
    public const string MESSAGE_REWARDED_DOWNLOAD_COMPLETE = "MESSAGE_REWARDED_DOWNLOAD_COMPLETE";
}

/// <summary>
/// The app controller: the one object every screen reaches through <see cref="gUIControl"/>. It starts the
/// services behind the loading display, holds the current game selection and the picture catalogues, and opens
/// every screen and pop-up.
/// </summary>
public sealed partial class UIControl : Component
{
    public static UIControl? gUIControl;

    public static readonly string[] ThemeNames = TileThemes.Folders;

    // Scene references (set by the scene builder).
    public Node canvas = null!;
    public Node adCanvas = null!;
    public Canvas? canvasScaler;
    public Canvas? canvasScalerBg;
    public UILoadingScene uiLoadingScene = null!;
    public UIHome uiHome = null!;
    public UIMenu uiMenu = null!;
    public UILevel uiLevel = null!;
    public UIDailyChallenge uiDailyChallenge = null!;
    public UIGame uiGame = null!;
    public UIGameLevel uiGameLevel = null!;
    public Node mBgCamera = null!;
    public Node mBgCanvas = null!;
    public Node mBgCommon = null!;

    // The current game and the catalogues.
    public Define.GameMode gameMode { get; set; }
    public int mGameModeId { get; set; }
    public int mGameLevelId { get; set; }
    public string mGameLevelMajongString { get; set; } = "";
    public int mDailyChallengeCalendarPageIndex { get; set; }
    public int mDailyChallengeMonth { get; set; }
    public int mDailyChallengeDate { get; set; }
    public int mDailyChallengeId { get; set; }
    public List<Picture>? mMaps { get; set; }
    public List<Picture>? mSkinIcons { get; set; }
    public List<List<Picture>>? mSkins { get; set; }
    public List<List<Picture>>? mDailyRewards { get; set; }
    public OrvView? mCurrentTopDialog { get; set; }
    public int mLoadingProgress { get; set; }
    public bool isNewUser { get; set; }
    public string[] mPacksName { get; set; } = Array.Empty<string>();

    /// <summary>True once the start routine has run its last step.</summary>
    public bool IsStarted { get; private set; }

    public override void Awake()
    {
        MatchScreenShape();
    }

    /// <summary>9:16 or narrower matches the reference width; anything wider matches its height.</summary>
    public void MatchScreenShape()
    {
        Canvas? c = canvasScaler ?? Node.Canvas;
        if (c is null)
            return;
        Vec2 screen = c.ScreenSize;
        float r = screen.Y > 0 ? screen.X / screen.Y : 0;
        float match = r <= 0.5625f ? 0f : 1f;
        c.MatchWidthOrHeight = match;
        if (canvasScalerBg is not null)
            canvasScalerBg.MatchWidthOrHeight = match;
    }

    public override void Start()
    {
        StartRoutine(StartRoutineSteps());
    }

    IEnumerator StartRoutineSteps()
    {
        // 0
        EngineLoop.Current.TargetFrameRate = 60;
        gUIControl = this;
        yield return null;

        // 1
        Messenger.AddListener<string, object?>(UIControlMessages.Msg_AdAdMax_OnPaidEvent, SendEventRevenuePaidEvent);
        Messenger.AddListener(UIControlMessages.MESSAGE_ADCONFIG_READY, OnAdconfigReady);
        MahjongAnalytics.Instance.Init();
        AdLogicManager.Instance.InitWithCmpCheck(adCanvas, null, false, true, true);
        isNewUser = DataIdentityConfirm.Instance.GetNewUser();
        SoundManager.Instance.Start();
        uiLoadingScene.mLoadingCompleteCallback = OnLoadingComplete;
        uiLoadingScene.Loading();
        mLoadingProgress = 10;
        yield return null;

        // 2
        InitPackName();
        mBgCamera.SetActive(false);
        mBgCanvas.SetActive(false);
        mBgCommon.SetActive(true);
        mLoadingProgress = 20;
        yield return null;

        // 3
        yield return DataLevelCsv.Instance.InitLevelData();
        yield return null;

        // 4
        if (isNewUser)
        {
            gameMode = Define.GameMode.normal;
            int p = DataProgress.Instance.GetCurrentGameModeIndex();
            int l = DataProgress.Instance.GetCurrentGameModeLevelIndex(p);
            string? layout = DataLevelCsv.Instance.GetLevelStringData(nameof(Define.GameMode.normal), p * 100 + l);
            if (layout is null)
                Log.Error("No layout for level " + (p * 100 + l) + " in the packaged level files");
            SetCurrentGameLevel(layout ?? "", p, l);
        }
        mLoadingProgress = 25;
        yield return null;

        // 5
        LoadAllSkinIcons();
        mLoadingProgress = 30;
        yield return null;

        // 6
        StartRoutine(LoadAllMaps());
        mLoadingProgress = 35;
        yield return null;

        // 7
        LoadAllSkins();
        mLoadingProgress = 40;
        yield return null;

        // 8
        StartRoutine(LoadAllDailyRewards());
        mLoadingProgress = 45;
        yield return null;

        // 9
        uiHome.InitWidgets();
        mLoadingProgress = 50;
        yield return null;

        // 10
        mLoadingProgress = 55;
        yield return null;

        // 11
        uiMenu.InitWidgets();
        mLoadingProgress = 60;
        yield return null;

        // 12
        yield return uiLevel.DoInitWidgets();
        yield return null;

        // 13
        mLoadingProgress = 70;
        yield return null;

        // 14
        uiGame.InitWidgets();
        uiGameLevel.InitWidgets();
        mLoadingProgress = 80;
        yield return null;

        // 15
        uiDailyChallenge.InitWidgets();
        mLoadingProgress = 90;
        yield return null;

        // 16
        Messenger.AddListener(UIControlMessages.MESSAGE_REWARDED_DOWNLOAD_COMPLETE, ShowDownloadsGetGift);
        mLoadingProgress = 100;
        yield return null;

        // 17
        DataStatistics.Instance.OpenApp();
        IsStarted = true;
    }

    /// <summary>The first screen, once the display has shown 100%.</summary>
    void OnLoadingComplete()
    {
        if (isNewUser)
        {
            uiGameLevel.beforeShowCallback = () =>
            {
                AdLogicManager.Instance.ShowUpgradeDialog(canvas);
                AdSdk.ShowBanner();
            };
            uiGameLevel.Show(true);
        }
        else
        {
            uiHome.afterShowCallback = () =>
            {
                if (DataGameUser.Instance.isNewDay())
                    ShowDailyLogin(DailyLoginStates());
                AdLogicManager.Instance.ShowUpgradeDialog(canvas);
                AdSdk.ShowBanner();
            };
            uiHome.Show(true);
        }
        ControlGameMusic(DataSetting.Instance.GetGameMusic());
    }

    /// <summary>The seven day states of the login cycle: days before today done (1), today (2), later days open (0).</summary>
    static List<int> DailyLoginStates()
    {
        int today = DataGameUser.Instance.GetContinuouseLoginTimes();
        var states = new List<int>(7);
        for (int d = 1; d <= 7; d++)
            states.Add(d < today ? 1 : d == today ? 2 : 0);
        return states;
    }

    public void InitPackName()
    {
        mPacksName = new[] { "SIMPLE", "NORMAL", "REGULAR", "MEDIUM", "CHALLENGE", "DIFFICULT", "COMPLEX", "ADVANCED", "MARVELOUS", "EXPERT", "MASTER", "LENGEND" };
    }

    public void LoadAllSkinIcons()
    {
        if (mSkinIcons is not null)
            return;
        Picture[] all = Resources.LoadAllPictures("Mahjongs/MahjongIcon");
        mSkinIcons = new List<Picture>();
        foreach (string theme in ThemeNames)
        {
            Picture? icon = all.FirstOrDefault(p => p.Name == theme);
            if (icon is not null)
                mSkinIcons.Add(icon);
        }
    }

    public void LoadAllSkins()
    {
        if (mSkins is not null)
            return;
        mSkins = new List<List<Picture>>();
        foreach (string theme in ThemeNames)
            mSkins.Add(Resources.LoadAllPictures("Mahjongs/" + theme).ToList());
        // The board draws from the same catalogue.
        TileThemes.mSkins = mSkins.Select(s => s.ToArray()).ToList();
    }

    public IEnumerator LoadAllMaps()
    {
        if (mMaps is not null)
            yield break;
        mMaps = new List<Picture>();
        for (int n = 4; n <= 7; n++)
        {
            mMaps.AddRange(Resources.Exists("MahjongMap/Map_" + n) ? Resources.LoadAllPictures("MahjongMap/Map_" + n) : Array.Empty<Picture>());
            yield return null;
        }
    }

    public IEnumerator LoadAllDailyRewards()
    {
        if (mDailyRewards is not null)
            yield break;
        mDailyRewards = new List<List<Picture>>();
        for (int m = 1; m <= 12; m++)
        {
            mDailyRewards.Add(Resources.Exists("Pictures/" + m) ? Resources.LoadAllPictures("Pictures/" + m).ToList() : new List<Picture>());
            yield return null;
        }
    }

    // ------------------------------------------------------------ the current game

    public void SetCurrentGameLevel(string levelString, int modeid, int levelid)
    {
        mGameLevelMajongString = levelString;
        mGameModeId = modeid;
        mGameLevelId = levelid;
    }

    /// <summary>Moves to the level after (modeid, levelid) of the controller's own level set; false past the last.</summary>
    public bool SetNextGameLevel(Define.GameMode mode, int modeid, int levelid)
    {
        _ = mode;
        string? text = DataLevelCsv.Instance.GetLevelStringData(gameMode.ToString(), modeid * 100 + levelid + 1);
        if (text is null)
            return false;
        mGameLevelMajongString = text;
        if (levelid == 99)
        {
            mGameModeId = modeid + 1;
            mGameLevelId = 0;
        }
        else
        {
            mGameLevelId = levelid + 1;
        }
        return true;
    }

    public void SetNextGameLeveID(int levelid) => mGameLevelId = levelid;

    public void SetGamemodeID(int modeid) => mGameModeId = modeid;

    // ------------------------------------------------------------ shared helpers

    public void ControlGameMusic(bool isOn) => Speaker.Instance.SetGameMusic(isOn);

    public void UpdateCoinsCount()
    {
        uiHome.UpdateCoinsNum();
        uiLevel.UpdateCoinsNum();
    }

    public void PalyAnimation(AnimationPlayer anim, AnimationClip clip, Action? afterPlay) =>
        UIAnimations.PalyAnimation(anim, clip, afterPlay);

    public void ShowFlyPartical(Node parent, Vec3 position) =>
        UIFlyPartical.Create(parent)?.ShowFlyPartical(position);

    // ------------------------------------------------------------ ad messages

    public void OnAdconfigReady()
    {
        // The switches follow the remote configuration; without a configuration service they keep their defaults.
        OrvLog.Debug("OnAdconfigReady FirebaseReady = " + AdLogicManager.Instance.FirebaseReady);
    }

    public void SendEventRevenuePaidEvent(string adUnitId, object? adInfo)
    {
        if (!Platform.IsAndroid || !AdLogicManager.Instance.FirebaseReady || adInfo is null)
            return;
        OrvLog.Debug("SendEventRevenuePaidEvent adUnitId = " + adUnitId);
    }
}
