using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The tile pictures of the five themes, by theme id, loaded once from "Mahjongs/" + the theme's folder.
/// A theme folder without pictures is drawn as plain tinted tiles with a number, so a board always shows.
/// </summary>
public static class TileThemes
{
    public static readonly string[] Folders = { "Mahjong_Classic0", "Mahjong_Character", "Mahjong_Fruit", "Mahjong_Sushi", "Mahjong_Tamberlo" };
    public static readonly string[] Names = { "Classic", "Character", "Fruit", "Sushi", "Tamberlo" };

    /// <summary>Suits a plain tinted theme tells apart.</summary>
    public const int PlainSuitCount = 36;

    static List<Picture[]>? _skins;

    /// <summary>True once the pictures are loaded or handed over.</summary>
    internal static bool IsLoaded => _skins is not null;

    /// <summary>Every theme's pictures in theme id order; the app controller may hand over its own list.</summary>
    public static List<Picture[]> mSkins
    {
        get => _skins ??= Folders.Select(f => Resources.LoadAllPictures("Mahjongs/" + f)).ToList();
        set => _skins = value;
    }

    public static int CurrentThemeId => DataTheme.Instance.GetCurrentThemeId();

    /// <summary>The current theme's pictures; empty when its folder holds none.</summary>
    public static Picture[] Current
    {
        get
        {
            List<Picture[]> skins = mSkins;
            int id = CurrentThemeId;
            return id >= 0 && id < skins.Count ? skins[id] : Array.Empty<Picture>();
        }
    }

    /// <summary>The picture count suits wrap by: the theme's pictures, or the plain tints.</summary>
    public static int CurrentCount
    {
        get
        {
            int n = Current.Length;
            return n > 0 ? n : PlainSuitCount;
        }
    }

    /// <summary>A plain tile's colour for a suit: hues around the wheel, three brightness bands.</summary>
    public static Color PlainColor(int suit)
    {
        float hue = (suit * 0.61803398875f) % 1f;
        float value = 0.95f - (suit % 3) * 0.18f;
        return FromHsv(hue, 0.55f, value);
    }

    static Color FromHsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6f), f = h * 6f - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }
}
