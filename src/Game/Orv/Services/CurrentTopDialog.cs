using MahjongTamberlo;

namespace Orv;

/// <summary>The view shown last that is still the top of the pop-up chain.</summary>
public sealed class CurrentTopDialog : Singleton<CurrentTopDialog>
{
    public OrvView? mCurrentTopDialog { get; set; }

    /// <summary>The top view; nothing once the app is quitting and the instance is gone.</summary>
    public static OrvView? Top
    {
        get => Instance?.mCurrentTopDialog;
        set
        {
            var instance = Instance;
            if (instance != null)
                instance.mCurrentTopDialog = value;
        }
    }
}
