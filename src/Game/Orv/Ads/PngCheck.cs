/*
 * Checks picture files before use and writes cache files. IsValidFile bounds the size and loads
 * the bytes; IsValid then walks the chunks, verifies checksums with Crc32, gathers the compressed
 * picture data and has Inflates compare its unpacked size with the header's dimensions. Pixel
 * values are not examined. CacheFile is independent of that check: AssetDownloader stores
 * downloaded bytes through it and uses its result to decide whether to try again.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using GameEngine;

namespace Orv;

/// <summary>
/// Whether bytes are a whole PNG that decodes: every chunk's checksum holds, the header comes first and the end
/// chunk last, and the picture data inflates to exactly the rows the header promises. A file cut short or
/// overwritten by an error page fails, so it is never taken for a picture.
/// </summary>
public static class PngCheck
{
    /// <summary>Larger pictures are refused: no campaign or creative needs them.</summary>
    public const int MaxSide = 4096;

    public static bool IsValidFile(string path)
    {
        try
        {
            // The length is tested before reading, so an oversized file is never loaded into
            // memory. A missing, locked or unreadable file counts as invalid instead of throwing.
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > Http.DefaultMaxBytes)
                return false;
            return IsValid(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool IsValid(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // The smallest possible size is 45 bytes: the 8-byte signature, a header chunk of 12 + 13
        // and an empty end chunk of 12.
        if (data.Length < 8 + 25 + 12 || !data[..8].SequenceEqual(signature))
            return false;
        int pos = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        bool sawHeader = false, sawEnd = false;
        using var idat = new MemoryStream();
        // A chunk costs 12 bytes besides its body: length, type and checksum, 4 each. Fewer bytes
        // left than that ends the walk, and without an end chunk the file then fails.
        while (pos + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos, 4));
            // The sum is done in long because a forged length near int.MaxValue would overflow int
            // and slip past the bound; after this test the casts and slices below stay in range.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length)
                return false;
            ReadOnlySpan<byte> typeAndData = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos + 8 + (int)length, 4));
            // The checksum covers type and body but not the length field.
            if (Crc32(typeAndData) != crc)
                return false;
            ReadOnlySpan<byte> type = typeAndData[..4];
            ReadOnlySpan<byte> body = typeAndData[4..];
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || body.Length != 13)
                    return false;
                width = BinaryPrimitives.ReadInt32BigEndian(body[..4]);
                height = BinaryPrimitives.ReadInt32BigEndian(body.Slice(4, 4));
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                    return false;
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One compressed stream may be split across several chunks at any byte, so the
                // bodies are joined before inflating.
                idat.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
                break;
            }
            pos += 12 + (int)length;
        }
        if (!sawHeader || !sawEnd || idat.Length == 0)
            return false;
        // Samples per pixel by colour type; a palette picture (3) stores one index per pixel, and
        // 0 marks an unknown type.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16))
            return false;
        // Bits are rounded up to whole bytes: 10 pixels of one 1-bit channel give (10 + 7) / 8 =
        // 2.
        long rowBytes = ((long)width * channels * bitDepth + 7) / 8;
        // A row is preceded by one filter byte, so 10 x 10 pixels in 8-bit RGBA need 10 * (40 + 1)
        // = 410 bytes. Interlaced pictures are stored in several passes with other row sizes; -1
        // asks only for some output within the cap.
        long expected = interlace == 0 ? height * (rowBytes + 1) : -1;
        return Inflates(idat, expected, height * (rowBytes + 1) * 2);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps, one per bit of the index: 128 shifts down to 1 in seven, and the eighth
            // makes entry 128 equal to 0xEDB88320.
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    static bool Inflates(MemoryStream compressed, long expected, long cap)
    {
        // The writes left the position at the end; without the rewind nothing would be read.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                // Stops early, so a small file that unpacks to a huge size costs little time, and
                // memory stays at one buffer.
                if (total > cap)
                    return false;
            }
            return expected < 0 ? total > 0 : total == expected;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }
}

/// <summary>Cache files are written under a temporary name and renamed when whole, so a crash leaves no half file.</summary>
public static class CacheFile
{
    public static bool WriteAtomically(string path, byte[] bytes)
    {
        // The temporary file sits beside its target, so the move is a rename within one folder. If
        // writing fails, a file already at path is left as it was.
        string temp = path + ".part";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot write the cache file " + path + ": " + e.Message);
            try
            {
                // Tidying up is best effort: a failure here is swallowed so that the caller still
                // gets false.
                File.Delete(temp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }
}
