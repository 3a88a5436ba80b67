using GameEngine;

namespace MahjongTamberlo;

/// <summary>The level screen's match effect: a short burst that its owner removes after 1.5 s.</summary>
public static class ParticalMatchNewTemplate
{
    public const string Name = "ParticalMatchNew";

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var root = new Node(Name) { SizeDelta = new Vec2(10, 10) };
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 28;
        burst.Lifetime = 0.7f;
        burst.SpeedMin = 180f;
        burst.SpeedMax = 420f;
        burst.ParticleSize = new Vec2(18, 18);
        burst.Tint = new Color(1f, 0.86f, 0.35f, 1f);
        root.AddComponent<UIFlyPartical>();
        return root;
    }
}
