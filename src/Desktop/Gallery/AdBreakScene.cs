using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>The ad-break cover over a screen, as it shows for a second before an interstitial.</summary>
internal static class AdBreakScene
{
    public static void Build(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Ad break", nav.Back);
        Kit.Text(Kit.Box(body, "Hint", 0, 300, 600, 120), "Before an interstitial the game dims and says an ad comes next.", 30, new Color(1, 1, 1, 0.85f));
        var cover = OrvAdBreakTemplate.Build();
        cover.SetParent(root);
        // A tap on the cover takes it away again, so the scene can be left with the back button.
        cover.AddComponent<Button>().OnClick += () => cover.SetActive(false);
    }
}
