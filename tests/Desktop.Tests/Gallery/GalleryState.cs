using MahjongTamberlo.Engine;

namespace MahjongTamberlo.Desktop.Tests.Gallery;

/// <summary>
/// What a gallery scene finds in a new process: no singletons, an in-memory store, the packaged resources, a
/// manual clock; all of it is put back afterwards. Gallery tests share the game's process-wide state, so they
/// run one at a time.
/// </summary>
public sealed class GalleryState : IDisposable
{
    public const string Collection = "gallery";

    private readonly string _previousRoot = Resources.Root;
    private readonly ITimeSource _previousClock = TimeSource.Current;
    private readonly PreferencesStore _store = PreferencesStore.InMemory();

    public GalleryState()
    {
        Singleton.ResetAllForTests();
        PlayerPrefs.Store = _store;
        TimeSource.Set(ManualTimeSource.AtLocal(new DateTime(2025, 7, 14, 10, 0, 0), TimeZoneInfo.Utc));
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public void Dispose()
    {
        Singleton.ResetAllForTests();
        // Reading the store would open the real one: the next test sets its own.
        PlayerPrefs.Store = PreferencesStore.InMemory();
        TimeSource.Set(_previousClock);
        Resources.Root = _previousRoot;
        _store.Dispose();
    }
}

[CollectionDefinition(GalleryState.Collection, DisableParallelization = true)]
public sealed class GalleryCollection;
