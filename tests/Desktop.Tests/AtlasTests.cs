/*
 * Tests how texture space is shared out, from bare rectangles up to cached labels and pictures.
 * The packing tests need no window: they place random blocks with fixed seeds and compare each
 * block with the others in use. The label and picture tests open an offscreen SDL window, because
 * their caches are built on one, and read the caches' counters or texture coordinates to tell what
 * was drawn, reused or thrown out. Frame numbers are passed in by hand, so the age of a label is
 * under the test's control.
 */
using GameEngine;
using GameEngine.Sdl;
using SDL;
using static SDL.SDL3;

namespace MahjongTamberlo.Desktop.Tests;

/// <summary>
/// AtlasPage only hands out areas, while TextPage, built over one, also takes them back for reuse.
/// </summary>
public class ShelfPackingTests
{
    [Fact]
    public void Blocks_never_overlap_and_stay_inside_the_page()
    {
        var page = new AtlasPage { Size = 256 };
        var placed = new List<(int X, int Y, int W, int H)>();
        var rng = new Random(5);
        // Runs until a block no longer fits. Sides are 8 to 89 pixels, as the upper bound of Next
        // is exclusive, so a page of 256 must refuse one in the end.
        while (true)
        {
            int w = rng.Next(8, 90), h = rng.Next(8, 90);
            if (!page.TryPlace(w, h, out int x, out int y)) break;
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 8);
        foreach (var a in placed)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= 256 && a.Y + a.H <= 256);
            foreach (var b in placed)
                if (a != b)
                    Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
        }
        // One pixel wider than the page, so it is refused however much room is left.
        Assert.False(page.TryPlace(257, 1, out _, out _));
    }

    [Fact]
    public void Areas_given_back_are_handed_out_again_and_never_overlap_the_ones_in_use()
    {
        var page = new TextPage(new AtlasPage { Size = 256 });
        var live = new List<TextSlot>();
        var rng = new Random(7);
        int reused = 0;
        for (int step = 0; step < 5000; step++)
        {
            // While areas are in use, about one step in three returns a random one, which leaves
            // gaps of mixed sizes between the others.
            if (live.Count > 0 && rng.Next(3) == 0)
            {
                int i = rng.Next(live.Count);
                page.GiveBack(live[i]);
                live.RemoveAt(i);
                continue;
            }
            // Widths are 16 to 80 in steps of 16 and heights 8, 16 or 24. With so few sizes a
            // returned area often suits a later request.
            int w = rng.Next(1, 6) * 16, h = rng.Next(1, 4) * 8;
            // BestReused only finds a free run at least w wide; TakeReused then claims it. Carving
            // is tried when no run fits, and a step where both fail is skipped as the page is
            // full.
            if (page.BestReused(w, h, out int run, out var slot))
            {
                Assert.True(run >= w);
                page.TakeReused(slot);
                reused++;
            }
            else if (!page.TryCarve(w, h, out slot)) continue;
            Assert.Equal((w, h), (slot.W, slot.H));
            Assert.True(slot.X >= 0 && slot.Y >= 0 && slot.X + w <= 256 && slot.Y + h <= 256, $"{slot} outside");
            // The new slot joins the list after this check, so it is compared with the other areas
            // in use and not with itself.
            foreach (var b in live)
                Assert.False(slot.X < b.X + b.W && b.X < slot.X + w && slot.Y < b.Y + b.H && b.Y < slot.Y + h, $"{slot} overlaps {b}");
            live.Add(slot);
        }
        Assert.True(reused > 500, $"{reused} areas reused");

        // Everything given back, neighbours joined: each shelf's whole width is free again, no new rows needed.
        foreach (var b in live) page.GiveBack(b);
        // Noted after the last area is returned, so the three carvings below are measured alone. A
        // width of 256 fits an old shelf only if its returned pieces were merged into one run;
        // otherwise new rows would be touched and the count would rise.
        long touched = page.TouchedBytes;
        foreach (int h in new[] { 8, 16, 24 })
            Assert.True(page.TryCarve(256, h, out _));
        Assert.Equal(touched, page.TouchedBytes);
    }
}

/// <summary>
/// Classes in the "sdl" collection do not run in parallel with one another, which matters because
/// SDL's video state and hints belong to the whole process.
/// </summary>
[Collection("sdl")]
public sealed class TextCacheTests : IDisposable
{
    private readonly SdlWindow _window;
    private readonly TextRasterizer _rasterizer = new(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts"));

    public TextCacheTests()
    {
        // SDL reads the driver hint when video starts, so it has to be set before the window is
        // made.
        DesktopProcess.UseOffscreenVideoInProcess();
        _window = new SdlWindow(new WindowOptions());
    }

    public void Dispose()
    {
        _rasterizer.Dispose();
        _window.Dispose();
    }

    private static TextSpan[] Span(string s) => [new TextSpan(s, 1, 1, 1, 1)];

    [Fact]
    public void Keys_tell_colours_and_runs_apart_and_a_plain_label_is_looked_up_without_allocating()
    {
        // Everything but the spans is held constant, so a difference between two keys comes from
        // the text, the colours or the split into runs.
        TextKey Key(params TextSpan[] spans) => TextCache.MakeKey(spans, "Main", 40, 300, 60, new(1, 1), false);
        Assert.Equal(Key(new TextSpan("Level 1", 1, 1, 1, 1)), Key(new TextSpan("Level 1", 1, 1, 1, 1)));
        Assert.NotEqual(Key(new TextSpan("Level 1", 1, 1, 1, 1)), Key(new TextSpan("Level 1", 1, 1, 1, 0.5f)));
        // Both spell "Level 1" in one colour, yet one run and two runs must give different keys.
        Assert.NotEqual(Key(new TextSpan("Level 1", 1, 1, 1, 1)), Key(new TextSpan("Level ", 1, 1, 1, 1), new TextSpan("1", 1, 1, 1, 1)));
        // Each call builds a new span array, so equal keys here mean that the contents are
        // compared and not the array references.
        Assert.Equal(Key(new TextSpan("+", 0, 1, 0, 1), new TextSpan(" 5", 1, 1, 1, 1)), Key(new TextSpan("+", 0, 1, 0, 1), new TextSpan(" 5", 1, 1, 1, 1)));
        Assert.NotEqual(Key(new TextSpan("+", 0, 1, 0, 1), new TextSpan(" 5", 1, 1, 1, 1)), Key(new TextSpan("+", 1, 1, 1, 1), new TextSpan(" 5", 1, 1, 1, 1)));

        // Every label is looked up in every drawn frame.
        using var cache = new TextCache(_window, _rasterizer);
        // Built once outside the loops, since Span makes a new array on each call and that would
        // be counted as an allocation.
        var plain = Span("00 : 15");
        // Warmed up first: run alone, the early calls allocate a little in the runtime (tiered compilation).
        for (long f = 1; f < 200; f++)
            cache.Get(plain, "Main", 40, 300, 60, new(1, 1), false, f);
        // This counter covers the current thread only, so work on other threads cannot disturb the
        // exact zero expected after 100 lookups.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long f = 200; f < 300; f++)
            cache.Get(plain, "Main", 40, 300, 60, new(1, 1), false, f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Same_label_same_texture_and_labels_off_screen_make_room_for_new_ones(bool keepEverything)
    {
        using var cache = new TextCache(_window, _rasterizer);
        // With no limit on idle labels, old ones stay until the pages are full, which forces the
        // recycling checked below.
        if (keepEverything) cache.MaxIdleBytes = long.MaxValue;
        var a = cache.Get(Span("Level 1"), "Main", 40, 300, 60, new(1, 1), false, frame: 1);
        var again = cache.Get(Span("Level 1"), "Main", 40, 300, 60, new(1, 1), false, frame: 2);
        Assert.Same(a, again);
        Assert.Equal(1, cache.Rasterised);
        Assert.NotSame(a, cache.Get(Span("Level 1"), "Main", 41, 300, 60, new(1, 1), false, frame: 2)); // other size

        // Thousands of different labels, a few per frame, with one label drawn in every frame.
        long frame = 3;
        // The step runs after i has grown, so labels 0 to 7 share frame 3, labels 8 to 15 share
        // frame 4, and 4000 labels span 500 frames.
        for (int i = 0; i < 4000; i++, frame += i % 8 == 0 ? 1 : 0)
        {
            cache.Get(Span($"Label number {i}"), "Main", 24, 400, 60, new(0, 1), false, frame);
            Assert.NotNull(cache.Get(Span("Always here"), "Main", 24, 400, 60, new(0, 1), false, frame));
            cache.EndFrame(frame);
        }
        if (keepEverything)
        {
            Assert.True(cache.PagesRecycled > 0, "pages filled up and were reused");
            Assert.True(cache.PageCount <= 4);
        }
        else
        {
            // Off-screen labels beyond the budget give their areas back before a page fills.
            Assert.Equal(0, cache.PagesRecycled);
            Assert.Equal(1, cache.PageCount);
            Assert.True(cache.Count < 200, $"{cache.Count} labels kept");
        }
        Assert.Equal(0, cache.SoloCount);
        int before = cache.Rasterised;
        cache.Get(Span("Always here"), "Main", 24, 400, 60, new(0, 1), false, frame);
        Assert.Equal(before, cache.Rasterised); // never thrown out while in use
    }
}

[Collection("sdl")]
public sealed class PictureAtlasTests : IDisposable
{
    private readonly SdlWindow _window;
    private readonly string _dir = Directory.CreateTempSubdirectory("mt-atlas-").FullName;

    public PictureAtlasTests()
    {
        DesktopProcess.UseOffscreenVideoInProcess();
        _window = new SdlWindow(new WindowOptions());
    }

    public void Dispose()
    {
        _window.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Pictures_decoded_ahead_draw_as_decoded_on_the_spot_and_a_broken_one_is_reported_when_drawn()
    {
        string tile = Path.Combine(AppContext.BaseDirectory, "assets", "Mahjongs", "Mahjong_Classic0", "1.png");
        string broken = Path.Combine(_dir, "broken.png");
        // A PNG's signature and header chunk take 33 bytes, so 40 bytes keep the picture's size
        // but cut off its pixel data.
        File.WriteAllBytes(broken, File.ReadAllBytes(tile).AsSpan(0, 40).ToArray());
        var errors = new List<string>();
        using var ahead = new PictureAtlas(_window, errors.Add);
        using var onTheSpot = new PictureAtlas(_window, errors.Add);
        Picture picture = Picture.LoadFile(tile)!, damaged = Picture.LoadFile(broken)!;

        PictureAtlas.DecodeAhead([picture, damaged]);
        // Decoding ahead must not report the damaged file; the error appears only once Get asks
        // for that picture.
        Assert.Empty(errors);
        PictureTexture a = ahead.Get(picture, 1)!, b = onTheSpot.Get(picture, 1)!;
        // Size and texture coordinates are compared, so both atlases must have placed the picture
        // in the same spot.
        Assert.Equal((b.Width, b.Height, b.U0, b.V0, b.U1, b.V1), (a.Width, a.Height, a.U0, a.V0, a.U1, a.V1));
        Assert.Null(ahead.Get(damaged, 1));
        Assert.Contains(broken, Assert.Single(errors), StringComparison.Ordinal);
    }
}
