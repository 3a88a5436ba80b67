using System.Collections.Concurrent;

namespace GameEngine;

/// <summary>
/// Packaged resources under one root folder, addressed by resource paths with forward slashes and, as a rule,
/// without extension ("Level/normal/level" is Level/normal/level.txt). A path that is missing gives one log line
/// and the empty answer (null, or an empty array).
/// </summary>
public sealed class ResourceLibrary
{
    public static readonly string[] TextExtensions = [".txt", ".json", ".bytes"];
    public static readonly string[] PictureExtensions = [".png"];
    public static readonly string[] SoundExtensions = [".mp3", ".wav"];
    private static readonly string[] AnyExtensions = [.. TextExtensions, .. PictureExtensions, .. SoundExtensions];

    private readonly ConcurrentDictionary<string, Picture> _pictures = new(StringComparer.Ordinal);

    public ResourceLibrary(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>
    /// The file a resource path names: the exact name if such a file exists, else the name with the first of
    /// <paramref name="extensions"/> that exists. Null when none exists or the path leaves the root.
    /// </summary>
    public string? ResolveFile(string? path, IReadOnlyList<string> extensions)
    {
        var full = ToFullPath(path);
        if (full is null)
            return null;
        if (File.Exists(full))
            return full;
        foreach (var ext in extensions)
        {
            var candidate = full + ext;
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public string? ResolveFolder(string? path)
    {
        var full = ToFullPath(path);
        return full is not null && Directory.Exists(full) ? full : null;
    }

    public bool Exists(string? path) =>
        ResolveFile(path, AnyExtensions) is not null
        || ResolveFolder(path) is not null;

    /// <summary>The text of a resource (UTF-8, byte-order mark dropped), or null with one log line.</summary>
    public string? LoadText(string? path) => Read(path, TextExtensions, "text", File.ReadAllText);

    /// <summary>The bytes of a resource (exact name, or with a text, picture or sound extension), or null with one log line.</summary>
    public byte[]? LoadBytes(string? path) => Read(path, AnyExtensions, "file", File.ReadAllBytes);

    private T? Read<T>(string? path, string[] extensions, string what, Func<string, T> read) where T : class
    {
        var file = ResolveFile(path, extensions);
        if (file is null)
        {
            Log.Warning("Resources: " + what + " not found: " + path);
            return null;
        }
        try
        {
            return read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Resources: cannot read " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The sound file a path names (exact, .mp3 or .wav), or null with one log line.</summary>
    public string? ResolveSound(string? path)
    {
        var file = ResolveFile(path, SoundExtensions);
        if (file is null)
            Log.Warning("Resources: sound not found: " + path);
        return file;
    }

    /// <summary>One picture, or null with one log line. The same path gives the same handle.</summary>
    public Picture? LoadPicture(string? path)
    {
        var file = ResolveFile(path, PictureExtensions);
        if (file is null)
        {
            Log.Warning("Resources: picture not found: " + path);
            return null;
        }
        var picture = PictureFor(file, out var error);
        if (picture is null)
            Log.Error("Resources: not a PNG picture: " + path + " (" + error + ")");
        return picture;
    }

    /// <summary>
    /// Every PNG directly in a folder, in natural order of the file names ("2" before "10"). Only the headers
    /// are read. A missing folder gives an empty array and one log line; a file that is no PNG is left out with one.
    /// </summary>
    public Picture[] LoadAllPictures(string? folder)
    {
        var dir = ResolveFolder(folder);
        if (dir is null)
        {
            Log.Warning("Resources: picture folder not found: " + folder);
            return [];
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(dir, "*.png", SearchOption.TopDirectoryOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Resources: cannot list " + folder + ": " + e.Message);
            return [];
        }
        // Directory listings come in no fixed order; sort by name without extension.
        var names = Array.ConvertAll(files, f => Path.GetFileNameWithoutExtension(f));
        Array.Sort(names, files, NaturalComparer.Instance);
        // Opening the files dominates a first listing; spread it over the cores for big folders.
        var pictures = new Picture?[files.Length];
        var errors = new string[files.Length];
        if (files.Length >= 64)
            Parallel.For(0, files.Length, i => pictures[i] = PictureFor(files[i], out errors[i]));
        else
            for (var i = 0; i < files.Length; i++)
                pictures[i] = PictureFor(files[i], out errors[i]);
        var result = new List<Picture>(files.Length);
        for (var i = 0; i < files.Length; i++)
        {
            if (pictures[i] is { } picture)
                result.Add(picture);
            else
                Log.Error("Resources: not a PNG picture: " + ToResourcePath(files[i]) + " (" + errors[i] + ")");
        }
        return [.. result];
    }

    private Picture? PictureFor(string file, out string error)
    {
        error = string.Empty;
        if (_pictures.TryGetValue(file, out var cached))
            return cached;
        if (!Picture.TryReadPngSize(file, out var w, out var h))
        {
            error = "bad header";
            return null;
        }
        var resourcePath = ToResourcePath(file);
        var ext = Path.GetExtension(resourcePath);
        if (ext.Equals(".png", StringComparison.OrdinalIgnoreCase))
            resourcePath = resourcePath[..^ext.Length];
        return _pictures.GetOrAdd(file, new Picture(resourcePath, w, h, file));
    }

    private string ToResourcePath(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

    private string? ToFullPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var rel = path.Replace('\\', '/').TrimStart('/');
        if (Path.IsPathRooted(rel))
            return null;
        var segments = rel.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0 || segments.Any(s => s == ".." || s == "."))
            return null;
        return Path.Combine([Root, .. segments]);
    }
}

/// <summary>The game's packaged resources (see <see cref="ResourceLibrary"/>), under a settable <see cref="Root"/>.</summary>
public static class Resources
{
    private static ResourceLibrary? _library;

    /// <summary>
    /// The assets folder: by default "assets" beside the executable, or, for a program run from a source
    /// checkout (tests, tools), the first "assets" folder found walking up from the executable.
    /// </summary>
    public static string Root
    {
        get => Library.Root;
        set => _library = new ResourceLibrary(value);
    }

    public static ResourceLibrary Library
    {
        get => _library ??= new ResourceLibrary(DefaultRoot());
        set => _library = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string DefaultRoot() => FindAssets(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The first "assets" folder in <paramref name="start"/> or above it; null when there is none.</summary>
    public static string? FindAssets(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public static string? LoadText(string? path) => Library.LoadText(path);

    public static byte[]? LoadBytes(string? path) => Library.LoadBytes(path);

    public static Picture? LoadPicture(string? path) => Library.LoadPicture(path);

    public static Picture[] LoadAllPictures(string? folder) => Library.LoadAllPictures(folder);

    public static string? ResolveSound(string? path) => Library.ResolveSound(path);

    public static bool Exists(string? path) => Library.Exists(path);
}
