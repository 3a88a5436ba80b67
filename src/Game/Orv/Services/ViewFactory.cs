using GameEngine;

namespace Orv;

/// <summary>Makes views from their registered templates.</summary>
public static class ViewFactory
{
    public static T? Create<T>(Node parent, string? templateName = null)
        where T : Component
    {
        var name = string.IsNullOrEmpty(templateName) ? typeof(T).Name : templateName;
        var node = Templates.Instantiate(name, null);
        if (node == null)
            return null;
        node.SetParent(parent, false);
        node.AnchoredPosition = new Vec2(0, 0);
        node.LocalScale = new Vec3(1, 1, 1);
        node.SizeDelta = new Vec2(0, 0);
        var view = node.GetComponent<T>();
        if (view == null)
        {
            OrvLog.Error("Template " + name + " has no " + typeof(T).Name);
            node.Destroy();
        }
        return view;
    }
}
