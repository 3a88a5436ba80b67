using System.Collections;
using GameEngine;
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
    public int mLoadingProgress { get; set; }
    public bool isNewUser { get; set; }
    public string[] mPacksName { get; set; } = Array.Empty<string>();

    /// <summary>True once the start routine has run its last step.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>
    /// True once a player can play what the first screen shows: the loading display is gone and, on a game
    /// screen, the dealt board has a free tile that is plainly drawn and that a tap at its centre reaches. The
    /// screen's, the board's and the bar's entry animations may still be playing.
    /// </summary>
    public bool IsPlayable => !uiLoadingScene.Node.ActiveSelf && (ShownBoard() is not { } board || PlayableTile(board) is not null);

    MahjongBoard? ShownBoard() =>
        uiGameLevel.Node.ActiveSelf ? uiGameLevel.Board : uiGame.Node.ActiveSelf ? uiGame.Board : null;

    /// <summary>A tile fading in counts as shown from half its opacity on.</summary>
    const float PlainlyDrawn = 0.5f;

    /// <summary>A free tile of the board that is plainly drawn and would take a tap at its centre now, or null.</summary>
    public static UIMahjong? PlayableTile(MahjongBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        foreach (MahjongTile tile in board.uiMjList)
        {
            if (!tile.mCanMatch || tile.isMoving || tile.View is not UIMahjong view || DrawnAlpha(view.mImage.Node) < PlainlyDrawn)
                continue;
            Node image = view.mImage.Node;
            Node? hit = EngineLoop.Current.Raycast(image.LocalToScreen(image.Rect.Center));
            if (ReferenceEquals(PointerRouter.FindHandler<IPointerClickHandler>(hit), view.Node))
                return view;
        }
        return null;
    }

    /// <summary>The opacity a node is drawn with: its groups' alphas multiplied, 0 when it is not in the drawn tree.</summary>
    static float DrawnAlpha(Node node)
    {
        if (!node.ActiveInHierarchy)
            return 0;
        float alpha = 1;
        for (Node? n = node; n is not null; n = n.Parent)
        {
            foreach (Component c in n.Components)
            {
                if (c is Group { Enabled: true } g)
                    alpha *= g.Alpha;
            }
        }
        return alpha;
    }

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
    }

    public override void Start()
    {
        StartRoutine(StartRoutineSteps());
    }

    IEnumerator StartRoutineSteps()
    {
        // The frame rate, and the controller every screen reaches
        EngineLoop.Current.TargetFrameRate = 60;
        gUIControl = this;
        yield return null;

        // The ad and analytics services, the new-user check, and the loading display
        Messenger.AddListener<string, object?>(UIControlMessages.Msg_AdAdMax_OnPaidEvent, SendEventRevenuePaidEvent);
        Messenger.AddListener(UIControlMessages.MESSAGE_ADCONFIG_READY, OnAdconfigReady);
        Guard("the game analytics", () => MahjongAnalytics.Instance.Init());
        AdSdk.bannerStateCallback = ReserveBannerSpace;
        Guard("the services", () => AdLogicManager.Instance.InitWithCmpCheck(adCanvas, null, false, true, true));
        isNewUser = true;
        Guard("the player identity", () => isNewUser = DataIdentityConfirm.Instance.GetNewUser());
        Guard("the sounds", () => SoundManager.Instance.Start());
        uiLoadingScene.mLoadingCompleteCallback = OnLoadingComplete;
        uiLoadingScene.Loading(() => mLoadingProgress);
        // The first screen's pictures are decoded on other threads while the display counts.
        Guard("the first screen's pictures", () => Picture.DecodeAhead(PicturesUnder(isNewUser ? uiGameLevel.Node : uiHome.Node)));
        mLoadingProgress = 10;
        yield return null;

        // The pack names and the common background
        InitPackName();
        mBgCamera.SetActive(false);
        mBgCanvas.SetActive(false);
        mBgCommon.SetActive(true);
        mLoadingProgress = 20;
        yield return null;

        // The level files
        yield return Guarded("the level files", DataLevelCsv.Instance.InitLevelData());
        yield return null;

        // A new user starts on the first level of the packs
        if (isNewUser)
        {
            gameMode = Define.GameMode.normal;
            Guard("the current level", () =>
            {
                int p = DataProgress.Instance.GetCurrentGameModeIndex();
                int l = DataProgress.Instance.GetCurrentGameModeLevelIndex(p);
                string? layout = DataLevelCsv.Instance.GetLevelStringData(nameof(Define.GameMode.normal), p * 100 + l);
                if (layout is null)
                    Log.Error("No layout for level " + (p * 100 + l) + " in the packaged level files");
                SetCurrentGameLevel(layout ?? "", p, l);
            });
        }
        mLoadingProgress = 25;
        yield return null;

        // The theme icons
        Guard("the theme icons", () => LoadAllSkinIcons());
        mLoadingProgress = 30;
        yield return null;

        // The pack maps, a folder per frame
        StartRoutine(LoadAllMaps());
        mLoadingProgress = 35;
        yield return null;

        // The tile themes, shared with the board
        Guard("the tile themes", () => LoadAllSkins());
        mLoadingProgress = 40;
        yield return null;

        // The daily reward pictures, a month per frame
        StartRoutine(LoadAllDailyRewards());
        mLoadingProgress = 45;
        yield return null;

        // The home screen
        Guard("the home screen", () => uiHome.InitWidgets());
        mLoadingProgress = 50;
        yield return null;

        // Progress only: a frame of its own, so the display climbs
        mLoadingProgress = 55;
        yield return null;

        // The pack menu
        Guard("the pack menu", () => uiMenu.InitWidgets());
        mLoadingProgress = 60;
        yield return null;

        // The level list
        yield return Guarded("the level list", uiLevel.DoInitWidgets());
        yield return null;

        // Progress only: a frame of its own, so the display climbs
        mLoadingProgress = 70;
        yield return null;

        // The two game screens
        Guard("the ladder game screen", () => uiGame.InitWidgets());
        Guard("the level game screen", () => uiGameLevel.InitWidgets());
        mLoadingProgress = 80;
        yield return null;

        // The daily challenge calendar
        Guard("the daily challenge screen", () => uiDailyChallenge.InitWidgets());
        mLoadingProgress = 90;
        yield return null;

        // The rewarded-download gift
        Messenger.AddListener(UIControlMessages.MESSAGE_REWARDED_DOWNLOAD_COMPLETE, ShowDownloadsGetGift);
        mLoadingProgress = 100;
        yield return null;

        // The launch counted; the start is done
        Guard("the statistics", () => DataStatistics.Instance.OpenApp());
        IsStarted = true;
    }

    // A step that fails is named in the log and skipped: what it would have prepared is missing, but the player
    // still reaches play instead of a loading display stuck for good.
    static void Guard(string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Error("Start-up: preparing " + what + " failed: " + e);
        }
    }

    static IEnumerator Guarded(string what, IEnumerator routine)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext())
                    yield break;
                current = routine.Current;
            }
            catch (Exception e)
            {
                Log.Error("Start-up: preparing " + what + " failed: " + e);
                yield break;
            }
            yield return current is IEnumerator inner ? Guarded(what, inner) : current;
        }
    }

    /// <summary>Every picture of the images under <paramref name="node"/>, shown or not.</summary>
    static List<Picture> PicturesUnder(Node node)
    {
        var pictures = new List<Picture>();
        var pending = new Stack<Node>();
        pending.Push(node);
        while (pending.Count > 0)
        {
            Node n = pending.Pop();
            foreach (Component c in n.Components)
            {
                if (c is Image { Picture: { } picture })
                    pictures.Add(picture);
            }
            foreach (Node child in n.Children)
                pending.Push(child);
        }
        return pictures;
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
                // The day's coins are credited with the new day itself; the pop-up only shows them.
                int day = DataGameUser.Instance.TakeLoginReward();
                if (day > 0)
                {
                    UpdateCoinsCount();
                    ShowDailyLogin(DailyLoginStates(day));
                }
                AdLogicManager.Instance.ShowUpgradeDialog(canvas);
                AdSdk.ShowBanner();
            };
            uiHome.Show(true);
        }
        ControlGameMusic(DataSetting.Instance.GetGameMusic());
    }

    /// <summary>The seven day states of the login cycle: days before today taken (2), today (1), later days ahead (0).</summary>
    public static List<int> DailyLoginStates(int today)
    {
        var states = new List<int>(7);
        for (int d = 1; d <= 7; d++)
            states.Add(d < today ? 2 : d == today ? 1 : 0);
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
        UpdateShopCoins();
    }

    public void PalyAnimation(AnimationPlayer anim, AnimationClip clip, Action? afterPlay) =>
        UIAnimations.PalyAnimation(anim, clip, afterPlay);

    public void ShowFlyPartical(Node parent, Vec3 position) =>
        UIFlyPartical.Create(parent)?.ShowFlyPartical(position);

    // ------------------------------------------------------------ ad messages

    /// <summary>Height of the ad layer's banner strip at the bottom, in canvas units.</summary>
    public const float BannerHeight = 100;

    /// <summary>
    /// While a banner shows, the screens are drawn a little smaller above it, so nothing a player needs (the bottom
    /// bar, a Play button, a pop-up's buttons) is ever under the ad. Scaled rather than cut short: a screen laid out
    /// from its top keeps its whole layout.
    /// </summary>
    public void ReserveBannerSpace(bool shown)
    {
        float height = canvas.Parent?.Rect.Height ?? 0;
        float scale = shown && height > BannerHeight ? (height - BannerHeight) / height : 1;
        canvas.LocalScale = new Vec3(scale, scale, 1);
        canvas.AnchoredPosition = new Vec2(0, shown ? BannerHeight / 2 : 0);
    }

    /// <summary>The interstitial switches follow the configuration when the remote service was found.</summary>
    public void OnAdconfigReady() => AdHelper.ApplyConfig(AdLogicManager.Instance.FirebaseReady);

    /// <summary>The paid impression of the mediation library, told to app analytics as its revenue record.</summary>
    public void SendEventRevenuePaidEvent(string adUnitId, object? adInfo) =>
        AdRevenue.SendEventRevenuePaidEvent(adUnitId,
            adInfo is Orv.HouseAds.AdInfo info ? new AdRevenueInfo(info.NetworkName, info.AdFormat, info.Revenue) : adInfo,
            AdLogicManager.Instance.FirebaseReady);
}
