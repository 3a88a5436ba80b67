using MahjongTamberlo;

namespace Orv;

/// <summary>The view shown last that is still the top of the pop-up chain.</summary>
public sealed class CurrentTopDialog : Singleton<CurrentTopDialog>
{
    public OrvView? mCurrentTopDialog { get; set; }
}
