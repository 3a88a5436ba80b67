namespace GameEngine;

/// <summary>Alpha, interactivity and hit blocking for a node and everything under it.</summary>
public sealed class Group : Component
{
    private float _alpha = 1;

    /// <summary>Multiplies into the colours of this node and all of its descendants.</summary>
    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    /// <summary>When false, buttons and other controls below ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below can be hit: the pointer passes through to what is behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True when every enabled group on this node and above allows interaction.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is Group { Enabled: true, Interactable: false }) return false;
        return true;
    }
}
