/*
 * Builds the node trees of three privacy pop-ups in code and registers a builder for each under
 * the name its view class declares. Each builder gets a full-screen root and a card from Frame,
 * fills the card with texts and controls, then puts the view component on the root and hands it
 * the controls through its fields. No click handlers are attached here, so what a button does is
 * up to the view classes. Register has to run before one of these names is asked for. Nothing is
 * kept between builds.
 */
using GameEngine;
using Orv;
using static MahjongTamberlo.UiKit;

namespace MahjongTamberlo;

/// <summary>
/// The library's privacy pop-ups: the consent form asked before the first ad, the simple agree/disagree dialog
/// and the age gate. Each is a dimmed backdrop that swallows taps and a kit card.
/// </summary>
public static class OrvServiceTemplates
{
    public static void Register()
    {
        Templates.Register(OrvConsentForm.TemplateName, BuildConsentForm);
        Templates.Register(UIGDPRConfirmDialog.TemplateName, BuildGdprDialog);
        Templates.Register(OrvAgeGate.TemplateName, BuildAgeGate);
    }

    /// <summary>
    /// Returns the root and the card separately because contents go on the card while the view
    /// component goes on the root. The ribbon is centred on the card's top edge, so its lower 50
    /// units cover the card and contents have to start below that.
    /// </summary>
    static (Node Root, Node Card) Frame(string name, Vec2 size, string title)
    {
        var root = new Node(name);
        root.SetAnchors(new Vec2(0, 0), new Vec2(1, 1));
        Tint(root, UiKit.DeepPurple with { A = 0.7f });
        var card = Box(root, "Card", new Vec2(0.5f, 0.5f), new Vec2(0, 0), size);
        UiKit.Art(card, "UI/Panels/popup", UiKit.Cream, UiKit.PopupBorder, raycast: true);
        var ribbon = Box(card, "Ribbon", new Vec2(0.5f, 1f), new Vec2(0, 0), new Vec2(460, 100));
        UiKit.Art(ribbon, "UI/Panels/popup_header", UiKit.Purple, UiKit.RibbonBorder);
        var caption = Stretch(ribbon, "Title");
        caption.AnchoredPosition = new Vec2(0, 4);
        PlainText(caption, title, 40, Color.White, BoldFont);
        return (root, card);
    }

    /// <summary>
    /// Anchors the box to the parent's top centre, so y is negative downwards and marks the middle
    /// of the box: Intro at -158 with height 100 covers -108 to -208. Word wrap keeps longer
    /// sentences inside the given width.
    /// </summary>
    static Label Paragraph(Node parent, string name, Vec2 position, Vec2 size, string text, float fontSize, Color color)
    {
        Label label = UiKit.Text(Box(parent, name, new Vec2(0.5f, 1f), position, size), text, fontSize, color);
        label.WordWrap = true;
        return label;
    }

    public static Node BuildConsentForm()
    {
        var (root, card) = Frame(OrvConsentForm.TemplateName, new Vec2(640, 1000), "Your privacy");
        Paragraph(card, "Intro", new Vec2(0, -158), new Vec2(560, 100),
            "Ads keep this game free. With your consent we and our ad partners use data for these purposes:", 25, UiKit.Ink);

        var inset = Box(card, "Purposes", new Vec2(0.5f, 1f), new Vec2(0, -475), new Vec2(570, 520));
        UiKit.Art(inset, "UI/Panels/inner", UiKit.Ink with { A = 0.08f }, UiKit.InnerBorder);
        // Shares the inset's height among the purposes, so 520 has to match the height given to
        // the inset above. With ten purposes, for example, a row would be 52 high.
        float lineHeight = 520f / ConsentInformation.Purposes.Length;
        for (int i = 0; i < ConsentInformation.Purposes.Length; i++)
        {
            // The added half puts each box on the middle of its row: with rows of 52 the first
            // sits at -26 and the second at -78.
            var line = Box(inset, "Purpose" + (i + 1), new Vec2(0.5f, 1f), new Vec2(0, -lineHeight * (i + 0.5f)), new Vec2(530, lineHeight));
            UiKit.Text(line, (i + 1) + ". " + ConsentInformation.Purposes[i], 22, UiKit.Ink, align: TextAlign.MiddleLeft);
        }
        Paragraph(card, "Note", new Vec2(0, -790), new Vec2(560, 70),
            "You can refuse: the game stays free and its ads use no personal data.", 22, UiKit.Ink with { A = 0.75f });

        var refuse = UiKit.Button<Button>(card, "Refuse", new Vec2(0.5f, 0f), new Vec2(-140, 90), new Vec2(250, 100), "blue", "Refuse");
        var agree = UiKit.Button<Button>(card, "Agree", new Vec2(0.5f, 0f), new Vec2(140, 90), new Vec2(250, 100), "green", "Agree");
        var form = root.AddComponent<OrvConsentForm>();
        form.btnAgree = agree;
        form.btnRefuse = refuse;
        return root;
    }

    public static Node BuildGdprDialog()
    {
        var (root, card) = Frame(UIGDPRConfirmDialog.TemplateName, new Vec2(620, 640), "Privacy");
        var area = Box(card, "Scroll", new Vec2(0.5f, 1f), new Vec2(0, -260), new Vec2(540, 300));
        UiKit.Art(area, "UI/Panels/inner", UiKit.Ink with { A = 0.08f }, UiKit.InnerBorder);
        var scroll = area.AddComponent<ScrollView>();
        var content = Stretch(area, "Content");
        // Pulls the stretched edges inwards, by 24 at the sides and 16 at top and bottom, which
        // leaves 492 x 268 of the 540 x 300 area for the text. The maximum offsets are negative
        // because they count from the top right corner.
        content.OffsetMin = new Vec2(24, 16);
        content.OffsetMax = new Vec2(-24, -16);
        Label text = UiKit.Text(content, "We use data from this device to show ads and to learn how the game is played. Do you agree?", 28, UiKit.Ink);
        text.WordWrap = true;
        var disagree = UiKit.Button<Button>(card, "Disagree", new Vec2(0.5f, 0f), new Vec2(-140, 90), new Vec2(250, 100), "blue", "Disagree");
        var agree = UiKit.Button<Button>(card, "Agree", new Vec2(0.5f, 0f), new Vec2(140, 90), new Vec2(250, 100), "green", "Agree");
        var dialog = root.AddComponent<UIGDPRConfirmDialog>();
        dialog.scrollRect = scroll;
        dialog.btnDisagree = disagree;
        dialog.btnAgree = agree;
        return root;
    }

    public static Node BuildAgeGate()
    {
        var (root, card) = Frame(OrvAgeGate.TemplateName, new Vec2(620, 640), "Your age");
        Paragraph(card, "Ask", new Vec2(0, -150), new Vec2(540, 80), "Slide to your age, then confirm.", 28, UiKit.Ink);
        Label age = UiKit.Text(Box(card, "Age", new Vec2(0.5f, 1f), new Vec2(0, -250), new Vec2(200, 100)), "0", 72, UiKit.Purple, bold: true);

        var track = Box(card, "Slider", new Vec2(0.5f, 1f), new Vec2(0, -350), new Vec2(500, 36));
        UiKit.Art(track, "UI/Panels/inner", UiKit.Ink with { A = 0.15f }, UiKit.InnerBorder, raycast: true);
        var fill = Stretch(track, "Fill");
        Tint(fill, UiKit.Teal, raycast: false);
        var handle = Box(track, "Handle", new Vec2(0, 0.5f), new Vec2(0, 0), new Vec2(64, 64));
        UiKit.Art(handle, "UI/Buttons/btn_round_orange_normal", UiKit.Gold);
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;

        var privacy = UiKit.Button<Button>(card, "Privacy", new Vec2(0.5f, 0f), new Vec2(-140, 90), new Vec2(250, 100), "blue", "Privacy");
        var confirm = UiKit.Button<Button>(card, "Confirm", new Vec2(0.5f, 0f), new Vec2(140, 90), new Vec2(250, 100), "green", "Confirm");

        // The player sits on the card, so a shake moves the card with its contents while the
        // dimmed backdrop stays still.
        var shake = card.AddComponent<AnimationPlayer>();
        shake.AddClip(OrvAgeGate.ShakeClip, ShakeClip());
        var gate = root.AddComponent<OrvAgeGate>();
        gate.slider = slider;
        gate.ageText = age;
        gate.btnConfirm = confirm;
        gate.btnPrivacy = privacy;
        gate.shake = shake;
        return root;
    }

    /// <summary>
    /// Swings the card sideways by 18 twice, then by 12 twice, and ends after 0.3 s. The first and
    /// last keys are (0, 0), the position Frame gives the card, so the card ends where it started.
    /// </summary>
    static AnimationClip ShakeClip()
    {
        var clip = new AnimationClip(OrvAgeGate.ShakeClip);
        foreach ((float t, float x) in new[] { (0f, 0f), (0.06f, -18f), (0.12f, 18f), (0.18f, -12f), (0.24f, 12f), (0.3f, 0f) })
            clip.AddPositionKey(t, new Vec2(x, 0));
        return clip;
    }
}
