/*
 * Measures resource listing, preference saving and link hashing against real files in a temporary
 * folder unique to the run. Setup writes the pictures, fills one library's cache and opens the
 * store; the benchmarks then reuse those, except the cold listing, which makes its own library.
 * Cleanup closes the store and removes the folder.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;

namespace GameEngine.Bench;

/// <summary>
/// Start-up lists 1,200 level thumbnails and 360 trophy pieces; every record change is one store save.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    private string _root = "";
    private ResourceLibrary _warm = null!;
    private PreferencesStore _store = null!;
    private string _record = "";
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "mt-bench-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_root, "assets", "MahjongMap", "Map_0");
        Directory.CreateDirectory(folder);
        // Just enough PNG for a header read: 8 signature bytes, 4 of length, 4 of chunk type, 13
        // of IHDR data and 4 of checksum make 33. Only width and height (96 each, big-endian, at
        // offsets 16 and 20) are filled in after the type.
        var png = new byte[33];
        byte[] sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        sig.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 96);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 96);
        for (var i = 0; i < 1200; i++)
            File.WriteAllBytes(Path.Combine(folder, i + ".png"), png);
        _warm = new ResourceLibrary(Path.Combine(_root, "assets"));
        // Listing once here is what makes ListFolderWarm measure cached handles.
        _warm.LoadAllPictures("MahjongMap/Map_0");
        _store = PreferencesStore.Open(Path.Combine(_root, "data", "prefs.db"));
        // About the size of the ladder record of 1,200 levels.
        _record = "[" + string.Join(",", Enumerable.Range(0, 1200).Select(i => "{\"id\":" + i + ",\"state\":2,\"star\":3,\"time\":123}")) + "]";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store's file lies inside the folder, so it is closed before the delete.
        _store.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// A new library on each call carries no handles over from the last one.
    /// </summary>
    [Benchmark(Description = "list 1,200 pictures, first time (headers read)")]
    public int ListFolderCold() => new ResourceLibrary(Path.Combine(_root, "assets")).LoadAllPictures("MahjongMap/Map_0").Length;

    [Benchmark(Description = "list 1,200 pictures, handles cached")]
    public int ListFolderWarm() => _warm.LoadAllPictures("MahjongMap/Map_0").Length;

    [Benchmark(Description = "save one ladder-sized record (durable)")]
    public bool SaveRecord()
    {
        // The suffix alternates between 0 and 1, so no two consecutive saves carry the same text.
        _store.SetString("DataGameProgress", _record + (_counter++ & 1));
        return _store.Save();
    }

    [Benchmark(Description = "MD5 hex of a link")]
    public string Md5Link() => Md5.Hex("https://cdn.example.com/campaigns/2026/banner_720x1280.png");
}
