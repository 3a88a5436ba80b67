using System.Buffers.Binary;

namespace GameEngine;

/// <summary>
/// A handle to a picture: its resource path, name and size. Pixels are not read here; a drawing backend decodes
/// <see cref="FilePath"/> on first draw and may keep its texture in <see cref="BackendData"/>.
/// </summary>
public sealed class Picture
{
    public Picture(string path, int width, int height, string? filePath = null)
    {
        Path = path ?? string.Empty;
        var slash = Path.LastIndexOf('/');
        Name = slash >= 0 ? Path[(slash + 1)..] : Path;
        Width = width;
        Height = height;
        FilePath = filePath;
    }

    /// <summary>Resource path without extension, "Mahjongs/Mahjong_Fruit/3".</summary>
    public string Path { get; }

    /// <summary>Last part of the path, "3".</summary>
    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG on disk; null for a picture made in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Straight-alpha RGBA pixels of a picture made in memory (null for file pictures).</summary>
    public byte[]? Rgba { get; private init; }

    /// <summary>Whatever the drawing backend caches for this picture (a texture); the engine never looks at it.</summary>
    public object? BackendData { get; set; }

    /// <summary>A picture from RGBA pixels (4 bytes per pixel, rows top to bottom).</summary>
    public static Picture FromRgba(string path, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        return new Picture(path, width, height) { Rgba = rgba };
    }

    /// <summary>
    /// A handle to a PNG anywhere on disk (a picture downloaded into the data folder); null with one log line
    /// when it is missing or no PNG.
    /// </summary>
    public static Picture? LoadFile(string filePath)
    {
        if (!File.Exists(filePath))
        {
            Log.Warning("Picture file not found: " + filePath);
            return null;
        }
        if (!TryReadPngSize(filePath, out var w, out var h))
        {
            Log.Error("Not a PNG picture: " + filePath);
            return null;
        }
        return new Picture(System.IO.Path.GetFileNameWithoutExtension(filePath), w, h, System.IO.Path.GetFullPath(filePath));
    }

    /// <summary>Reads width and height from a PNG header (the first 24 bytes); false when it is no PNG.</summary>
    public static bool TryReadPngSize(string filePath, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        try
        {
            // A bare handle and one positioned read: listing 1,200 thumbnails opens 1,200 files.
            using var handle = File.OpenHandle(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            var read = RandomAccess.Read(handle, head, 0);
            return TryReadPngSize(head[..read], out width, out height);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool TryReadPngSize(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (head.Length < 24 || !head[..8].SequenceEqual(signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        var w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        var h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        if (w <= 0 || h <= 0)
            return false;
        width = w;
        height = h;
        return true;
    }

    /// <summary>Set by a drawing backend that can decode pictures ahead of their first draw.</summary>
    public static Action<IEnumerable<Picture>>? DecodeAheadHandler { get; set; }

    /// <summary>
    /// Asks the drawing backend to decode these pictures on other threads now, so their first draw does not
    /// decode them on the loop's thread; without such a backend it does nothing.
    /// </summary>
    public static void DecodeAhead(IEnumerable<Picture> pictures) => DecodeAheadHandler?.Invoke(pictures);

    public override string ToString() => $"{Path} ({Width}x{Height})";
}
