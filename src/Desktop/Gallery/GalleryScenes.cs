/*
 * Maps scene names to builder delegates and swaps the built scenes under one canvas.
 * GalleryScenes.Open makes a GalleryNavigator and opens the first scene; later switches go through
 * GalleryNavigator.Open, which destroys the old scene node, makes a new one and hands it to
 * GalleryScenes.Build to be filled. Builders receive the navigator, so a scene can set a key
 * handler, claim the back key or open another scene. That state is cleared just before the builder
 * runs, so a builder must set it anew each time.
 */
using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// Demo scenes of the engine, opened by name. The index lists them; the back key (Escape, Backspace)
/// returns from a scene to the index.
/// </summary>
public static class GalleryScenes
{
    /// <summary>
    /// Build fills the empty, full-size scene node it is given. Title and Blurb are the texts of
    /// the scene's card on the index.
    /// </summary>
    private sealed record Entry(string Name, string Title, string Blurb, Action<Node, GalleryNavigator> Build);

    /// <summary>
    /// The index must stay first: Build falls back to All[0], and BuildIndex skips one entry so as
    /// not to list itself. The order here is the order of the cards.
    /// </summary>
    private static readonly Entry[] All =
    [
        new("index", "Gallery", "", BuildIndex),
        new("widgets", "Widgets", "Panels, buttons and rich text", WidgetsScene.Build),
        new("tweens", "Tweens and eases", "Every easing curve, side by side", TweensScene.Build),
        new("scroll", "Scroll views", "Drag, fling and wheel; clipped lists", ScrollScene.Build),
        new("grid", "Recycling grid", "1,200 levels from a handful of cells", GridScene.Build),
        new("popups", "Pop-ups", "Dialogs that spring open and close", PopupsScene.Build),
        new("board", "Board", "The game's board: match, hint, shuffle", BoardScene.Build),
        new("tiles", "Tiles", "144 tiles, shadows and two fliers", TilesScene.Build),
        new("views", "Views", "Pop-up stacks, a message box, paged lists", BuildViews),
    ];

    // Opened by name only (--scene): the index has room for the scenes above.
    private static readonly Entry[] Unlisted =
    [
        new("adbreak", "Ad break", "The cover shown before an interstitial", AdBreakScene.Build),
        new("adbanner", "House ads", "A banner under the board", HouseAdsScene.BuildBanner),
        new("adinterstitial", "House ads", "An interstitial over the board", HouseAdsScene.BuildInterstitial),
        new("adrewarded", "House ads", "A rewarded ad counting down", HouseAdsScene.BuildRewarded),
        new("adrewardedask", "House ads", "Closing a rewarded ad early asks first", HouseAdsScene.BuildRewardedAsk),
        new("adquit", "Quit", "The quit dialog with a campaign", HouseAdsScene.BuildQuit),
        new("quitwindow", "Quit", "The plain quit window", HouseAdsScene.BuildQuitWindow),
        new("agegate", "Age gate", "The library's age question", PrivacyScene.BuildAgeGate),
        new("gdprdialog", "Consent dialog", "The library's simple agree or disagree dialog", PrivacyScene.BuildGdprDialog),
    ];

    private static IEnumerable<Entry> Every => All.Concat(Unlisted);

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below All and Unlisted, which it
    /// reads through Every; above them it would meet null arrays.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Every.Select(e => e.Name).ToArray();

    public const string Default = "index";

    /// <summary>Builds the named scene under the canvas root; returns the navigator that switches scenes.</summary>
    public static GalleryNavigator Open(EngineLoop loop, string? name = null)
    {
        var nav = new GalleryNavigator(loop);
        nav.Open(name ?? Default);
        return nav;
    }

    internal static void Build(string name, Node root, GalleryNavigator nav)
    {
        // An unknown name draws the index instead of failing.
        var e = Every.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase)) ?? All[0];
        e.Build(root, nav);
    }

    /// <summary>
    /// Here an unknown name does not turn into the index as it does in Build: the name itself comes
    /// back as the title.
    /// </summary>
    internal static string TitleOf(string name) =>
        Every.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase))?.Title ?? name;

    // The views demo answers the back key itself (closing pop-ups first) and asks before it leaves.
    private static void BuildViews(Node root, GalleryNavigator nav)
    {
        // Must be set inside the builder, since the navigator resets it to false right before
        // calling it. BackKey then ignores the key until another scene opens.
        nav.OwnsBackKey = true;
        ViewsDemo.Build(root, () => nav.Open(Default));
    }

    private static void BuildIndex(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Mahjong Tamberlo", null);
        if (Kit.Art("UI/logo") is { } logo) Kit.Rect(Kit.Box(body, "Logo", 0, 455, 300, 150), Color.White, logo);
        else Kit.Text(Kit.Box(body, "Logo", 0, 455, 640, 60), "Engine gallery", 36, new Color(1, 1, 1, 0.75f));
        // Centre of the first card. Each step down is 116, a card's 106 plus a gap of 10, so the
        // eight cards run from 330 to -482.
        float y = 330;
        Color[] colors = [UiKit.Green, UiKit.Teal, UiKit.Blue, UiKit.Purple, UiKit.Coral, UiKit.Gold];
        int i = 0;
        foreach (var e in All.Skip(1))
        {
            var card = Kit.Box(body, "Open_" + e.Name, 0, y, 620, 106);
            var img = Kit.Card(card);
            img.RaycastTarget = true;
            string name = e.Name;
            card.AddComponent<Button>().OnClick += () => nav.Open(name);
            var chip = Kit.Box(card, "Chip", -245, 0, 76, 76);
            // The palette wraps round: with six colours the seventh card is green again.
            Kit.Panel(chip, colors[i++ % colors.Length]);
            // Taking the first letter throws on an empty title, so each listed scene needs one.
            Kit.Text(Kit.Fill(chip, "Letter"), e.Title[..1], 44, UiKit.Cream, bold: true);
            var title = Kit.Box(card, "Title", 50, 17, 460, 46);
            Kit.Text(title, e.Title, 34, UiKit.Ink, TextAlign.MiddleLeft, bold: true);
            var blurb = Kit.Box(card, "Blurb", 50, -22, 460, 36);
            Kit.Text(blurb, e.Blurb, 24, new Color(0.23f, 0.16f, 0.33f, 0.7f), TextAlign.MiddleLeft);
            y -= 116;
        }
    }
}

/// <summary>Switches gallery scenes: one at a time under the canvas root; back returns to the index.</summary>
public sealed class GalleryNavigator
{
    private readonly EngineLoop _loop;
    private Node? _scene;

    internal GalleryNavigator(EngineLoop loop)
    {
        _loop = loop;
        // The back key listener sits beside the scene node, not under it, so destroying a scene
        // leaves it running.
        var back = new Node("GalleryBack");
        loop.Canvas.Root.AddChild(back);
        back.AddComponent<BackKey>().Navigator = this;
    }

    public string Current { get; private set; } = "";

    public Node? Scene => _scene;

    private Func<string, bool>? _keys;

    /// <summary>Lets the open scene take keys other than back (cleared when another scene opens).</summary>
    public void SetKeyHandler(Func<string, bool> handler) => _keys = handler;

    /// <summary>A key by its name ("H"); true when the scene used it.</summary>
    public bool OnKey(string name)
    {
        // Without a handler the key counts as unused. A frame is requested only for a used key,
        // since that is when the scene may have changed.
        bool used = _keys?.Invoke(name) ?? false;
        if (used) _loop.RequestFrame();
        return used;
    }

    /// <summary>True while the open scene handles the back key itself.</summary>
    internal bool OwnsBackKey { get; set; }

    public void Open(string name)
    {
        // Both resets must come before the build below, where the new scene may set them again;
        // done afterwards they would wipe out its choices.
        _keys = null;
        OwnsBackKey = false;
        _scene?.Destroy();
        _scene = new Node("Scene");
        _loop.Canvas.Root.AddChild(_scene);
        _scene.AnchorMin = Vec2.Zero;
        _scene.AnchorMax = new Vec2(1, 1);
        _scene.SizeDelta = Vec2.Zero;
        // Lower case lets Back compare with Default by plain equality, however the caller wrote
        // the name.
        Current = name.ToLowerInvariant();
        GalleryScenes.Build(Current, _scene, this);
        _loop.RequestFrame();
    }

    public void Back()
    {
        if (Current != GalleryScenes.Default) Open(GalleryScenes.Default);
    }

    private sealed class BackKey : Component
    {
        public GalleryNavigator? Navigator;

        public override void Update(float dt)
        {
            // The pattern also fails on a null Navigator, which is its state between AddComponent
            // and the assignment in the navigator's constructor.
            if (Input.GetBackKeyDown() && Navigator is { OwnsBackKey: false }) Navigator.Back();
        }
    }
}
