/*
 * Turns three lists of emoji into drawing callbacks, one per face, which paint a picture with a
 * halo and a drop shadow into a given rectangle. Make checks a whole list against the emoji font,
 * then binds each entry and the theme's tint to Face, which leaves the fitting to Gfx.Emoji.
 */
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>The picture themes drawn from Noto Color Emoji: one large picture per face, chosen for distinct outlines.</summary>
internal static class EmojiFaces
{
    public static readonly string[] CharacterSet =
    [
        "🐶", "🐱", "🐭", "🐰", "🦊", "🐻", "🐼", "🦓", "🐯", "🦁", "🐮", "🐷",
        "🐸", "🐵", "🐔", "🐧", "🦉", "🐢", "🐙", "🦀", "🐳", "🦋", "🐝", "🐌",
        "🐞", "🦄", "🦖", "🐘", "🦒", "🦔", "👻", "🦜", "🐬", "🦩", "🤖", "🦦",
    ];

    public static readonly string[] FruitSet =
    [
        "🍎", "🍐", "🍊", "🍋", "🍌", "🍉", "🍇", "🍓", "🫐", "🍒", "🍹", "🥭",
        "🍍", "🥥", "🥝", "🫘", "🥑", "🍆", "🥕", "🌽", "🌶", "🥦", "🍄", "🥜",
        "🌰", "🧄", "🥒", "🥬", "🫒", "🍠", "🫛", "🫚", "🍈", "🧅", "🥔", "🫑",
    ];

    public static readonly string[] SushiSet =
    [
        "🍣", "🍱", "🍙", "🍚", "🍘", "🍥", "🍢", "🍡", "🍜", "🍛", "🍤", "🥟",
        "🍵", "🍶", "🍧", "🥢", "🦐", "🦑", "🐙", "🦀", "🐟", "🐡", "🦪", "🍲",
        "🥡", "🍠", "🫖", "🥚", "🍳", "🍮", "🍨", "🦞", "🫛", "🍄", "🌰", "🍋",
    ];

    public static IReadOnlyList<Action<SKCanvas, SKRect>> Character() => Make(CharacterSet, Tiles.Character.Back);
    public static IReadOnlyList<Action<SKCanvas, SKRect>> Fruit() => Make(FruitSet, Tiles.Fruit.Back);
    public static IReadOnlyList<Action<SKCanvas, SKRect>> Sushi() => Make(SushiSet, Tiles.Sushi.Back);

    private static List<Action<SKCanvas, SKRect>> Make(string[] set, SKColor tint)
    {
        // Checks the whole set before any callback exists, so a missing glyph stops the run here
        // and not halfway through drawing. The selector is stripped just as Gfx.Emoji strips it,
        // so the text tested is the text drawn.
        foreach (var e in set)
            if (!HasGlyph(EmojiFace, e.Replace("\uFE0F", "", StringComparison.Ordinal)))
                throw new InvalidOperationException($"emoji font lacks {e}");
        return set.Select(e => (Action<SKCanvas, SKRect>)((c, b) => Face(c, b, e, tint))).ToList();
    }

    public static void Face(SKCanvas c, SKRect b, string e, SKColor tint)
    {
        // A faint halo in the theme colour ties the pictures to their tile backs.
        using (var halo = Radial(new SKPoint(b.MidX, b.MidY), b.Width * 0.62f, tint.WithAlpha(34), tint.WithAlpha(0)))
            c.DrawCircle(b.MidX, b.MidY, b.Width * 0.62f, halo);
        // The filter acts on the whole layer when Restore merges it, so the shadow follows the
        // picture's outline. The halo is already on the canvas and casts none.
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(-3, 4, 3, 3, new SKColor(40, 20, 0, 70)) };
        c.SaveLayer(shadow);
        // A 100 x 140 face leaves the picture a box of 94 x 84.
        Gfx.Emoji(c, e, b.MidX, b.MidY, b.Width - 6, b.Height - 56);
        c.Restore();
    }
}
