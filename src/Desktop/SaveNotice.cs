using MahjongTamberlo.Desktop.Gallery;
using GameEngine;

namespace MahjongTamberlo.Desktop;

/// <summary>
/// A bar over everything on the canvas that tells the player when progress is not being saved (a full disk, an
/// unusable data folder, another running copy), for as long as that lasts, and for a while after start-up when a
/// damaged save file was recovered. It passes every touch through.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>How long the line about a recovered save file stays, in seconds of play.</summary>
    public const float RecoverySeconds = 12f;

    private Func<PreferencesStore> _store = () => PlayerPrefs.Store;
    private Label _label = null!;
    private Image _bar = null!;
    private Node _panel = null!;
    private Node _host = null!;
    private float _recoveryLeft = RecoverySeconds;

    /// <summary>The line shown now; null while the bar is hidden.</summary>
    public string? Shown { get; private set; }

    public static SaveNotice Attach(Node root, Func<PreferencesStore> store)
    {
        var host = Kit.Child(root, "SaveNotice");
        host.SetAnchors(new Vec2(0, 1), new Vec2(1, 1));
        host.Pivot = new Vec2(0.5f, 1);
        host.SizeDelta = new Vec2(-48, 112);
        // Below the game screen's top bar, so that bar stays readable.
        host.AnchoredPosition = new Vec2(0, -248);
        var notice = host.AddComponent<SaveNotice>();
        notice._store = store;
        notice._host = host;
        notice._panel = Kit.Fill(host, "Bar");
        notice._bar = Kit.Panel(notice._panel, new Color(0.12f, 0.08f, 0.18f, 0.92f));
        var text = Kit.Fill(notice._panel, "Text");
        text.OffsetMin = new Vec2(28, 8);
        text.OffsetMax = new Vec2(-28, -8);
        notice._label = Kit.Text(text, "", 32, Color.White, bold: true);
        notice._panel.SetActive(false);
        notice.Refresh(0);
        return notice;
    }

    public override void Update(float dt) => Refresh(dt);

    private void Refresh(float dt)
    {
        var store = _store();
        string? line = store.Notice;
        if (line is null && store.RecoveryNotice is { } recovered && _recoveryLeft > 0)
        {
            _recoveryLeft -= dt;
            line = recovered;
        }
        if (line == Shown)
            return;
        Shown = line;
        _panel.SetActive(line is not null);
        if (line is null)
            return;
        _label.Text = line;
        // The bar grows with a line that wraps, so no word spills over its edge.
        float textWidth = Math.Max(100, _host.Rect.Width - 56);
        _host.SizeDelta = new Vec2(_host.SizeDelta.X, Math.Max(112, _label.GetPreferredSize(textWidth).Y + 40));
        // Red while progress is being lost, gold for news about what was found at start-up.
        _bar.Color = store.Notice is not null ? new Color(0.55f, 0.12f, 0.16f, 0.94f) : new Color(0.45f, 0.3f, 0.05f, 0.94f);
        Node.SetAsLastSibling();
    }
}
