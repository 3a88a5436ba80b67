using GameEngine;

namespace MahjongTamberlo;

/// <summary>The ladder screen's match effect; it stays until the board is torn down.</summary>
public static class ParticalMatchTemplate
{
    public const string Name = "ParticalMatch";

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        var root = new Node(Name) { SizeDelta = new Vec2(10, 10) };
        var burst = root.AddComponent<ParticleBurst>();
        burst.Count = 22;
        burst.Lifetime = 0.6f;
        burst.SpeedMin = 150f;
        burst.SpeedMax = 360f;
        burst.ParticleSize = new Vec2(16, 16);
        burst.Tint = new Color(0.55f, 0.9f, 1f, 1f);
        return root;
    }
}
