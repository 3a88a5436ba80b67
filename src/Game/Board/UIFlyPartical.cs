using GameEngine;

namespace MahjongTamberlo;

/// <summary>The match effect of the level screen: shown at the meeting point, gone 1.5 s later.</summary>
public sealed class UIFlyPartical : Component
{
    public const string TemplateName = "ParticalMatchNew";
    public const float LifeSeconds = 1.5f;

    public static UIFlyPartical? Create(Node parent)
    {
        Node? node = Templates.Instantiate(TemplateName, parent);
        if (node is null)
            return null;
        node.LocalScale = Vec3.One;
        node.AnchoredPosition = Vec2.Zero;
        return node.GetComponent<UIFlyPartical>() ?? node.AddComponent<UIFlyPartical>();
    }

    /// <summary>Its life is a tween, not a routine: a screen left meanwhile must not keep it for ever.</summary>
    public void ShowFlyPartical(Vec3 position)
    {
        Node.LocalPosition = position;
        Tweens.DelayedCall(LifeSeconds, Node.Destroy).SetTarget(Node);
    }
}
