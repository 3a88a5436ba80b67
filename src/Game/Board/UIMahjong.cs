using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// A tile on screen, made from the template "UIMahjong". Its state lives in <see cref="Tile"/>, which the
/// board rules work on; this component shows it and turns taps into the board's click callback.
/// </summary>
public sealed class UIMahjong : Component, IPointerClickHandler, IMahjongTileView
{
    public const string TemplateName = "UIMahjong";
    public const float Width = 93f;
    public const float Height = 125f;
    public static readonly Color BlockedTint = new(135f / 255f, 135f / 255f, 135f / 255f, 1f);

    public Image mImage = null!;
    public AnimationPlayer mMahjongAnimation = null!;
    public AnimationClip mMahjongShake = null!;
    public Node mSelectMask = null!;
    public Node mHintMask = null!;

    /// <summary>The number shown on a plain tile when the theme has no pictures.</summary>
    public Label? mPlainLabel;

    public MahjongTile Tile { get; private set; } = new();

    public int mLayer => Tile.mLayer;
    public int mSuit => Tile.mSuit;
    public int mRowindex => Tile.mRowindex;
    public int mColumnindex => Tile.mColumnindex;
    public int mCoordinate => Tile.mCoordinate;
    public bool mCanMatch => Tile.mCanMatch;
    public bool isHinting => Tile.isHinting;
    public bool isMoving { get => Tile.isMoving; set => Tile.isMoving = value; }
    public IEnumerable<UIMahjong> uiMjPartner => Tile.uiMjPartner.Select(ViewOf);
    public Node? mParent { get; private set; }
    public Action<UIMahjong>? mClickCallback;

    public static UIMahjong ViewOf(MahjongTile tile) => (UIMahjong)tile.View!;

    public static UIMahjong Create()
    {
        Node node = Templates.Instantiate(TemplateName)
                    ?? throw new InvalidOperationException("the tile template \"" + TemplateName + "\" is not registered");
        return node.GetComponent<UIMahjong>()!;
    }

    /// <summary>Shows <paramref name="tile"/> from now on (the board builder made it).</summary>
    public void Bind(MahjongTile tile)
    {
        Tile = tile;
        tile.View = this;
    }

    public void SetData(Node parent, int layer, int row, int column, Action<UIMahjong>? cb)
    {
        if (Tile.View != this)
            Bind(Tile);
        mParent = parent;
        Tile.SetData(layer, row, column);
        mClickCallback = cb;
        Node.Name = "Mj_" + layer + "_" + row + "_" + column;
        RefreshLook();
    }

    public void ShowPosition()
    {
        Node.SetParent(mParent);
        Node.LocalScale = Vec3.One;
        Node.AnchoredPosition = new Vec2(BoardFit.ColumnStep * mColumnindex, -BoardFit.RowStep * mRowindex);
        Node.SetAsLastSibling();
    }

    public void SetMjSuit(int suitid)
    {
        Tile.SetMjSuit(suitid, TileThemes.CurrentCount);
        mImage.RaycastTarget = true;
    }

    public void UpdateMjSuit() => Tile.UpdateMjSuit(TileThemes.CurrentCount);

    public void SetMjPartner(List<MahjongTile> list) => Tile.SetMjPartner(list);
    public void ReSetMjPartner() => Tile.ReSetMjPartner();
    public void OpenSelectMask() => Tile.OpenSelectMask();
    public void CloseSelectMask() => Tile.CloseSelectMask();
    public void OpenBlackMask() => Tile.OpenBlackMask();
    public void CloseColorMask() => Tile.CloseColorMask();
    public void OpenHintMask() => Tile.OpenHintMask();
    public void CloseHintMask() => Tile.CloseHintMask();
    public int GetValue() => Tile.GetValue();
    public int CompareTo(UIMahjong other) => Tile.CompareTo(other.Tile);

    // ------------------------------------------------------------ looks

    void IMahjongTileView.OnSuitChanged()
    {
        // A picture set shows the suit's picture; an empty theme shows a tinted plain tile with its number.
        Picture[] pictures = TileThemes.Current;
        if (pictures.Length > 0)
        {
            mImage.Picture = pictures[Math.Clamp(mSuit, 0, pictures.Length - 1)];
            if (mPlainLabel is not null)
                mPlainLabel.Node.SetActive(false);
        }
        else
        {
            mImage.Picture = null;
            if (mPlainLabel is not null)
            {
                mPlainLabel.Node.SetActive(true);
                mPlainLabel.Text = (mSuit + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        ApplyTint();
    }

    void IMahjongTileView.OnMaskChanged() => ApplyTint();

    void IMahjongTileView.OnHintChanged() => ShowHint();

    /// <summary>Outline colours of the hinted pairs, in the order they were hinted; the neutral overlay is tinted.</summary>
    public static readonly Color[] HintColors =
    [
        Color.FromHtml("#19D3A2"),
        Color.FromHtml("#FF9F1C"),
        Color.FromHtml("#4D8DFF"),
        Color.FromHtml("#FF4FA3"),
    ];

    void ShowHint()
    {
        mHintMask.SetActive(isHinting);
        if (isHinting && mHintMask.GetComponent<Image>() is { } overlay)
        {
            Color c = HintColors[Tile.mHintIndex % HintColors.Length];
            overlay.Color = overlay.Picture is null ? c with { A = 0.45f } : c;
        }
    }

    void IMahjongTileView.OnSelectChanged(bool selected) => mSelectMask.SetActive(selected);

    void ApplyTint()
    {
        Color tint = mCanMatch ? Color.White : BlockedTint;
        if (mImage.Picture is null)
        {
            Color plain = TileThemes.PlainColor(mSuit);
            tint = new Color(plain.R * tint.R, plain.G * tint.G, plain.B * tint.B, 1f);
        }
        mImage.Color = tint;
    }

    void RefreshLook()
    {
        ((IMahjongTileView)this).OnSuitChanged();
        mSelectMask.SetActive(Tile.isSelected);
        ShowHint();
    }

    // ------------------------------------------------------------ taps

    public void OnPointerClick(PointerEventData e) => Onclick();

    /// <summary>A tap: blocked tiles shake their blockers and themselves, free ones go to the board.</summary>
    public void Onclick()
    {
        AudioSourcePool.Instance.PlaySound("pickup.mp3");
        if (Tile.uiMjPartner.Count > 0 && !mCanMatch && !isMoving)
        {
            foreach (MahjongTile t in Tile.uiMjPartner)
            {
                UIMahjong ui = ViewOf(t);
                UIAnimations.PalyAnimation(ui.mMahjongAnimation, ui.mMahjongShake, null);
            }
        }
        else if (mClickCallback is not null && mCanMatch && !isMoving)
        {
            mClickCallback(this);
        }
    }

    // ------------------------------------------------------------ flight

    /// <summary>
    /// This tile's part of a pair's flight: swing out and rise, snap to the partner, then the effect callback,
    /// and 0.3 s later the drawer callback. Every step is a tween on the tile, so the flight goes on while its
    /// screen is hidden and ends only with the tile.
    /// </summary>
    public void MoveToTop(bool isLeft, Vec3 aroundPos, Vec3 companyPos, Action? particalCallback, Action? moveToDrawerCallback)
    {
        _ = isLeft;
        mImage.RaycastTarget = false;
        ReSetMjPartner();
        CloseSelectMask();
        CloseHintMask();
        isMoving = true;

        Node.DoLocalMoveX(aroundPos.X, 0.3f).SetEase(Ease.InSine).OnComplete(() =>
            Node.DoLocalMoveX(companyPos.X, 0.1f).SetEase(Ease.InCirc).OnComplete(() =>
            {
                particalCallback?.Invoke();
                if (moveToDrawerCallback is not null)
                    Tweens.DelayedCall(0.3f, moveToDrawerCallback).SetTarget(Node);
            }));
        Node.DoLocalMoveY(companyPos.Y, 0.35f).SetEase(Ease.InCirc);
        Node.DoScale(1f, 0.35f).SetEase(Ease.InCirc);
    }
}

/// <summary>Plays animation clips the way the game's screens expect.</summary>
public static class UIAnimations
{
    /// <summary>
    /// Adds the clip if the player lacks one of its name, rewinds it, plays it at speed 1, waits its length and
    /// then invokes <paramref name="afterPlay"/>.
    /// </summary>
    public static void PalyAnimation(AnimationPlayer anim, AnimationClip clip, Action? afterPlay)
    {
        if (!anim.HasClip(clip.Name))
            anim.AddClip(clip.Name, clip);
        anim.Rewind(clip.Name);
        anim.Speed = 1f;
        anim.Play(clip.Name);
        if (afterPlay is null)
            return;
        anim.After(clip.Length, afterPlay);
    }
}
