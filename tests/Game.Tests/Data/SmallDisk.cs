using System.Diagnostics;

namespace MahjongTamberlo.Game.Tests;

/// <summary>
/// A small file system of its own (tmpfs) to fill up: mounting one takes root, which CI has. Where it cannot be
/// mounted the tests that need it are skipped, with the reason.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    private readonly string _filler;

    private SmallDisk(string path)
    {
        Path = path;
        _filler = System.IO.Path.Combine(path, "filler");
    }

    public string Path { get; }

    /// <summary>Null when a small disk can be mounted here, else why not.</summary>
    public static string? WhyNot => Unavailable.Value;

    public static SmallDisk Mount(string size)
    {
        var path = Directory.CreateTempSubdirectory("mt-disk-").FullName;
        Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", path));
        return new SmallDisk(path);
    }

    /// <summary>Takes every free byte: a filler file grows until the disk says it is full.</summary>
    public void Fill()
    {
        using var filler = new FileStream(_filler, FileMode.Create, FileAccess.Write);
        var chunk = new byte[4096];
        try
        {
            while (true)
                filler.Write(chunk);
        }
        catch (IOException)
        {
        }
        try
        {
            filler.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(_filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "a small tmpfs disk needs Linux";
        if (Environment.UserName != "root")
            return "mounting a small tmpfs disk needs root";
        var path = Directory.CreateTempSubdirectory("mt-disk-probe-").FullName;
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path) != 0)
                return "tmpfs cannot be mounted here (no CAP_SYS_ADMIN?)";
            Run("umount", path);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "no mount command: " + e.Message;
        }
        finally
        {
            Directory.Delete(path);
        }
    }

    private static int Run(string command, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(command, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyNot is { } why)
            Skip = why;
    }
}
