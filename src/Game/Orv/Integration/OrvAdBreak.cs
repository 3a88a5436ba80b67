namespace Orv;

/// <summary>The "ad break" cover shown for a moment before an interstitial; it has no behaviour of its own.</summary>
public sealed class OrvAdBreak : OrvFloatDialog
{
    public const string TemplateName = "OrvAdBreak";
}
