using System.Globalization;
using MahjongTamberlo.Engine;

namespace Orv;

public static class UIUtils
{
    /// <summary>
    /// "#RRGGBB" (and "#RRGGBBAA") to a colour. A text that does not parse gives opaque white, so whatever was
    /// meant to be tinted stays visible.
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
    public static void SetTexture(Image uiImage, string textureLocalUrl, Callback? finCallback)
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
        if (text == null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        if (text.Length == 7)
            value = (value << 8) | 0xFF;
        color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }
}
