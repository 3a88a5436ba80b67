using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>The gift icon: a round gift button with a promoted game's icon on it, hidden until a campaign is ready.</summary>
public static class GiftIconTemplate
{
    public static UIGiftIcon Add(Node parent, Vec2 anchor, Vec2 position)
    {
        Node host = UiKit.Box(parent, "GiftIcon", anchor, position, new Vec2(112, 112));
        Node go = UiKit.Stretch(host, "Gift");
        UiKit.Art(go, "UI/Buttons/btn_round_orange_normal", UiKit.Gold, raycast: true);
        Node icon = UiKit.Box(go, "Icon", new Vec2(0.5f, 0.5f), new Vec2(0, 4), new Vec2(76, 76));
        Image picture = UiKit.Art(icon, "UI/Icons/icon_gift", Color.White);
        Node badge = UiKit.Box(go, "Badge", new Vec2(1, 1), new Vec2(-14, -14), new Vec2(36, 36));
        UiKit.Art(badge, "UI/Icons/icon_gift", UiKit.Coral);
        var gift = host.AddComponent<UIGiftIcon>();
        gift.uiGiftGo = go;
        gift.uiGift = picture;
        gift.uiGiftBtn = go.AddComponent<Button>();
        gift.Bind();
        return gift;
    }
}
