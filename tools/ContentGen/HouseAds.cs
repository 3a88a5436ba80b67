/*
 * Draws the advert pictures of a few games and writes the JSON files that list them. Write fills
 * the HouseAds folder under the assets, and WriteServices fills the ads and remote_config folders
 * of a services host. Both empty their picture folders first, render the pictures through
 * Gfx.RenderTo and write the JSON that names them afterwards. Banner and Card share Backdrop and
 * PlayButton, and frame number 0 stands for a still picture while higher numbers animate.
 */
using System.Text.Json;
using SkiaSharp;
using static MahjongTamberlo.ContentGen.Gfx;

namespace MahjongTamberlo.ContentGen;

/// <summary>
/// Adverts for the maker's other games, served by the house ad network: a banner strip (720 x 100 units), a
/// full-screen interstitial card and a rewarded card in animation frames, drawn at 2x. The same art, in the
/// campaign file's form (icons and portrait pictures), fills the example services host folder.
/// </summary>
internal static class HouseAds
{
    /// <summary>
    /// Top, Bottom and Accent are 0xRRGGBB values for Gfx.C. Emoji[0] is the icon and hero picture,
    /// entries 1 to 3 circle the hero on a card, and the whole array feeds the scatter, so at least
    /// four entries are needed.
    /// </summary>
    public sealed record Game(string Key, string Id, string Title, string Tagline, uint Top, uint Bottom, uint Accent, string[] Emoji);

    /// <summary>
    /// The order carries meaning: Write makes rewarded cards for the first two games, and
    /// WriteServices takes the game at index 2 for its adverts. Moving or inserting an entry
    /// changes which pictures are made.
    /// </summary>
    public static readonly Game[] Games =
    [
        new("solitaire", "com.tamberlo.solitaire", "Tamberlo Solitaire", "Classic patience, fresh every day", 0x1E7A4C, 0x0B3B24, 0xF2B33D, ["🃏", "♠️", "♥️", "♣️", "♦️"]),
        new("wordgarden", "com.tamberlo.wordgarden", "Word Garden", "Grow a garden one word at a time", 0x7A4FC2, 0x2E1A5C, 0x9BE15D, ["🌻", "🌷", "🌼", "🐝", "🌱"]),
        new("bubblereef", "com.tamberlo.bubblereef", "Bubble Reef", "Pop bubbles, save the reef fish", 0x1F8FD6, 0x0A2E66, 0xFF8A5C, ["🐠", "🐡", "🫧", "🐚", "🐙"]),
    ];

    /// <summary>Frames of a rewarded card; the ad shows one every half second.</summary>
    public const int RewardedFrames = 6;

    static string Link(Game g) => "https://games.tamberlo.example/" + g.Key;

    public static void Write(string assets)
    {
        string dir = Path.Combine(assets, "HouseAds");
        // Removes the files of earlier runs, so pictures of a dropped or renamed game do not
        // linger. Subfolders are left alone, and a missing folder is created later by SavePng.
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        var creatives = new List<object>();
        foreach (var g in Games)
        {
            RenderTo(Path.Combine(dir, $"banner_{g.Key}.png"), 1440, 200, c => Banner(c, g));
            RenderTo(Path.Combine(dir, $"inter_{g.Key}.png"), 720, 1280, c => Card(c, g, 720, 1280, 0));
            creatives.Add(Creative(g, "banner", [$"banner_{g.Key}.png"]));
            creatives.Add(Creative(g, "interstitial", [$"inter_{g.Key}.png"]));
        }
        foreach (var g in Games.Take(2))
        {
            var frames = new List<string>();
            for (int f = 0; f < RewardedFrames; f++)
            {
                string name = $"rewarded_{g.Key}_{f}.png";
                int frame = f;
                // Files count from 0 to 5 but Card receives 1 to 6, because 0 would switch the
                // animation off.
                RenderTo(Path.Combine(dir, name), 720, 1080, c => Card(c, g, 720, 1080, frame + 1));
                frames.Add(name);
            }
            creatives.Add(Creative(g, "rewarded", frames.ToArray()));
        }
        // Written after the pictures, so a failed render leaves no manifest naming files that were
        // never made.
        WriteJson(Path.Combine(dir, "manifest.json"), Manifest(creatives, fill: 0.9));
    }

    /// <summary>The example services host: the ad manifest with its own creatives, and the campaign file with its pictures.</summary>
    public static void WriteServices(string services)
    {
        string ads = Path.Combine(services, "ads");
        if (Directory.Exists(ads))
            foreach (var f in Directory.GetFiles(ads)) File.Delete(f);
        Game reef = Games[2];
        var frames = new List<string>();
        for (int f = 0; f < RewardedFrames; f++)
        {
            string name = $"rewarded_{reef.Key}_{f}.png";
            int frame = f;
            // Numbered as in Write: file names start at 0, animation frames at 1.
            RenderTo(Path.Combine(ads, name), 720, 1080, c => Card(c, reef, 720, 1080, frame + 1));
            frames.Add(name);
        }
        RenderTo(Path.Combine(ads, $"banner_{reef.Key}.png"), 1440, 200, c => Banner(c, reef));
        RenderTo(Path.Combine(ads, $"inter_{reef.Key}.png"), 720, 1280, c => Card(c, reef, 720, 1280, 0));
        WriteJson(Path.Combine(ads, "manifest.json"), Manifest(
        [
            Creative(reef, "banner", [$"banner_{reef.Key}.png"]),
            Creative(reef, "interstitial", [$"inter_{reef.Key}.png"]),
            Creative(reef, "rewarded", frames.ToArray()),
        ], fill: 0.95));

        string rc = Path.Combine(services, "remote_config");
        // Only the two picture folders are emptied; the configuration file needs no deletion
        // because WriteJson overwrites it.
        foreach (var sub in new[] { "icon", "pic" })
        {
            string d = Path.Combine(rc, sub);
            if (Directory.Exists(d))
                foreach (var f in Directory.GetFiles(d)) File.Delete(f);
        }
        var icons = new List<string>();
        var apps = new List<object>();
        foreach (var g in Games)
        {
            RenderTo(Path.Combine(rc, "icon", $"icon_{g.Key}.png"), 256, 256, c => Icon(c, g, 256));
            RenderTo(Path.Combine(rc, "pic", $"pic_{g.Key}.png"), 720, 1280, c => Card(c, g, 720, 1280, 0));
            // File name, number and app id are joined by commas, so a comma in Key or Id would add
            // a field.
            icons.Add($"icon_{g.Key}.png,1,{g.Id}");
            apps.Add(new Dictionary<string, object>
            {
                ["portrait_pic"] = new[] { $"pic_{g.Key}.png,1" },
                ["url"] = Link(g),
                ["priority"] = 1,
                ["id"] = g.Id,
                ["title"] = g.Title,
                ["desc"] = g.Tagline,
                ["reward"] = 0,
            });
        }
        WriteJson(Path.Combine(rc, "conf", "normal.conf"), new Dictionary<string, object> { ["icon"] = icons, ["app"] = apps });
    }

    /// <summary>
    /// Describes one unit per format. All three share the fill value given by the caller, and they
    /// differ in ecpm and in the extra timing entry.
    /// </summary>
    static Dictionary<string, object> Manifest(List<object> creatives, double fill) => new Dictionary<string, object>
    {
        ["network"] = "house",
        ["consent_applies"] = false,
        ["units"] = new Dictionary<string, object>
        {
            ["house-banner"] = Unit("banner", fill, 0.4),
            ["house-interstitial"] = Unit("interstitial", fill, 6.0, ("close_after", 3)),
            ["house-rewarded"] = Unit("rewarded", fill, 12.0, ("duration", 15)),
        },
        ["creatives"] = creatives,
    };

    /// <summary>
    /// Extras go in last through the indexer, so one named like a standard key replaces that value
    /// instead of throwing.
    /// </summary>
    static Dictionary<string, object> Unit(string format, double fill, double ecpm, params (string Key, double Value)[] extra)
    {
        var d = new Dictionary<string, object> { ["format"] = format, ["fill"] = fill, ["latency_min"] = 0.2, ["latency_max"] = 1.5, ["ecpm"] = ecpm };
        foreach (var (k, v) in extra) d[k] = v;
        return d;
    }

    /// <summary>
    /// The id joins key and format, as in "solitaire-banner", and stays unique while a manifest
    /// holds one creative per game and format. Rewarded creatives list their pictures in frame
    /// order; the others have one.
    /// </summary>
    static Dictionary<string, object> Creative(Game g, string format, string[] pictures) => new Dictionary<string, object>
    {
        ["id"] = g.Key + "-" + format,
        ["format"] = format,
        ["title"] = g.Title,
        ["url"] = Link(g),
        ["pictures"] = pictures,
    };

    /// <summary>
    /// The relaxed encoder keeps characters such as the ampersand and apostrophe readable, where
    /// the default one writes escape codes.
    /// </summary>
    static readonly JsonSerializerOptions JsonFormat = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static void WriteJson(string path, object value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var json = JsonSerializer.Serialize(value, JsonFormat);
        // Indented output follows the platform's line ending, so it is brought to a plain newline
        // to give the same bytes everywhere.
        File.WriteAllText(path, json.Replace("\r\n", "\n", StringComparison.Ordinal) + "\n");
    }

    /// <summary>
    /// Paints the gradient and the scattered emoji behind banners and cards. The generator is
    /// seeded afresh on each call, so the frames of one card repeat the same scatter and only the
    /// drift differs.
    /// </summary>
    static void Backdrop(SKCanvas c, Game g, float w, float h, int frame)
    {
        using (var bg = Vertical(new SKRect(0, 0, w, h), C(g.Top), C(g.Bottom)))
            c.DrawRect(0, 0, w, h, bg);
        // A soft scatter of the game's pictures; in a rewarded card they drift upwards frame by frame.
        var rng = new Rng(0xAD5u + (uint)g.Key.Length * 977u);
        // The count follows the area: a 1440 x 200 banner gets 11 pictures, a 720 x 1280 card 35
        // and a 720 x 1080 card 29.
        int n = (int)(w * h / 26000);
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(0, w), y = rng.Range(0, h), s = rng.Range(0.05f, 0.11f) * Math.Min(w, h);
            string e = g.Emoji[rng.Int(g.Emoji.Length)];
            // A still picture skips this random draw, while each animated frame makes it, even
            // frame 1 whose drift is zero. That keeps the sequence equal across frames. On a card
            // 1080 high, frame 3 moves pictures up by 43.2 to 100.8 pixels.
            float drift = frame == 0 ? 0 : (frame - 1) * h / 30f * rng.Range(0.6f, 1.4f);
            // The remainder keeps the sign of a negative number, so h is added and the remainder
            // taken again. With y 30, drift 100 and h 1080, -70 becomes 1010 and the picture
            // re-enters at the bottom.
            float yy = ((y - drift) % h + h) % h;
            c.Save();
            // Gfx.Emoji takes no opacity, so the fading comes from the layer's paint. Save and
            // SaveLayer each need their own Restore below.
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha(70) };
            c.SaveLayer(layer);
            Emoji(c, e, x, yy, s, s);
            c.Restore();
            c.Restore();
        }
    }

    /// <summary>
    /// Positions are fixed pixels for a 1440 x 200 canvas, the size both callers pass to RenderTo.
    /// </summary>
    static void Banner(SKCanvas c, Game g)
    {
        const float w = 1440, h = 200;
        Backdrop(c, g, w, h, 0);
        using (var shade = Fill(SKColors.Black.WithAlpha(60)))
            c.DrawRect(0, 0, w, h, shade);
        Icon(c, g, 160, 20, 20);
        using var white = Fill(SKColors.White);
        using var soft = Fill(SKColors.White.WithAlpha(210));
        using (var font = new SKFont(SansBlack, 62) { Edging = SKFontEdging.Antialias })
            c.DrawText(g.Title, 210, 96, SKTextAlign.Left, font, white);
        using (var font = new SKFont(Sans, 36) { Edging = SKFontEdging.Antialias })
            c.DrawText(g.Tagline, 212, 150, SKTextAlign.Left, font, soft);
        PlayButton(c, g, new SKRect(1150, 46, 1410, 154), "PLAY");
    }

    static void Card(SKCanvas c, Game g, float w, float h, int frame)
    {
        Backdrop(c, g, w, h, frame);
        float heroY = h * 0.36f;
        // The hero picture bobs and turns a little from frame to frame.
        float bob = frame == 0 ? 0 : MathF.Sin(frame / (float)RewardedFrames * MathF.Tau) * 24;
        using (var glow = Radial(new SKPoint(w / 2, heroY), w * 0.42f, C(g.Accent, 140), C(g.Accent, 0)))
            c.DrawCircle(w / 2, heroY, w * 0.42f, glow);
        c.Save();
        // The angle is a quarter of the bob, about the picture's own centre, so it tilts in place.
        // In frame 1 the bob is 24 * sin 60° = 20.8 pixels and the tilt 5.2 degrees; frames 3 and
        // 6 stand level.
        c.RotateDegrees(frame == 0 ? 0 : bob / 4, w / 2, heroY + bob);
        Emoji(c, g.Emoji[0], w / 2, heroY + bob, w * 0.46f, w * 0.46f);
        c.Restore();
        // Three small pictures sit a third of a turn apart on an ellipse wider than it is high,
        // and each frame advances them by half a radian. The upper limit is fixed, so a fifth
        // emoji appears only in the scatter.
        for (int i = 1; i < 4; i++)
        {
            float a = i / 3f * MathF.Tau + frame * 0.5f;
            Emoji(c, g.Emoji[i], w / 2 + MathF.Cos(a) * w * 0.33f, heroY + MathF.Sin(a) * w * 0.22f, w * 0.15f, w * 0.15f);
        }
        using var white = Fill(SKColors.White);
        using var soft = Fill(SKColors.White.WithAlpha(215));
        // TextFit shrinks a long title to the card: at width 720 it gets at most 619 pixels.
        TextFit(c, g.Title, SansBlack, w / 2, h * 0.67f, w * 0.86f, h * 0.075f, white);
        TextFit(c, g.Tagline, Sans, w / 2, h * 0.745f, w * 0.8f, h * 0.032f, soft);
        PlayButton(c, g, SKRect.Create(w / 2 - 200, h * 0.8f, 400, h * 0.085f), "PLAY FREE");
    }

    static void PlayButton(SKCanvas c, Game g, SKRect r, string text)
    {
        // The shadow is the same pill 8 pixels lower and must be painted first, or it would cover
        // the face. Half the height as corner radius gives the round ends.
        using (var shadow = Fill(SKColors.Black.WithAlpha(70)))
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 8, r.Right, r.Bottom + 8), r.Height / 2, r.Height / 2, shadow);
        using (var face = Vertical(r, Lighter(C(g.Accent), 0.25f), Darker(C(g.Accent), 0.1f)))
            c.DrawRoundRect(r, r.Height / 2, r.Height / 2, face);
        using var ink = Fill(Darker(C(g.Bottom), 0.2f));
        TextFit(c, text, SansBlack, r.MidX, r.MidY, r.Width * 0.7f, r.Height * 0.42f, ink);
    }

    static void Icon(SKCanvas c, Game g, float size, float x = 0, float y = 0)
    {
        var r = SKRect.Create(x, y, size, size);
        using (var face = Vertical(r, Lighter(C(g.Top), 0.15f), C(g.Bottom)))
            c.DrawRoundRect(r, size * 0.22f, size * 0.22f, face);
        // The rim is 3% wide and centred 3% inside the edge. At size 256 it covers the band from
        // 3.84 to 11.52 pixels in, leaving a strip of the face outside it.
        using (var rim = Stroke(SKColors.White.WithAlpha(180), size * 0.03f))
            c.DrawRoundRect(SKRect.Inflate(r, -size * 0.03f, -size * 0.03f), size * 0.2f, size * 0.2f, rim);
        Emoji(c, g.Emoji[0], r.MidX, r.MidY, size * 0.66f, size * 0.66f);
    }
}
