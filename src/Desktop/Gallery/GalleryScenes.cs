using MahjongTamberlo.Engine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>
/// Demo scenes of the engine, opened by name. The index lists them; the back key (Escape, Backspace)
/// returns from a scene to the index.
/// </summary>
public static class GalleryScenes
{
    private sealed record Entry(string Name, string Title, string Blurb, Action<Node, GalleryNavigator> Build);

    private static readonly Entry[] All =
    [
        new("index", "Gallery", "", BuildIndex),
        new("widgets", "Widgets", "Panels, buttons, labels and rich text", WidgetsScene.Build),
        new("tweens", "Tweens and eases", "Every easing curve, side by side", TweensScene.Build),
        new("popups", "Pop-ups", "Panels that open and close with animations", PopupsScene.Build),
        new("tiles", "Tiles", "144 tiles with shadows, labels and two tweens", TilesScene.Build),
    ];

    public static IReadOnlyList<string> Names { get; } = All.Select(e => e.Name).ToArray();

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
        var e = All.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase)) ?? All[0];
        e.Build(root, nav);
    }

    internal static string TitleOf(string name) =>
        All.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase))?.Title ?? name;

    private static void BuildIndex(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Mahjong Tamberlo", null);
        var sub = Kit.Box(body, "Subtitle", 0, 470, 640, 60);
        Kit.Text(sub, "Engine gallery", 36, new Color(1, 1, 1, 0.75f));
        float y = 330;
        Color[] colors = [Kit.Jade, Kit.Coral, Kit.Sky, Kit.Plum, Kit.Gold];
        int i = 0;
        foreach (var e in All.Skip(1))
        {
            var card = Kit.Box(body, "Open_" + e.Name, 0, y, 600, 150);
            var img = Kit.Card(card);
            img.RaycastTarget = true;
            string name = e.Name;
            card.AddComponent<Button>().OnClick += () => nav.Open(name);
            var chip = Kit.Box(card, "Chip", -235, 0, 90, 90);
            Kit.Panel(chip, colors[i++ % colors.Length]);
            Kit.Text(Kit.Fill(chip, "Letter"), e.Title[..1], 50, Kit.Paper, bold: true);
            var title = Kit.Box(card, "Title", 60, 24, 420, 56);
            Kit.Text(title, e.Title, 40, Kit.Ink, TextAlign.MiddleLeft, bold: true);
            var blurb = Kit.Box(card, "Blurb", 60, -28, 420, 50);
            Kit.Text(blurb, e.Blurb, 26, new Color(0.17f, 0.13f, 0.2f, 0.7f), TextAlign.MiddleLeft);
            y -= 185;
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
        var back = new Node("GalleryBack");
        loop.Canvas.Root.AddChild(back);
        back.AddComponent<BackKey>().Navigator = this;
    }

    public string Current { get; private set; } = "";

    public Node? Scene => _scene;

    public void Open(string name)
    {
        _scene?.Destroy();
        _scene = new Node("Scene");
        _loop.Canvas.Root.AddChild(_scene);
        _scene.AnchorMin = Vec2.Zero;
        _scene.AnchorMax = new Vec2(1, 1);
        _scene.SizeDelta = Vec2.Zero;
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
            if (Input.GetBackKeyDown()) Navigator?.Back();
        }
    }
}
