
/*
 * Checks how ResourceLibrary turns slash-separated paths into pictures, text and sound files below
 * one root folder. The constructor builds the library on an empty temporary folder and the tests
 * write files afterwards, so lookups have to see files that were not there at construction. A
 * lookup that fails is expected to return null, or an empty array for a folder, and to write
 * exactly one log line. Log.Capture collects that line, so the capture has to be open before the
 * call it watches.
 */
namespace GameEngine.Tests.Services;

public sealed class ResourceLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so files written by one case
    /// are not visible to another.
    /// </summary>
    private readonly TempFolder _root = new();
    private readonly ResourceLibrary _library;

    public ResourceLibraryTests()
    {
        _library = new ResourceLibrary(_root.Path);
    }

    public void Dispose() => _root.Dispose();

    [Fact]
    public void A_folder_of_pictures_comes_in_natural_order_with_sizes_from_the_headers()
    {
        // The position in this array goes into the picture size, which ties a sorted result back
        // to its file: "2" has index 1 and so measures 101 by 201.
        string[] names = ["10", "2", "1", "b", "a10", "a9", "A9", "0"];
        for (var i = 0; i < names.Length; i++)
            _root.WritePng($"Mahjongs/Fruit/{names[i]}.png", 100 + i, 200 + i);
        // Two decoys that must stay out of the result: a file that is not a picture, and a picture
        // one folder deeper, as the listing does not descend.
        _root.Write("Mahjongs/Fruit/readme.txt", "not a picture");
        _root.WritePng("Mahjongs/Fruit/sub/5.png", 1, 1);

        var pictures = _library.LoadAllPictures("Mahjongs/Fruit");

        // Digit runs count as numbers, so 2 comes before 10 and a9 before a10. "A9" and "a9"
        // differ only in case and still need a fixed order.
        Assert.Equal(["0", "1", "2", "10", "A9", "a9", "a10", "b"], pictures.Select(p => p.Name));
        var two = pictures[2];
        Assert.Equal("Mahjongs/Fruit/2", two.Path);
        Assert.Equal((101, 201), (two.Width, two.Height));
        Assert.Equal(_root.File("Mahjongs/Fruit/2.png"), two.FilePath);
        // The same file is the same handle, so a backend's texture cache holds.
        Assert.Same(two, _library.LoadPicture("Mahjongs/Fruit/2"));
        // The trailing slash must lead to the same handle, not to a second one under another
        // spelling.
        Assert.Same(two, _library.LoadAllPictures("Mahjongs/Fruit/")[2]);
    }

    /// <summary>
    /// "1" and "01" have equal value, so the tie must still be broken, shorter first. The
    /// twenty-digit pair exceeds the range of a 64-bit integer, so digit runs cannot be compared by
    /// parsing them into one.
    /// </summary>
    [Theory]
    [InlineData("2", "10")]
    [InlineData("a2", "a10")]
    [InlineData("Map_9", "Map_10")]
    [InlineData("1", "01")]
    [InlineData("x1y", "x1z")]
    [InlineData("abc", "abcd")]
    [InlineData("99999999999999999998", "99999999999999999999")]
    public void Natural_order(string before, string after)
    {
        Assert.True(NaturalComparer.Instance.Compare(before, after) < 0);
        // The swapped call must give the opposite sign, because a sort relies on the comparer
        // being consistent.
        Assert.True(NaturalComparer.Instance.Compare(after, before) > 0);
    }

    [Fact]
    public void A_missing_folder_gives_an_empty_array_and_one_line()
    {
        using var log = Log.Capture();
        Assert.Empty(_library.LoadAllPictures("Mahjongs/Nothing"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("Mahjongs/Nothing", line.Text);
    }

    [Fact]
    public void A_file_that_is_no_png_is_left_out_with_one_error_line()
    {
        _root.WritePng("Pictures/1.png", 4, 4);
        // The name fits but the content does not, so the header decides. The good neighbour must
        // still be returned.
        _root.Write("Pictures/2.png", "<html>not found</html>");
        using var log = Log.Capture();
        Assert.Equal(["1"], _library.LoadAllPictures("Pictures").Select(p => p.Name));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains("Pictures/2", line.Text);
    }

    [Theory]
    [InlineData("level.txt", "Level/normal/level")]
    [InlineData("level.json", "Level/normal/level")]
    [InlineData("level.bytes", "Level/normal/level")]
    [InlineData("level.txt", "Level/normal/level.txt")]
    [InlineData("level", "Level/normal/level")]
    public void Text_resolves_by_exact_name_or_known_extension(string fileName, string path)
    {
        // The file starts with a byte order mark that the expected text lacks, so LoadText has to
        // strip it.
        _root.Write("Level/normal/" + fileName, "\uFEFFline one\nline two");
        Assert.Equal("line one\nline two", _library.LoadText(path));
    }

    [Fact]
    public void An_exact_file_name_wins_over_the_same_name_with_an_extension()
    {
        _root.Write("Text/default", "exact");
        _root.Write("Text/default.txt", "with extension");
        Assert.Equal("exact", _library.LoadText("Text/default"));
    }

    [Theory]
    [InlineData("Level/normal/none")]
    [InlineData("../outside")]
    [InlineData("Level/../../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void Missing_or_escaping_text_gives_null_and_one_line(string path)
    {
        // The library root is a subfolder here, which puts outside.txt next to it.
        // "Level/../../outside" climbs out of Level, then out of assets, and would reach that
        // existing file, so null there means refused, not absent.
        var inner = new ResourceLibrary(_root.File("assets"));
        _root.Write("assets/Level/normal/level.txt", "x");
        _root.Write("outside.txt", "secret");
        using var log = Log.Capture();
        Assert.Null(inner.LoadText(path));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Sounds_resolve_by_exact_name_or_mp3_then_wav()
    {
        _root.Write("Sound/pickup.mp3", [1]);
        _root.Write("Sound/win.wav", [2]);
        Assert.Equal(_root.File("Sound/pickup.mp3"), _library.ResolveSound("Sound/pickup.mp3"));
        Assert.Equal(_root.File("Sound/pickup.mp3"), _library.ResolveSound("Sound/pickup"));
        // There is no win.mp3, so the lookup moves on to the wav file.
        Assert.Equal(_root.File("Sound/win.wav"), _library.ResolveSound("Sound/win"));
        using var log = Log.Capture();
        Assert.Null(_library.ResolveSound("Sound/missing"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_missing_picture_gives_null_and_one_line()
    {
        using var log = Log.Capture();
        Assert.Null(_library.LoadPicture("Pictures/none"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Exists_knows_files_and_folders()
    {
        _root.Write("Level/time/NormalLevelTime.txt", "1");
        // Files are found without their extension, as in LoadText, while a folder matches by its
        // plain name.
        Assert.True(_library.Exists("Level/time/NormalLevelTime"));
        Assert.True(_library.Exists("Level/time"));
        Assert.False(_library.Exists("Level/none"));
    }
}
