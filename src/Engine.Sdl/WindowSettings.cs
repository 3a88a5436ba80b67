using System.Text.Json;
using System.Text.Json.Serialization;

namespace MahjongTamberlo.Engine.Sdl;

/// <summary>
/// The desktop window's own memory (size and position between runs), kept in "window.json" beside the
/// preferences store so that the store's keys stay the game's alone.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";

    [JsonPropertyName("x")] public int? X { get; set; }
    [JsonPropertyName("y")] public int? Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }

    /// <summary>Reads the file; null when it is missing, unreadable or holds nonsense (a window size must be sane).</summary>
    public static WindowSettings? Load(string dataDir, int minWidth, int minHeight, int maxSide = 16384)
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

    /// <summary>Writes through a temporary file and a rename, so a crash never leaves half a file.</summary>
    public bool Save(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            string path = Path.Combine(dataDir, FileName);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

[JsonSerializable(typeof(WindowSettings))]
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
