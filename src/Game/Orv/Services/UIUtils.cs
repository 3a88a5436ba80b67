using System.Collections;
using System.Globalization;
using GameEngine;

namespace Orv;

public static class UIUtils
{
    // The colour names an HTML colour text may use, as the engine's parser knows them.
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0, 1),
        ["cyan"] = new Color(0, 1, 1, 1),
        ["blue"] = new Color(0, 0, 1, 1),
        ["darkblue"] = new Color(0, 0, 160 / 255f, 1),
        ["lightblue"] = new Color(173 / 255f, 216 / 255f, 230 / 255f, 1),
        ["purple"] = new Color(128 / 255f, 0, 128 / 255f, 1),
        ["yellow"] = new Color(1, 1, 0, 1),
        ["lime"] = new Color(0, 1, 0, 1),
        ["fuchsia"] = new Color(1, 0, 1, 1),
        ["magenta"] = new Color(1, 0, 1, 1),
        ["white"] = new Color(1, 1, 1, 1),
        ["silver"] = new Color(192 / 255f, 192 / 255f, 192 / 255f, 1),
        ["grey"] = new Color(128 / 255f, 128 / 255f, 128 / 255f, 1),
        ["gray"] = new Color(128 / 255f, 128 / 255f, 128 / 255f, 1),
        ["black"] = new Color(0, 0, 0, 1),
        ["orange"] = new Color(1, 165 / 255f, 0, 1),
        ["brown"] = new Color(165 / 255f, 42 / 255f, 42 / 255f, 1),
        ["maroon"] = new Color(128 / 255f, 0, 0, 1),
        ["green"] = new Color(0, 128 / 255f, 0, 1),
        ["olive"] = new Color(128 / 255f, 128 / 255f, 0, 1),
        ["navy"] = new Color(0, 0, 128 / 255f, 1),
        ["teal"] = new Color(0, 128 / 255f, 128 / 255f, 1),
        ["aqua"] = new Color(0, 1, 1, 1),
    };

    /// <summary>
    /// "#RRGGBB", "#RRGGBBAA" or a colour name to a colour. A text that does not parse gives opaque white, so
    /// whatever was meant to be tinted stays visible.
    /// </summary>
    public static Color ColorWithHtmlStr(string colorStr)
    {
        if (TryParse(colorStr, out var color))
            return color;
        OrvLog.Warning("Parse html color str : " + colorStr + " error!");
        return Color.White;
    }

    /// <summary>
    /// Puts a cached picture file on <paramref name="uiImage"/>. A file that is missing or no whole picture leaves
    /// the image empty with a debug line; <paramref name="finCallback"/> runs either way.
    /// </summary>
    public static void SetCachedTexture(Image uiImage, string textureLocalUrl, Callback? finCallback)
    {
        string path = textureLocalUrl.StartsWith("file:///", StringComparison.Ordinal) ? textureLocalUrl["file://".Length..] : textureLocalUrl;
        Picture? picture = path.Length > 0 && PngCheck.IsValidFile(path) ? Picture.LoadFile(path) : null;
        OrvLog.Debug("SetTexture error: " + (picture is null ? "not a picture" : "") + ", path: " + path);
        if (picture is not null)
        {
            uiImage.Picture = picture;
            uiImage.Color = Color.White;
        }
        finCallback?.Invoke();
    }

    private static bool TryParse(string? text, out Color color)
    {
        color = Color.White;
        if (text != null && Named.TryGetValue(text, out color))
            return true;
        color = Color.White;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        if (text.Length == 7)
            value = (value << 8) | 0xFF;
        color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// A routine: loads a cached picture file into <paramref name="uiImage"/> off the main thread, one frame at a
    /// time until it is read; <paramref name="finCallback"/> runs afterwards, also when the file could not be read.
    /// </summary>
    public static IEnumerator SetTexture(Image? uiImage, string textureLocalUrl, Callback? finCallback)
    {
        string url = textureLocalUrl.Contains("file:///", StringComparison.Ordinal) ? textureLocalUrl : "file:///" + textureLocalUrl.TrimStart('/');
        string path = new Uri(url).LocalPath;
        Task<Picture?> load = Task.Run(() => File.Exists(path) && PngCheck.IsValidFile(path) ? Picture.LoadFile(path) : null);
        while (!load.IsCompleted)
            yield return null;
        Picture? picture = load.IsCompletedSuccessfully ? CompletedTask.ResultOf(load) : null;
        string error = picture is null ? "Cannot read " + path : "";
        OrvLog.Debug("SetTexture error: " + error + ", url: " + url);
        if (picture is not null && uiImage is not null)
            uiImage.Picture = picture;
        finCallback?.Invoke();
    }

    /// <summary>Where the centre of <paramref name="from"/> lies in the anchored coordinates of <paramref name="to"/>.</summary>
    public static Vec2 SwitchToRectSpace(Node from, Node to)
    {
        Vec2 screen = from.LocalToScreen(from.Rect.Center);
        Vec2 local = to.ScreenToLocal(screen);
        return to.AnchoredPosition + local - to.Rect.Center;
    }
}
