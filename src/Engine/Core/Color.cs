/*
 * Holds a colour as four floats and converts it to and from packed 32-bit RGBA and HTML-style
 * text. Hex text is widened to eight digits in TryParseHtml and then unpacked by FromRgba32, while
 * names map straight to colours. Construction, the operators and Lerp do not clamp, so channels
 * outside 0..1 persist until ToRgba32 limits them.
 */
using System.Globalization;

namespace GameEngine;

/// <summary>An RGBA colour, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled along with the colour, so multiplying by 0.5 also halves the opacity; chain
    /// WithAlpha to keep it.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    /// <summary>
    /// t is not limited to 0..1; values beyond that range extrapolate past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Red sits in the top byte and alpha in the lowest: 0xFF000080 gives R = 1 and A = 128/255.
    /// </summary>
    public static Color FromRgba32(uint rgba) =>
        new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    public uint ToRgba32()
    {
        // Clamping first keeps the result within 0..255, so the shifted bytes cannot overlap; 0.5
        // becomes 127.5 and rounds to 128.
        static uint Byte(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return (Byte(R) << 24) | (Byte(G) << 16) | (Byte(B) << 8) | Byte(A);
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is required) or a few colour names.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set before any return, so a failed parse leaves white.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#')
        {
            switch (text.ToLowerInvariant())
            {
                case "white": color = White; return true;
                case "black": color = Black; return true;
                case "red": color = Red; return true;
                // Half green as in HTML, so it does not equal the Green field.
                case "green": color = new Color(0, 0.5f, 0, 1); return true;
                case "blue": color = Blue; return true;
                case "yellow": color = new Color(1, 1, 0, 1); return true;
                case "grey":
                case "gray": color = Gray; return true;
                case "orange": color = new Color(1, 0.64705884f, 0, 1); return true;
                case "clear": color = Clear; return true;
                default: return false;
            }
        }
        var hex = text.AsSpan(1);
        // A lone '#', a sign, a space or a value over 32 bits fails here; wrong digit counts that
        // still parse fail in the switch.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            // "#F80" parses to 0xF80 and becomes 0xFF8800FF, with opaque alpha added.
            case 3: v = (Expand4(v >> 8) << 24) | (Expand4(v >> 4) << 16) | (Expand4(v) << 8) | 0xFF; break;
            case 4: v = (Expand4(v >> 12) << 24) | (Expand4(v >> 8) << 16) | (Expand4(v >> 4) << 8) | Expand4(v); break;
            case 6: v = (v << 8) | 0xFF; break;
            case 8: break;
            default: return false;
        }
        color = FromRgba32(v);
        return true;

        // Keeps only the lowest hex digit and doubles it: 0xA * 17 = 0xAA.
        static uint Expand4(uint n) => (n & 0xF) * 17;
    }

    /// <summary>Parses an HTML colour; an unparsable text gives white.</summary>
    public static Color FromHtml(string text) => TryParseHtml(text, out var c) ? c : White;

    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
