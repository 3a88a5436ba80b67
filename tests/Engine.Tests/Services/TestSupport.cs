/*
 * Provides the groundwork the service tests share: a collection that keeps tests of global state
 * from running beside others, and a throwaway folder for tests that need real files. A TempFolder
 * creates its directory on construction, and its write methods resolve relative names through
 * File, create missing parent folders and return the full path. Its owner must dispose it to
 * remove the tree.
 */
using System.Buffers.Binary;

namespace GameEngine.Tests.Services;

/// <summary>Tests that change process-wide settings (log switch, shared random, audio facade) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Engine services global state";
}

/// <summary>A fresh folder under the system temp folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mt-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    public string Write(string relative, string text)
    {
        var file = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, text);
        return file;
    }

    public string Write(string relative, byte[] bytes)
    {
        var file = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>The signature and header chunk of a PNG: all that listing a folder reads.</summary>
    public string WritePng(string relative, int width, int height)
    {
        // 33 bytes are 8 of signature, 4 of chunk length, 4 of chunk type, 13 of IHDR data (the
        // length written at offset 8) and 4 of checksum. The last seven bytes stay zero.
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return Write(relative, bytes);
    }

    public void Dispose()
    {
        // Clean-up is best effort: a folder that is already gone or still in use must not fail a
        // test that has passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
