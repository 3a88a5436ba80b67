using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameEngine.Sdl;

/// <summary>
/// The desktop window's own memory (size and position between runs), kept in "window.json" beside the
/// preferences store so that the store's keys stay the game's alone.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";

    /// <summary>No display is wider or taller than this (in points); a larger remembered size is nonsense.</summary>
    public const int MaxSide = 8192;

    [JsonPropertyName("x")] public int? X { get; set; }
    [JsonPropertyName("y")] public int? Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }

    /// <summary>Reads the file; null when it is missing, unreadable or holds nonsense (a window size must be sane).</summary>
    public static WindowSettings? Load(string dataDir, int minWidth, int minHeight, int maxSide = MaxSide)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var s = JsonSerializer.Deserialize(File.ReadAllText(path), WindowSettingsJson.Default.WindowSettings);
            if (s is null) return null;
            if (s.Width < minWidth || s.Height < minHeight || s.Width > maxSide || s.Height > maxSide) return null;
            if (s.X is { } x && Math.Abs(x) > maxSide * 4) s.X = null;
            if (s.Y is { } y && Math.Abs(y) > maxSide * 4) s.Y = null;
            if (s.X is null || s.Y is null) { s.X = null; s.Y = null; }
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes through a temporary file and a rename, so a crash never leaves half a file; a write that fails
    /// (a full disk) removes its temporary file.
    /// </summary>
    public bool Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(tmp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }
}

/// <summary>Where a window goes on a display: its size capped to the usable area, its rectangle inside it.</summary>
public static class WindowPlacement
{
    /// <summary>Room kept above the window for its title bar, which lies outside the rectangle SDL places.</summary>
    public const int TitleBar = 32;

    public static (int? X, int? Y, int Width, int Height) Fit(int? x, int? y, int width, int height,
        (int X, int Y, int W, int H) usable, int minWidth, int minHeight)
    {
        int w = Math.Max(minWidth, Math.Min(width, usable.W));
        int h = Math.Max(minHeight, Math.Min(height, usable.H - TitleBar));
        if (x is not { } px || y is not { } py) return (null, null, w, h);
        int nx = Math.Max(usable.X, Math.Min(px, usable.X + usable.W - w));
        int ny = Math.Max(usable.Y + TitleBar, Math.Min(py, usable.Y + usable.H - h));
        return (nx, ny, w, h);
    }
}

[JsonSerializable(typeof(WindowSettings))]
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
