namespace MahjongTamberlo.Engine;

/// <summary>
/// The game's preferences store: by default "prefs.db" in the user data folder, opened on first use and
/// saved once more when the process exits. Set <see cref="Store"/> to use another (tests use in-memory stores).
/// </summary>
public static class PlayerPrefs
{
    public const string DefaultFileName = "prefs.db";

    private static readonly object Gate = new();
    private static PreferencesStore? _store;
    private static bool _exitHooked;

    public static PreferencesStore Store
    {
        get
        {
            lock (Gate)
            {
                if (_store is null)
                {
                    _store = PreferencesStore.Open(Path.Combine(Platform.DataPath, DefaultFileName));
                    HookExit();
                }
                return _store;
            }
        }
        set
        {
            lock (Gate)
                _store = value;
        }
    }

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Flushes every change to disk in one transaction; true once durable.</summary>
    public static bool Save() => Store.Save();

    private static void HookExit()
    {
        if (_exitHooked)
            return;
        _exitHooked = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            PreferencesStore? store;
            lock (Gate)
                store = _store;
            try
            {
                store?.Dispose();
            }
            catch (ObjectDisposedException)
            {
            }
        };
    }
}
