namespace GameEngine;

/// <summary>
/// The game's preferences store: by default "prefs.db" in the user data folder, opened on first use and
/// saved once more when the process exits (whichever store is set then). Set <see cref="Store"/> to use another (tests use in-memory stores).
/// </summary>
public static class PlayerPrefs
{
    public const string DefaultFileName = "prefs.db";

    private static readonly object Gate = new();
    private static PreferencesStore? _store;
    private static bool _exitHooked;
    private static int _togetherDepth;
    private static bool _deferred;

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
            {
                _store = value;
                HookExit();
            }
        }
    }

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Flushes every change to disk in one transaction; true once durable. Inside <see cref="Together"/> the
    /// flush waits for the end of the outermost scope (and answers true).
    /// </summary>
    public static bool Save()
    {
        lock (Gate)
        {
            if (_togetherDepth > 0)
            {
                _deferred = true;
                return true;
            }
        }
        return Store.Save();
    }

    /// <summary>
    /// Every save made until the returned scope is disposed is written in one transaction at its end, so that
    /// changes that belong together (a win and the rewards it earns) are on disk all or not at all. Scopes nest.
    /// </summary>
    public static IDisposable Together()
    {
        lock (Gate)
            _togetherDepth++;
        return new TogetherScope();
    }

    private sealed class TogetherScope : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            bool flush;
            lock (Gate)
            {
                if (_done)
                    return;
                _done = true;
                flush = --_togetherDepth == 0 && _deferred;
                if (flush)
                    _deferred = false;
            }
            if (flush)
                Store.Save();
        }
    }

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
