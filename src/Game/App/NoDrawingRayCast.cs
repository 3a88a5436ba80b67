using GameEngine;

namespace MahjongTamberlo.App;

/// <summary>An invisible touch area: it takes pointer hits and draws nothing, so it never costs a redraw.</summary>
public sealed class NoDrawingRayCast : Component
{
    public bool RaycastTarget { get; set; } = true;

    public override bool IsRaycastTarget => RaycastTarget;
}
