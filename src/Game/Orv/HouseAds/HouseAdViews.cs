/*
 * Builds ad screens as node trees under a given canvas and runs the two full-screen ads until they
 * are closed. The builders in HouseAdViews create the nodes, wire the buttons and fill the fields
 * of HouseInterstitialAd or HouseRewardedAd, then call Refresh once so that the texts are right
 * before the first Update. From then on Update adds the frame time to elapsed, and Refresh derives
 * what is shown from it. Closing destroys the ad's root node and then runs the onClosed callback,
 * at most once per ad. The banner and the consent card have no such component and keep no time.
 */
using System.Globalization;
using MahjongTamberlo;
using GameEngine;

namespace Orv.HouseAds;

/// <summary>The house network's ads as drawn in the ad canvas: a banner strip, the interstitial and the rewarded ad.</summary>
public static class HouseAdViews
{
    /// <summary>Screen units a banner takes at the bottom (or top) edge.</summary>
    public const float BannerHeight = 100;

    static readonly Vec2 Centre = new(0.5f, 0.5f);
    static readonly Color Shade = new(0.04f, 0.02f, 0.09f, 0.92f);

    public static Node BuildBanner(Node canvas, HouseAdCreative creative, bool top, Color background, Action click)
    {
        var root = UiKit.Child(canvas, "HouseBanner");
        // Both anchors share one y, so the strip spans the canvas width and takes its height from
        // SizeDelta alone.
        root.SetAnchors(new Vec2(0, top ? 1 : 0), new Vec2(1, top ? 1 : 0));
        root.SizeDelta = new Vec2(0, BannerHeight);
        // Half the height, 50 units, moves a strip with a centred pivot inward until its outer
        // side lies on the canvas edge.
        root.AnchoredPosition = new Vec2(0, top ? -BannerHeight / 2 : BannerHeight / 2);
        // A background with zero alpha counts as not set and gives the dark default, so a fully
        // transparent banner cannot be asked for.
        Tint(root, background.A > 0 ? background : new Color(0.08f, 0.05f, 0.16f, 1));
        var picture = UiKit.Stretch(root, "Creative");
        // Needs a creative with at least one picture; the banner shows only the first.
        Picture(picture, creative.Pictures[0]);
        picture.AddComponent<Button>().OnClick += click;
        AdMark(root, new Vec2(0, 1), new Vec2(26, -14));
        return root;
    }

    public static Node BuildInterstitial(Node canvas, HouseAdCreative creative, float closeAfter, Action click, Action closed)
    {
        var root = FullScreen(canvas, "HouseInterstitial");
        var picture = UiKit.Box(root, "Creative", Centre, Vec2.Zero, new Vec2(680, 1140));
        Picture(picture, creative.Pictures[0]);
        picture.AddComponent<Button>().OnClick += click;
        AdMark(root, new Vec2(0, 1), new Vec2(40, -40));
        var view = root.AddComponent<HouseInterstitialAd>();
        view.closeAfter = closeAfter;
        view.onClosed = closed;
        // The countdown sits in the same corner as the close button, which works because Refresh
        // shows only one of them at a time.
        view.countdown = UiKit.Text(UiKit.Box(root, "Countdown", new Vec2(1, 1), new Vec2(-60, -60), new Vec2(72, 72)), "", 34, Color.White, bold: true);
        Tint(view.countdown.Node, new Color(0, 0, 0, 0.55f), raycast: false);
        view.close = CloseButton(root, "Close");
        view.close.OnClick += view.Close;
        view.close.Node.SetActive(false);
        // Must come after the fields are set: with a closeAfter of 0 it shows the close button at
        // once instead of the countdown.
        view.Refresh();
        return root;
    }

    public static Node BuildRewarded(Node canvas, HouseAdCreative creative, float duration, Action click, Action<bool> closed)
    {
        var root = FullScreen(canvas, "HouseRewarded");
        var picture = UiKit.Box(root, "Creative", Centre, new Vec2(0, 30), new Vec2(680, 1040));
        Image image = Picture(picture, creative.Pictures[0]);
        picture.AddComponent<Button>().OnClick += click;
        AdMark(root, new Vec2(0, 1), new Vec2(40, -40));
        var view = root.AddComponent<HouseRewardedAd>();
        view.duration = duration;
        // The whole list goes to the view, which steps through it; the picture set above is just
        // the starting one.
        view.frames = creative.Pictures;
        view.image = image;
        view.onClosed = closed;

        var bar = UiKit.Box(root, "Progress", new Vec2(0.5f, 0), new Vec2(0, 70), new Vec2(640, 18));
        Tint(bar, new Color(1, 1, 1, 0.2f), raycast: false);
        var fill = UiKit.Stretch(bar, "Fill");
        view.progress = Tint(fill, UiKit.Gold, raycast: false);
        // The bar keeps its full size and is drawn in part, as far as FillAmount says.
        view.progress.Type = ImageType.Filled;
        view.countdown = UiKit.Text(UiKit.Box(root, "Countdown", new Vec2(0.5f, 0), new Vec2(0, 118), new Vec2(640, 56)), "", 34, Color.White, bold: true);

        view.close = CloseButton(root, "Close");
        view.close.OnClick += view.AskClose;

        // Added after the ad and its close button, with a tint that takes taps, so neither can be
        // pressed while the question is open.
        var confirm = UiKit.Stretch(root, "Confirm");
        Tint(confirm, new Color(0, 0, 0, 0.6f));
        var card = UiKit.Box(confirm, "Card", Centre, Vec2.Zero, new Vec2(640, 340));
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder);
        var question = UiKit.Text(UiKit.Box(card, "Question", Centre, new Vec2(0, 70), new Vec2(500, 120)), "Close the ad?\nYou will lose your reward.", 32, UiKit.Ink, bold: true);
        question.WordWrap = true;
        UiKit.Button<Button>(card, "Resume", Centre, new Vec2(-148, -80), new Vec2(280, 96), "green", "Keep watching").OnClick += view.Resume;
        UiKit.Button<Button>(card, "CloseAd", Centre, new Vec2(148, -80), new Vec2(280, 96), "red", "Close ad").OnClick += view.CloseEarly;
        // Starts hidden because Asking reads this node's active state, and an open question would
        // hold the clock at zero.
        confirm.SetActive(false);
        view.confirm = confirm;
        view.Refresh();
        return root;
    }

    public static Node BuildConsent(Node canvas)
    {
        var root = FullScreen(canvas, "HouseConsent");
        var card = UiKit.Box(root, "Card", Centre, Vec2.Zero, new Vec2(600, 420));
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder);
        UiKit.Text(UiKit.Box(card, "Title", Centre, new Vec2(0, 140), new Vec2(540, 60)), "Ads in this game", 38, UiKit.Ink, bold: true);
        var body = UiKit.Text(UiKit.Box(card, "Body", Centre, new Vec2(0, 20), new Vec2(520, 160)),
            "The ads show the maker's other games. They are chosen without any personal data and nothing about you leaves this computer.", 26, UiKit.Ink);
        body.WordWrap = true;
        UiKit.Button<Button>(card, "Ok", Centre, new Vec2(0, -130), new Vec2(240, 96), "green", "OK").OnClick += root.Destroy;
        return root;
    }

    static Node FullScreen(Node canvas, string name)
    {
        var root = UiKit.Stretch(canvas, name);
        // Blocks every tap meant for the game underneath.
        Tint(root, Shade);
        // Puts the screen after the canvas's other children, so it is drawn over them.
        root.SetAsLastSibling();
        return root;
    }

    static Button CloseButton(Node root, string name) =>
        UiKit.Button<Button>(root, name, new Vec2(1, 1), new Vec2(-60, -60), new Vec2(80, 84), "red", "", "icon_close");

    static void AdMark(Node root, Vec2 anchor, Vec2 position)
    {
        var mark = UiKit.Box(root, "AdMark", anchor, position, new Vec2(44, 26));
        Tint(mark, UiKit.Gold, raycast: false);
        UiKit.Text(UiKit.Stretch(mark, "Text"), "Ad", 20, UiKit.Ink, bold: true);
    }

    static Image Picture(Node node, Picture picture)
    {
        var image = node.AddComponent<Image>();
        image.Picture = picture;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>
    /// Takes taps unless told otherwise; decorations pass false so that a tap reaches what lies
    /// beneath them.
    /// </summary>
    static Image Tint(Node node, Color color, bool raycast = true)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Rounds up and stops at zero: 4.2 gives "5" and -0.3 gives "0", so "0" appears only when the
    /// time is really over.
    /// </summary>
    internal static string Seconds(double s) => Math.Ceiling(Math.Max(0, s)).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The interstitial: its close button comes after a few seconds.</summary>
public sealed class HouseInterstitialAd : Component
{
    public float closeAfter;
    public float elapsed;
    public Label? countdown;
    public Button? close;
    public Action? onClosed;
    bool _closed;

    /// <summary>
    /// Only the countdown changes by itself, so movement ends as soon as the ad may be closed.
    /// </summary>
    public override bool IsMoving => !_closed && elapsed < closeAfter;

    public override void Update(float dt)
    {
        elapsed += dt;
        Refresh();
    }

    /// <summary>
    /// With closeAfter 5 and elapsed 3.2 the label reads "2"; from 5 on the label is hidden and the
    /// button takes its place.
    /// </summary>
    public void Refresh()
    {
        bool canClose = elapsed >= closeAfter;
        close?.Node.SetActive(canClose);
        if (countdown is not null)
        {
            countdown.Node.SetActive(!canClose);
            countdown.Text = HouseAdViews.Seconds(closeAfter - elapsed);
        }
    }

    public void Close()
    {
        // Checks the time again itself, so a call that does not come from the button cannot end
        // the ad early either.
        if (_closed || elapsed < closeAfter)
            return;
        // Set before the callback runs, so a second tap or a call from inside the callback does
        // nothing.
        _closed = true;
        Node.Destroy();
        onClosed?.Invoke();
    }
}

/// <summary>
/// The rewarded ad: an animated card that counts down to its reward. Closing it early asks first, and a closed
/// ad pays only when it played to its end.
/// </summary>
public sealed class HouseRewardedAd : Component
{
    const float FrameSeconds = 0.5f;

    public float duration = 15;
    public float elapsed;
    public IReadOnlyList<Picture> frames = [];
    public Image? image;
    public Image? progress;
    public Label? countdown;
    public Button? close;
    public Node? confirm;
    public Action<bool>? onClosed;
    bool _closed;

    /// <summary>
    /// A duration of 0 counts as earned from the start.
    /// </summary>
    public bool Earned => elapsed >= duration;

    /// <summary>
    /// Read from the node itself, so there is no separate flag to keep in step with the question.
    /// </summary>
    public bool Asking => confirm is { ActiveSelf: true };

    public override bool IsMoving => !_closed;

    public override void Update(float dt)
    {
        // Time stands still while the question is open, so waiting there earns nothing. The cap
        // makes elapsed land exactly on duration: 14.9 plus 0.5 becomes 15, which is what Earned
        // needs.
        if (!Asking && !Earned)
            elapsed = Math.Min(duration, elapsed + dt);
        Refresh();
    }

    public void Refresh()
    {
        // The frame follows from elapsed: with 3 pictures at 3.7 s, 3.7 / 0.5 is cut to 7, and 7 %
        // 3 picks index 1. The animation therefore pauses with the clock, and the count check
        // avoids a remainder by zero.
        if (image is not null && frames.Count > 0)
            image.Picture = frames[(int)(elapsed / FrameSeconds) % frames.Count];
        // A duration of 0 shows a full bar instead of dividing by zero.
        if (progress is not null)
            progress.FillAmount = duration > 0 ? elapsed / duration : 1;
        if (countdown is not null)
            countdown.Text = Earned ? "Reward earned! Close the ad to collect it" : "Reward in " + HouseAdViews.Seconds(duration - elapsed) + " s";
    }

    /// <summary>The close button: at the end it closes; before, it asks.</summary>
    public void AskClose()
    {
        if (Earned)
            Finish(true);
        else
            confirm?.SetActive(true);
    }

    /// <summary>
    /// Hiding the question is enough to go on; the next Update counts from where elapsed stopped.
    /// </summary>
    public void Resume() => confirm?.SetActive(false);

    /// <summary>
    /// Passes Earned rather than a fixed false, so the result depends on the time played and not on
    /// which button closed the ad.
    /// </summary>
    public void CloseEarly() => Finish(Earned);

    void Finish(bool earned)
    {
        // Both ways of closing end here, and this check keeps the reward from being reported
        // twice.
        if (_closed)
            return;
        _closed = true;
        Node.Destroy();
        onClosed?.Invoke(earned);
    }
}
