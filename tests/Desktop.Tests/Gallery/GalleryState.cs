using GameEngine;

namespace MahjongTamberlo.Desktop.Tests.Gallery;

/// <summary>
/// What a gallery scene finds in a new process, in a <see cref="TestState"/> scope: no singletons, an in-memory
/// store, the packaged resources and a manual clock. Gallery tests share the game's process-wide state, so they
/// run one at a time.
/// </summary>
public sealed class GalleryState : IDisposable
{
    public const string Collection = "gallery";

    private readonly TestState _state = new();

    public GalleryState()
    {
        TimeSource.Set(ManualTimeSource.AtLocal(new DateTime(2025, 7, 14, 10, 0, 0), TimeZoneInfo.Utc));
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public void Dispose() => _state.Dispose();
}

[CollectionDefinition(GalleryState.Collection, DisableParallelization = true)]
public sealed class GalleryCollection;
