/*
 * Builds the level result pop-up and gives UILevelWin everything it needs to play the reveal.
 * Build fills the body of a shared pop-up frame with the star slots, time card, badge, rewards and
 * buttons. What is to be revealed is built at scale zero, with an animation that the view or its
 * RewardGift holds. The gift strip and the coin reward are built by their own methods and occupy
 * the same place in the body.
 */
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The level result: three star slots, the time card with the new-record badge, the reward row (the gift strip
/// of the packs, or the coin reward of the ladder) and the Home, Retry and Next buttons.
/// </summary>
public static class UILevelWinTemplate
{
    public const string Name = UILevelWin.TemplateName;
    public const string StarClipName = "StarIn";
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        // The frame returns three things: root carries the view, body takes the contents, and
        // entry is the opening animation handed to the view.
        var (root, body, entry) = UiKit.PopupFrame(Name, "Level Complete", new Vec2(600, 840));
        var view = root.AddComponent<UILevelWin>();
        view.anims = [entry];

        Node fire = UiKit.Box(body, "Fire", Centre, new Vec2(0, 250), new Vec2(10, 10));
        var burst = fire.AddComponent<ParticleBurst>();
        // The burst must not go off merely because the pop-up becomes active; it is started
        // through mFireParticle.
        burst.PlayOnEnable = false;
        burst.Count = 36;
        burst.Lifetime = 1.2f;
        burst.SpeedMin = 250;
        burst.SpeedMax = 520;
        burst.Picture = UiKit.Picture("UI/Effects/star");
        // White leaves the star picture's own colours unchanged, while gold colours the particles
        // when there is no picture.
        burst.Tint = UiKit.Picture("UI/Effects/star") is null ? UiKit.Gold : Color.White;
        burst.ParticleSize = new Vec2(32, 32);
        burst.SpinSpeed = 180;
        view.mFireParticle = burst;

        for (int i = 0; i < 3; i++)
        {
            // The slots stand at (-160, 240), (0, 270) and (160, 240), so the middle star is 30
            // higher than its neighbours.
            Node slot = UiKit.Box(body, "Star" + i, Centre, new Vec2((i - 1) * 160, i == 1 ? 270 : 240), new Vec2(128, 124));
            UiKit.Art(slot, "UI/Stars/star_off", new Color(0.4f, 0.3f, 0.5f, 0.35f));
            Node on = UiKit.Stretch(slot, "On");
            UiKit.Art(on, "UI/Stars/star_on", UiKit.Gold);
            // Built in its start state: the pop-up's first frame comes before the reveal sets anything.
            on.LocalScale = Vec3.Zero;
            var player = on.AddComponent<AnimationPlayer>();
            // The star grows from nothing to 1.35 times its size in 0.25 seconds and settles at
            // full size by 0.4. The first key matches the zero scale set above, so there is no
            // jump when it starts.
            var clip = new AnimationClip(StarClipName)
                .AddScaleKey(0f, 0f)
                .AddScaleKey(0.25f, 1.35f)
                .AddScaleKey(0.4f, 1f);
            player.AddClip(StarClipName, clip);
            player.Clip = clip;
            // The index is the slot's place from the left, so the view can play the stars one by
            // one.
            view.mStarsAnimation[i] = player;
        }

        Node card = UiKit.Box(body, "TimeCard", Centre, new Vec2(0, 60), new Vec2(480, 170));
        UiKit.Art(card, "UI/Panels/inner", new Color(0.9f, 0.85f, 0.95f, 1), UiKit.InnerBorder);
        UiKit.Text(UiKit.Box(card, "TimeCaption", Centre, new Vec2(-120, 38), new Vec2(200, 50)), "TIME", 30, UiKit.Ink, bold: true, TextAlign.MiddleLeft);
        view.mTime = UiKit.Text(UiKit.Box(card, "Time", Centre, new Vec2(110, 38), new Vec2(200, 56)), "00:00", 44, UiKit.Purple, bold: true, TextAlign.MiddleRight);
        UiKit.Text(UiKit.Box(card, "BestCaption", Centre, new Vec2(-120, -38), new Vec2(200, 50)), "BEST", 30, UiKit.Ink, bold: true, TextAlign.MiddleLeft);
        view.mBestRecord = UiKit.Text(UiKit.Box(card, "Best", Centre, new Vec2(110, -38), new Vec2(200, 56)), "00:00", 36, UiKit.Ink, bold: false, TextAlign.MiddleRight);

        Node badge = UiKit.Box(body, "NewRecord", Centre, new Vec2(150, 160), new Vec2(180, 72));
        badge.LocalRotation = -8;
        UiKit.Art(badge, "UI/Items/new_record", UiKit.Coral);
        // The words are added only when the badge has no picture, so the two do not appear on top
        // of each other.
        if (UiKit.Picture("UI/Items/new_record") is null)
            UiKit.Text(UiKit.Stretch(badge, "Text"), "NEW RECORD", 26, Color.White, bold: true);
        // Hidden by scale rather than by SetActive: the node stays active, and the tween below
        // brings it from zero to full size.
        badge.LocalScale = Vec3.Zero;
        view.mNewRecordOn = badge;
        view.mNewRecordAnimation = ScaleIn(badge, 0.35f);

        BuildGiftStrip(body, view);
        BuildCoinReward(body, view);

        view.mHomeBtn = UiKit.Button<UIButton>(body, "HomeBtn", new Vec2(0.5f, 0), new Vec2(-200, 100), new Vec2(100, 106), "blue", "", "icon_home");
        view.mRetryBtn = UiKit.Button<UIButton>(body, "RetryBtn", new Vec2(0.5f, 0), new Vec2(-80, 100), new Vec2(100, 106), "orange", "", "icon_replay");
        view.mNextBtn = UiKit.Button<UIButton>(body, "NextBtn", new Vec2(0.5f, 0), new Vec2(120, 100), new Vec2(260, 112), "green", "Next", "icon_next");
        // WireButtons is given no arguments, so the three button fields must be filled before this
        // call.
        view.WireButtons();
        view.uiGiftIcon = GiftIconTemplate.Add(body, new Vec2(0, 1), new Vec2(40, -150));
        return root;
    }

    /// <summary>
    /// Adds a tween from zero to full size; OutBack carries it slightly past full size before it
    /// settles. It does not touch the node's present scale, so each caller sets LocalScale to zero
    /// itself; without that the node would be visible before its tween runs.
    /// </summary>
    static TweenAnimation ScaleIn(Node node, float duration)
    {
        var tween = node.AddComponent<TweenAnimation>();
        tween.Type = TweenAnimationType.Scale;
        tween.StartValue = Vec3.Zero;
        tween.EndValue = Vec3.One;
        tween.Duration = duration;
        tween.Ease = Ease.OutBack;
        return tween;
    }

    static void BuildGiftStrip(Node body, UILevelWin view)
    {
        Node strip = UiKit.Box(body, "RewardNewUser", Centre, new Vec2(0, -115), new Vec2(500, 120));
        var gift = strip.AddComponent<RewardGift>();
        for (int i = 0; i < 5; i++)
        {
            // The marks stand 72 apart, at x -200, -128, -56, 16 and 88. The last one ends at 116
            // and the prize box begins at 140, so a sixth mark would not fit.
            Node mark = UiKit.Box(strip, "Mark" + i, Centre, new Vec2(-200 + i * 72, 0), new Vec2(56, 56));
            // The colour set after Art replaces the one Art chose, so the dot has the same tint
            // with or without its picture.
            UiKit.Art(mark, "UI/Dots/dot_off", new Color(0.5f, 0.4f, 0.6f, 0.35f)).Color = new Color(0.62f, 0.52f, 0.78f, 1f);
            Node on = UiKit.Stretch(mark, "On");
            UiKit.Art(on, "UI/Items/check", UiKit.Green);
            on.LocalScale = Vec3.Zero;
            gift.mArrivalAnimation[i] = ScaleIn(on, 0.3f);
        }
        Node prize = UiKit.Box(strip, "Gift", Centre, new Vec2(190, 0), new Vec2(100, 100));
        UiKit.Art(prize, "UI/Panels/row", new Color(1, 1, 1, 0.8f), new Border(48, 52, 48, 44));
        Node hint = UiKit.Box(prize, "Gift0", Centre, Vec2.Zero, new Vec2(70, 70));
        UiKit.Art(hint, "UI/Items/hint", UiKit.Gold);
        // Slot 0 is the hint and slots 1 to 4 are the tile themes, all stacked on the same spot in
        // the prize box.
        gift.mArrivalReward[0] = hint;
        // Checking first turns a missing folder into an empty array; each lookup below then finds
        // nothing and falls back to a plain colour.
        Picture[] icons = Resources.Exists("Mahjongs/MahjongIcon") ? Resources.LoadAllPictures("Mahjongs/MahjongIcon") : [];
        for (int t = 1; t <= 4; t++)
        {
            Node icon = UiKit.Box(prize, "Gift" + t, Centre, Vec2.Zero, new Vec2(84, 84));
            var image = icon.AddComponent<Image>();
            image.RaycastTarget = false;
            // Matched by name, so the order in which the pictures load does not matter. The slot
            // number t is also the index into TileThemes.Folders, and the two must stay in step.
            Picture? picture = icons.FirstOrDefault(p => p.Name == TileThemes.Folders[t]);
            if (picture is not null) image.Picture = picture;
            else image.Color = TileThemes.PlainColor(t * 7);
            gift.mArrivalReward[t] = icon;
        }
        Node paid = UiKit.Box(prize, "HintPaid", new Vec2(1, 1), new Vec2(-4, -4), new Vec2(60, 40));
        UiKit.Art(paid, "UI/Panels/hud", UiKit.Green, UiKit.HudBorder);
        UiKit.Text(UiKit.Stretch(paid, "Text"), "+1", 26, Color.White, bold: true);
        // The "+1" tag stays at zero size until the gift's mRewardAnimation plays.
        paid.LocalScale = Vec3.Zero;
        gift.mRewardAnimation = ScaleIn(paid, 0.3f);
        view.mRewardNewUser = strip;
        view.mRewardGift = gift;
    }

    static void BuildCoinReward(Node body, UILevelWin view)
    {
        Node reward = UiKit.Box(body, "Reward", Centre, new Vec2(0, -115), new Vec2(300, 120));
        Node pile = UiKit.Box(reward, "Coins", Centre, new Vec2(-40, 0), new Vec2(110, 88));
        UiKit.Art(pile, "UI/Items/coin_pile", UiKit.Gold);
        // The amount is taken from UILevelWin's constant, so the text follows when that value
        // changes.
        UiKit.Text(UiKit.Box(reward, "Amount", Centre, new Vec2(70, 0), new Vec2(110, 60)), "+" + UILevelWin.StunningCoins, 40, UiKit.Ink, bold: true);
        // The glow covers the whole reward box and comes last, so it lies over the coins and the
        // amount; its low alpha keeps them readable.
        Node glow = UiKit.Box(reward, "Paid", Centre, Vec2.Zero, new Vec2(300, 120));
        glow.LocalScale = Vec3.Zero;
        UiKit.Art(glow, "UI/Effects/glow", new Color(1, 0.9f, 0.4f, 0.3f));
        view.mRewardAnimation = ScaleIn(glow, 0.3f);
        view.mReward = reward;
    }
}
