using System.Collections;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The board of both game screens: layer containers with their tiles, the pair box and drawer, the fit and
/// its notice. The rules live in <see cref="Model"/>; the screen's own part comes in through <see cref="IBoardScreen"/>.
/// </summary>
public sealed class MahjongBoard : Component
{
    public const float AreaTop = 96f;
    const float DrawerHidden = -320f;

    public BoardModel Model { get; } = new();
    public IBoardScreen Screen { get; private set; } = null!;

    public Node mBoard = null!;
    public Node mBox = null!;
    public Node mDrawer = null!;
    public Node mMahjongBox = null!;
    public Node mMahjongDrawer = null!;
    public Node mMahjongDrawerMove = null!;
    public TweenAnimation mMahjongDrawerMoveAnimation = null!;
    public readonly Node[] mLayer = new Node[BoardModel.LayerCount];
    public readonly TweenAnimation[] mBoardLayerAnimations = new TweenAnimation[BoardModel.LayerCount];
    public Label mAutoFitText = null!;
    public TweenAnimation mAutoFitAnim = null!;

    public UIMahjong? mShowDrawerLeader;
    public readonly List<Node> mParticalList = new();
    public float mScale = 1f;
    public int mShuffleTimes;

    public List<List<int>> mjList => Model.mjList;
    public List<MahjongTile> uiMjList => Model.uiMjList;
    public List<List<MahjongTile>> mjPairList => Model.mjPairList;
    public int mTotalLayers => Model.mTotalLayers;
    public int redealTimes { get => Model.redealTimes; set => Model.redealTimes = value; }

    /// <summary>Builds a board with its containers into <paramref name="parent"/>, filling the 720-unit board area.</summary>
    public static MahjongBoard Build(Node parent, IBoardScreen screen)
    {
        EnsureTemplates();
        var area = new Node("MahjongBoard")
        {
            AnchorMin = new Vec2(0.5f, 1f),
            AnchorMax = new Vec2(0.5f, 1f),
            Pivot = new Vec2(0.5f, 1f),
            SizeDelta = new Vec2(BoardFit.AreaWidth, BoardFit.CentreHeight),
            AnchoredPosition = new Vec2(0, -AreaTop),
        };
        area.SetParent(parent);
        var board = area.AddComponent<MahjongBoard>();
        board.Screen = screen;
        board.Model.Events = new Hooks(board);

        // The fit's position is an offset from the area's centre, and its scale is taken about that centre.
        var boardNode = new Node("Board")
        {
            AnchorMin = new Vec2(0.5f, 0.5f),
            AnchorMax = new Vec2(0.5f, 0.5f),
            Pivot = new Vec2(0.5f, 0.5f),
            SizeDelta = new Vec2(BoardFit.AreaWidth, BoardFit.CentreHeight),
        };
        boardNode.SetParent(area);
        board.mBoard = boardNode;
        for (int l = 0; l < BoardModel.LayerCount; l++)
        {
            // Upper layers sit 9 units up and right, so the sides of the tiles below show.
            Node layer = UiKit.TopLeft(board.mBoard, "Layer" + l, Vec2.Zero);
            layer.AnchoredPosition = new Vec2(UIMahjong.Width / 2 + BoardFit.LayerShift * l, -UIMahjong.Height / 2 + BoardFit.LayerShift * l);
            // Hidden until its entry animation plays: the first board would otherwise be drawn whole for a
            // frame or two before its layers fade in from nothing.
            layer.AddComponent<Group>().Alpha = 0;
            board.mLayer[l] = layer;
            board.mBoardLayerAnimations[l] = AddTween(layer, TweenAnimationType.Fade, Vec3.Zero, Vec3.One, 0.12f);
        }

        board.mBox = board.mMahjongBox = UiKit.TopLeft(area, "PairBox", new Vec2(BoardFit.AreaWidth, BoardFit.CentreHeight));

        var drawer = new Node("PairDrawer")
        {
            AnchorMin = new Vec2(0.5f, 0f),
            AnchorMax = new Vec2(0.5f, 0f),
            Pivot = new Vec2(0.5f, 0.5f),
            SizeDelta = new Vec2(240, 160),
            AnchoredPosition = new Vec2(0, 70),
        };
        drawer.SetParent(area);
        board.mDrawer = board.mMahjongDrawer = drawer;
        var move = new Node("DrawerMove") { SizeDelta = new Vec2(240, 160), AnchoredPosition = new Vec2(0, DrawerHidden) };
        move.SetParent(drawer);
        board.mMahjongDrawerMove = move;
        board.mMahjongDrawerMoveAnimation = AddTween(move, TweenAnimationType.Move, new Vec3(0, DrawerHidden, 0), Vec3.Zero, 0.3f);

        var notice = new Node("AutoFitNotice")
        {
            AnchorMin = new Vec2(0.5f, 1f),
            AnchorMax = new Vec2(0.5f, 1f),
            Pivot = new Vec2(0.5f, 1f),
            SizeDelta = new Vec2(360, 64),
            AnchoredPosition = new Vec2(0, 180),
        };
        notice.SetParent(area);
        // Shown only while it slides: at rest it would sit over whatever is above the board area.
        notice.SetActive(false);
        var noticeBack = notice.AddComponent<Image>();
        noticeBack.Color = new Color(0, 0, 0, 0.6f);
        noticeBack.RaycastTarget = false;
        var noticeText = new Node("Text") { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero };
        noticeText.SetParent(notice);
        board.mAutoFitText = noticeText.AddComponent<Label>();
        board.mAutoFitText.FontSize = 32;
        board.mAutoFitAnim = AddTween(notice, TweenAnimationType.Move, new Vec3(0, 180, 0), new Vec3(0, -12, 0), 0.25f);
        return board;
    }

    static TweenAnimation AddTween(Node node, TweenAnimationType type, Vec3 start, Vec3 end, float duration)
    {
        var tween = node.AddComponent<TweenAnimation>();
        tween.Type = type;
        tween.StartValue = start;
        tween.EndValue = end;
        tween.Duration = duration;
        tween.Ease = Ease.OutSine;
        return tween;
    }


    public static void EnsureTemplates()
    {
        if (!Templates.Has(UIMahjongTemplate.Name)) UIMahjongTemplate.Register();
        if (!Templates.Has(ParticalMatchNewTemplate.Name)) ParticalMatchNewTemplate.Register();
        if (!Templates.Has(ParticalMatchTemplate.Name)) ParticalMatchTemplate.Register();
    }

    // ------------------------------------------------------------ building and tearing down

    /// <summary>Clears the board's per-game numbers before a new game's board is built.</summary>
    public void ResetForNewGame()
    {
        Model.mTotalLayers = 0;
        mScale = 1f;
        Model.redealTimes = BoardModel.InitialRedealTimes;
        Model.mjList = new List<List<int>>();
    }

    /// <summary>Builds, fits, deals and recomputes a board from a layout grid.</summary>
    public void CreatBoard(List<List<int>> mjlist)
    {
        Model.PictureCount = TileThemes.CurrentCount;
        Model.CreatBoard(mjlist);
        // The faces are first drawn when the layers start to fade in, a frame on: decoded on other threads meanwhile.
        Picture[] faces = TileThemes.Current;
        Picture.DecodeAhead(Model.uiMjList.Select(t => t.mSuit).Distinct().Where(s => s >= 0 && s < faces.Length).Select(s => faces[s]));
    }

    /// <summary>Builds the board of one layout line (parsing it first).</summary>
    public void CreatBoard(string layoutLine) => CreatBoard(LevelLayout.Parse(layoutLine));

    public void RecycleAllMj()
    {
        foreach (List<MahjongTile> entry in Model.mjPairList)
        {
            foreach (MahjongTile t in entry)
                DestroyTile(t);
        }
        Model.mjPairList.Clear();
        foreach (MahjongTile t in Model.uiMjList)
            DestroyTile(t);
        Model.uiMjList.Clear();
        foreach (Node effect in mParticalList)
            effect.Destroy();
        mParticalList.Clear();
        mShowDrawerLeader = null;
        // The flights ended with their tiles, and a win they owed goes with the board.
        _flights = 0;
        _clearedHeld = false;
    }

    static void DestroyTile(MahjongTile t)
    {
        if (t.View is UIMahjong ui)
            ui.Node.Destroy();
    }

    void OnTileCreated(MahjongTile tile)
    {
        UIMahjong ui = UIMahjong.Create();
        ui.Bind(tile);
        ui.SetData(mLayer[tile.mLayer], tile.mLayer, tile.mRowindex, tile.mColumnindex, MjOnclick);
        ui.ShowPosition();
    }

    /// <summary>
    /// Within a layer, tiles further down or further left are drawn over their neighbours; on equal
    /// row - column the lower tile comes last, so its top edge covers the one above-left of it.
    /// </summary>
    void OnTilesBuilt(IReadOnlyList<MahjongTile> tiles)
    {
        var sorted = new List<MahjongTile>(tiles);
        sorted.Sort(static (a, b) =>
        {
            int c = a.CompareTo(b);
            return c != 0 ? c : b.mRowindex.CompareTo(a.mRowindex);
        });
        foreach (MahjongTile t in sorted)
            UIMahjong.ViewOf(t).Node.SetAsFirstSibling();
        // Layers this board does not animate must not stay hidden from an earlier board.
        for (int l = Model.mTotalLayers; l < BoardModel.LayerCount; l++)
            mBoardLayerAnimations[l].Complete();
    }

    // ------------------------------------------------------------ the rules, on screen

    public void CheckMask(List<MahjongTile> mjlist) => Model.CheckMask(mjlist);

    public void DealMj(List<MahjongTile> mjlist, List<int>? suits)
    {
        Model.PictureCount = TileThemes.CurrentCount;
        Model.DealMj(mjlist, suits);
    }

    public List<MahjongTile> GetTowItems(List<MahjongTile> list) => Model.GetTowItems(list);

    public List<MahjongTile> FindOnePair(List<MahjongTile> list) => Model.FindOnePair(list);

    public void ReDealMj()
    {
        Model.PictureCount = TileThemes.CurrentCount;
        Model.ReDealMj();
    }

    public List<MahjongTile>? GetPair(List<MahjongTile> list) => BoardModel.GetPair(list);

    public bool CheckPairMatch() => Model.CheckPairMatch();

    public bool CheckDead() => Model.CheckDead();

    public void ShowPairTip(Action? cb) => Model.ShowPairTip(cb);

    public void MjOnclick(UIMahjong mj) => Model.MjOnclick(mj.Tile);

    // ------------------------------------------------------------ the pair flight

    /// <summary>Pairs still on their way to the drawer.</summary>
    public int FlightsUnderWay => _flights;

    int _flights;
    // The model said the board is cleared; the screen hears it once every flight has ended and the board shows.
    bool _clearedHeld;

    public void MovePair(UIMahjong mj0, UIMahjong mj1)
    {
        UIMahjong mjleft = mj0, mjright = mj1;
        if (mj0.Node.WorldPosition.X > mj1.Node.WorldPosition.X)
            (mjleft, mjright) = (mj1, mj0);

        mjleft.Node.SetParent(mMahjongBox, true);
        mjright.Node.SetParent(mMahjongBox, true);
        Vec3 lp = mjleft.Node.LocalPosition, rp = mjright.Node.LocalPosition;
        float companyY = (lp.Y + rp.Y) * 0.5f;
        float companyX = (lp.X + rp.X) * 0.5f;

        mShowDrawerLeader = mjright;
        mMahjongDrawerMoveAnimation.PlayForward();
        _flights++;

        mjright.MoveToTop(false, new Vec3(rp.X + 136f, companyY, rp.Z), new Vec3(companyX + 40f, companyY, rp.Z),
            () =>
            {
                AudioSourcePool.Instance.PlaySound("match.mp3");
                Screen.ShowMatchEffect(this, new Vec3(companyX, companyY, 0));
            },
            () => ToDrawer(mjright, 40f, () =>
                Tweens.DelayedCall(0.2f, () =>
                {
                    if (ReferenceEquals(mShowDrawerLeader, mjright))
                        mMahjongDrawerMoveAnimation.PlayBackwards();
                    _flights--;
                    DeliverCleared();
                }).SetTarget(mjright.Node)));
        mjleft.MoveToTop(true, new Vec3(lp.X - 136f, companyY, lp.Z), new Vec3(companyX - 40f, companyY, lp.Z),
            null, () => ToDrawer(mjleft, -40f, null));
        Screen.SetBottomToggle(false);
    }

    void ToDrawer(UIMahjong mj, float x, Action? settled)
    {
        mj.Node.SetParent(mMahjongDrawer, true);
        mj.Node.DoLocalMove(new Vec3(x, 0, 0), 0.3f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            mj.Node.SetParent(mMahjongDrawerMove, true);
            settled?.Invoke();
        });
    }

    /// <summary>
    /// Tells the screen the board is cleared, when the model has said so, no flight is under way and the board
    /// shows. A screen that comes back to a board cleared while it was away calls this once it is shown.
    /// </summary>
    public void DeliverCleared()
    {
        if (!_clearedHeld || _flights > 0 || !Node.ActiveInHierarchy)
            return;
        _clearedHeld = false;
        Screen.BoardCleared();
    }

    // ------------------------------------------------------------ showing and hiding

    public void ShowBoard(Action? cb) => StartRoutine(DoShowBoard(cb));

    public void HideBoard(Action? cb)
    {
        mMahjongDrawerMoveAnimation.PlayBackwards();
        StartRoutine(DoHideBoard(cb));
    }

    public IEnumerator DoShowBoard(Action? cb)
    {
        yield return null;
        for (int i = 0; i < mBoardLayerAnimations.Length; i++)
        {
            if (i >= Model.mTotalLayers)
                continue;
            TweenAnimation anim = mBoardLayerAnimations[i];
            anim.PlayForward();
            yield return new WaitUntil(() => !anim.IsPlaying);
        }
        cb?.Invoke();
    }

    public IEnumerator DoHideBoard(Action? cb)
    {
        for (int i = mBoardLayerAnimations.Length - 1; i >= 0; i--)
        {
            if (i < Model.mTotalLayers)
                mBoardLayerAnimations[i].PlayBackwards();
        }
        TweenAnimation first = mBoardLayerAnimations[0];
        yield return new WaitUntil(() => !first.IsPlaying);
        yield return null;
        cb?.Invoke();
    }

    // ------------------------------------------------------------ fit

    public void AutoFitMahjong(bool anim)
    {
        // An empty board (after the last pair) has no extent; it keeps its place while it is hidden.
        if (!Model.TryComputeFit(out BoardFit fit))
            return;
        mScale = fit.Scale;
        var scale = new Vec3(fit.Scale, fit.Scale, fit.Scale);
        var position = new Vec2(fit.X, fit.Y);
        if (!anim)
        {
            mBoard.DoKill();
            mBoard.LocalScale = scale;
            mBox.LocalScale = scale;
            mDrawer.LocalScale = scale;
            mBoard.AnchoredPosition = position;
            return;
        }
        if (!DataAutoFitSave.Instance.GetDataAutoFit())
            return;
        mBoard.DoKill();
        mBoard.DoScale(scale, 0.5f).SetEase(Ease.OutSine);
        mBoard.DoAnchorPos(position, 0.5f).SetEase(Ease.OutSine);
    }

    public void AutoFit(bool ison)
    {
        if (DataAutoFitSave.Instance.GetDataAutoFit() == ison)
            return;
        Screen.BeforeAutoFitChange();
        DataAutoFitSave.Instance.SetAutoFit(ison);
        mAutoFitText.Text = ison ? "Auto Fit : ON" : "Auto Fit : OFF";
        _noticeRoutine?.Stop();
        mAutoFitAnim.Node.SetActive(true);
        mAutoFitAnim.PlayForward();
        _noticeRoutine = StartRoutine(ShowNotice());
    }

    RoutineHandle? _noticeRoutine;

    IEnumerator ShowNotice()
    {
        yield return new WaitForSeconds(1.2f);
        mAutoFitAnim.PlayBackwards();
        yield return new WaitForSeconds(mAutoFitAnim.FullDuration);
        mAutoFitAnim.Node.SetActive(false);
    }

    // ------------------------------------------------------------ aids

    public void Hint()
    {
        int h = DataGameUser.Instance.GetUserHints();
        if (h < 1)
        {
            Screen.ShowHintOffer();
        }
        else
        {
            ShowPairTip(() =>
            {
                Screen.BeforeHintSpent();
                DataGameUser.Instance.ReduceUserHints(1);
                h--;
                Screen.SetHintText(h <= 0 ? "+" : DataGameUser.Instance.GetUserHints().ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
        }
        AnalyticsManager.Instance.OnEvent("DoHint", Screen.AnalyticsLevelValue);
    }

    public void Shuffle()
    {
        Screen.BeforeShuffle();
        if (Screen.IsNormalMode)
        {
            mShuffleTimes++;
            Screen.ShuffleCounted();
        }
        ReDealMj();
        AnalyticsManager.Instance.OnEvent("DoShuffle", Screen.AnalyticsLevelValue);
    }

    /// <summary>After a theme change: re-deal when a suit has no picture in the new theme, then show the new pictures.</summary>
    public void UpdateTheme()
    {
        int n = TileThemes.CurrentCount;
        bool isLessThanSkinCount = true;
        foreach (MahjongTile t in Model.uiMjList)
        {
            if (t.mSuit > n - 1)
            {
                isLessThanSkinCount = false;
                break;
            }
        }
        if (!isLessThanSkinCount)
        {
            DealMj(new List<MahjongTile>(Model.uiMjList), null);
            CheckMask(Model.uiMjList);
        }
        Log.Info("isLessThanSkinCount = " + (isLessThanSkinCount ? "True" : "False"));
        foreach (MahjongTile t in Model.uiMjList)
            UIMahjong.ViewOf(t).UpdateMjSuit();
        foreach (List<MahjongTile> entry in Model.mjPairList)
        {
            foreach (MahjongTile t in entry)
                UIMahjong.ViewOf(t).UpdateMjSuit();
        }
    }

    // ------------------------------------------------------------ where the rules hand over

    sealed class Hooks(MahjongBoard board) : BoardEvents
    {
        public override void TileCreated(MahjongTile tile) => board.OnTileCreated(tile);
        public override void TilesBuilt(IReadOnlyList<MahjongTile> tiles) => board.OnTilesBuilt(tiles);
        public override void FitBoard(bool anim) => board.AutoFitMahjong(anim);
        public override void TileDiscarded(MahjongTile tile) => DestroyTile(tile);
        public override void ReStartGame() => board.Screen.ReStartGame();
        public override void ShowBoard(bool openBottomBar) =>
            board.ShowBoard(openBottomBar ? () => board.Screen.SetBottomToggle(true) : null);
        public override void HideBoard(Action then) => board.HideBoard(then);
        public override void PairMatched(MahjongTile first, MahjongTile second) =>
            board.MovePair(UIMahjong.ViewOf(first), UIMahjong.ViewOf(second));
        public override void ShowNoMatch() => board.Screen.ShowNoMatch();
        public override void BoardCleared()
        {
            board._clearedHeld = true;
            board.DeliverCleared();
        }
    }
}
