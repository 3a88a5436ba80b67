namespace GameEngine;

/// <summary>
/// Clips everything drawn below its node to the node's rectangle, and lets the pointer reach the children
/// only inside it (so a list's hidden rows cannot be tapped).
/// </summary>
public sealed class RectMask : Component
{
    public override void Draw(DrawContext context) => context.PushClip();

    public override void DrawAfterChildren(DrawContext context) => context.PopClip();

    public override bool RaycastChildren(Vec2 screenPoint) => !IsActiveAndEnabled || Node.ContainsScreenPoint(screenPoint);
}
