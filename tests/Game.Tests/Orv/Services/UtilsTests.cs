/*
 * Pins down the small static helpers for time, text, files, JSON, platform and UI by comparing
 * their results with literal values. Most tests call a helper directly, and where the same helper
 * exists on two classes, both copies are held to one answer. The fixture supplies what the others
 * lean on: the clock, a scratch folder, the log, the record of opened links and a frame loop.
 * Tests that need coroutines start them on that loop and pump it until a callback has counted up.
 */
using System.Text.Json.Nodes;
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Services;

/// <summary>
/// The tests write to static state such as Utils.country, Platform.Current and the random seed, so
/// they share a collection, which xUnit runs one test at a time.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class UtilsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so state set through the
    /// fixture starts afresh every time and Dispose ends it.
    /// </summary>
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Whole days are dropped before the hours are looked at: 90000 s is a day plus 3600 s and
    /// prints 01:00:00, while 86400 s leaves zero hours and so prints only 00:00. 3725 s is 1 h, 2
    /// min and 5 s.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(3725, "01:02:05")]
    [InlineData(90000, "01:00:00")]
    [InlineData(86400, "00:00")]
    public void Times_print_hours_only_when_there_are_some(int seconds, string text)
    {
        Assert.Equal(text, TimerUtils.FormatTime(seconds));
        Assert.Equal(text, Utils.FormatTime(seconds));
    }

    [Fact]
    public void Day_differences_count_calendar_days()
    {
        // One minute before midnight: two minutes later is already the next date, so the
        // difference is 1 although far less than 24 hours passed. Swapping the arguments flips the
        // sign.
        var late = new DateTime(2025, 7, 14, 23, 59, 0);
        Assert.Equal(1, TimerUtils.CompareIntervalDays(late, late.AddMinutes(2)));
        Assert.Equal(-1, TimerUtils.CompareIntervalDays(late.AddMinutes(2), late));
        Assert.True(TimerUtils.IsDateTimeIntervalDays(late, late.AddDays(3), 3));
        Assert.True(_f.Logged("CompareDateTimeIntervalDays from:"));
    }

    [Fact]
    public void Time_stamps_count_seconds_from_the_epoch()
    {
        int now = TimerUtils.GetTimeStamp();
        // The expected number is worked out from the fixture's fixed time, 10:00 UTC on 14 July
        // 2025, so a stamp based on local time would fail on a machine outside UTC.
        Assert.Equal((int)(new DateTime(2025, 7, 14, 10, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds, now);
        Assert.Equal(now, TimerUtils.DateTimeToUnixTimeStamp(TimeSource.UtcNow));
        // DateTime equality compares ticks and ignores the kind, so the result is brought to UTC
        // before it is compared.
        Assert.Equal(TimeSource.UtcNow, TimerUtils.UnixTimeStampToDateTime(now).ToUniversalTime());
    }

    /// <summary>
    /// The match is case-sensitive, so "de" is not restricted although "DE" is, and an unknown
    /// (empty) country counts as unrestricted.
    /// </summary>
    [Theory]
    [InlineData("DE", true)]
    [InlineData("de", false)]
    [InlineData("JP", false)]
    [InlineData("", false)]
    public void The_restricted_area_is_a_list_of_upper_case_codes(string country, bool restricted)
    {
        Utils.country = country;
        Assert.Equal(restricted, Utils.IsAdRestrictArea());
    }

    /// <summary>
    /// The country is the part after the underscore or hyphen, without the encoding suffix. Names
    /// with no such part, such as C.UTF-8 or POSIX, give null rather than an empty string.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("en-GB", "GB")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    public void The_country_comes_from_the_locale_name(string locale, string? country) =>
        Assert.Equal(country, Utils.LocaleCountry(locale));

    /// <summary>
    /// A pair with a second equals sign reads as empty without spoiling its neighbours, the last of
    /// two equal keys wins, and %20 stays undecoded. Text that is no absolute address gives an
    /// empty string even if it holds a query.
    /// </summary>
    [Theory]
    [InlineData("https://host/app?a=1=2&id=x", "a", "")]
    [InlineData("https://host/app?a=1=2&id=x", "id", "x")]
    [InlineData("https://host/app?id=app.one&x=1", "id", "app.one")]
    [InlineData("https://host/app?id=1&id=2", "id", "2")]
    [InlineData("https://host/app?id=a%20b", "id", "a%20b")]
    [InlineData("not an address?id=x", "id", "")]
    [InlineData("", "id", "")]
    public void Url_parameters_are_read_raw_and_a_bad_address_has_none(string url, string key, string value)
    {
        Assert.Equal(value, Utils.GetUrlParameter(url, key));
        Assert.Equal(value, AdUtils.GetUrlParameter(url, key));
    }

    [Fact]
    public void A_shuffle_of_one_item_draws_no_number()
    {
        // The first number after seed 7 is noted, then the generator is seeded again. If the
        // shuffle of one item drew a number, the next draw would be the second of the sequence and
        // differ.
        GameRandom.Seed(7);
        int expected = GameRandom.Next();
        GameRandom.Seed(7);
        var one = new List<int> { 42 };
        Utils.Shuffle(one);
        Assert.Equal([42], one);
        Assert.Equal(expected, GameRandom.Next());

        // Sorting the result shows that no item was lost or doubled, without relying on a
        // particular order.
        var many = Enumerable.Range(0, 20).ToList();
        Utils.Shuffle(many);
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
    }

    /// <summary>
    /// 99999999999 is all digits but exceeds the int maximum of 2147483647, so overflow gives the
    /// default just as non-numeric text does.
    /// </summary>
    [Theory]
    [InlineData("12", 5, 12)]
    [InlineData("x", 5, 5)]
    [InlineData("99999999999", 5, 5)]
    public void Integers_parse_or_give_the_default(string text, int def, int value) => Assert.Equal(value, Utils.ParserInt(text, def));

    [Fact]
    public void Names_from_outside_never_leave_their_folder()
    {
        // Only a bare file name is accepted. Even sub/a.png, which would stay inside the folder,
        // gives null, as do an absolute path, a parent step and an empty name.
        string folder = _f.Game.Folder;
        Assert.Equal(Path.Combine(folder, "a.png"), Utils.PathInFolder(folder, "a.png"));
        Assert.Null(Utils.PathInFolder(folder, "../a.png"));
        Assert.Null(Utils.PathInFolder(folder, ".."));
        Assert.Null(Utils.PathInFolder(folder, "/etc/passwd"));
        Assert.Null(Utils.PathInFolder(folder, "sub/a.png"));
        Assert.Null(Utils.PathInFolder(folder, ""));
    }

    [Fact]
    public void Files_are_made_with_their_folder_and_removed_only_when_there()
    {
        // The cache folder does not exist yet, so CreateFile has to make it before writing.
        string file = Path.Combine(_f.Game.Folder, "cache", "x.txt").Replace('\\', '/');
        Utils.CreateFile(file, "hi"u8.ToArray());
        Assert.True(Utils.isFileExists(file));
        Assert.Equal("49f68a5c8493ec2c0bf489821c21fc3b", Utils.Md5Sum("hi"));
        Utils.DeleteFile(file);
        // Deleting a file that is already gone must pass without an exception.
        Utils.DeleteFile(file);
        Assert.False(AdUtils.IsFileExists(file));
        // Empty text gives null, not an empty array, so callers must check for it; empty fields
        // between commas are kept.
        Assert.Null(Utils.SplitStr(""));
        Assert.Equal(["a", "", "b"], Utils.SplitStr("a,,b")!);
        Assert.Equal(2.5, AdUtils.ParserDouble("2.5", 0));
        Assert.Equal(3, AdUtils.ParserDouble("x", 3));
    }

    /// <summary>
    /// A bare string is valid JSON but is refused, because the root must be an object or array.
    /// Outer blanks are allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", true)]
    [InlineData("  [1,2] ", true)]
    [InlineData("{\"a\":}", false)]
    [InlineData("\"text\"", false)]
    [InlineData("", false)]
    public void Json_texts_are_objects_or_arrays_that_parse(string text, bool valid) => Assert.Equal(valid, JsonExtensions.IsValidJson(text));

    [Fact]
    public void A_renamed_property_keeps_its_value_and_place()
    {
        var root = JsonNode.Parse("""{"a":1,"b":[2],"c":3}""")!.AsObject();
        // Rename is called on the value and finds the property through its parent object. A root
        // node has no parent to rename it in, hence the exception below.
        root["b"]!.Rename("bee");
        Assert.Equal("""{"a":1,"bee":[2],"c":3}""", root.ToJsonString());
        Assert.Throws<InvalidOperationException>(() => JsonNode.Parse("[1]")!.Rename("x"));
    }

    [Fact]
    public void The_platform_bridge_gives_defaults_off_android_and_reads_the_store_on_it()
    {
        // The first half relies on the fixture starting as Android, where shared preferences are
        // read from PlayerPrefs and only the game's own identifier counts as installed.
        PlayerPrefs.SetString("IABTCF_PurposeConsents", "101");
        Assert.Equal("101", OrvAndroidUtils.GetSharedPreferencesString("IABTCF_PurposeConsents", "d"));
        Assert.True(OrvAndroidUtils.IsPackageInstalled(Platform.AppIdentifier));
        Assert.False(new OrvAndroidPlatformUtils().IsPackageInstalled("com.other.game"));
        OrvAndroidUtils.OpenGooglePlayAppDetail("com.other.game");
        Assert.Equal(["market://details?id=com.other.game"], _f.Links.Opened);

        // From here the same calls must fall back to defaults, although the stored value is still
        // there.
        Platform.Current = RuntimePlatform.Desktop;
        Assert.Equal("d", OrvAndroidUtils.GetSharedPreferencesString("IABTCF_PurposeConsents", "d"));
        Assert.False(OrvAndroidUtils.IsPackageInstalled(Platform.AppIdentifier));
        Assert.False(OrvAndroidUtils.CheckXiaomiCheckOnlinePreinstallApp("x"));
        Assert.Equal("", Utils.GetCountry());
        OrvAndroidUtils.OpenGooglePlayAppDetail("com.other.game");
        // Still the one link from the Android half: the desktop call opened nothing.
        Assert.Single(_f.Links.Opened);
    }

    [Fact]
    public void The_tracking_bridge_keeps_its_callback()
    {
        Callback<int> callback = _ => { };
        OrvTrackingAuthorizationBrigde.ReqIDFA(callback);
        Assert.Same(callback, OrvTrackingAuthorizationBrigde.OnReqIDFACallback);
        OrvTrackingAuthorizationBrigde.ReqIDFA(null);
    }

    [Fact]
    public void A_cached_picture_reaches_its_view_and_a_missing_one_still_finishes()
    {
        string png = Path.Combine(Resources.Root, "UI", "Icons", "icon_play.png");
        var image = new Node("Image").AddComponent<Image>();
        int finished = 0;
        // SetTexture is a coroutine, so nothing loads until the loop is pumped. The counter shows
        // that the callback ran, and it must run for the missing file too, or a caller waiting on
        // it would hang.
        _f.Host.Loop.StartRoutine(UIUtils.SetTexture(image, png, () => finished++));
        Assert.True(_f.Pump(() => finished == 1));
        Assert.NotNull(image.Picture);

        var other = new Node("Other").AddComponent<Image>();
        _f.Host.Loop.StartRoutine(UIUtils.SetTexture(other, Path.Combine(_f.Game.Folder, "missing.png"), () => finished++));
        Assert.True(_f.Pump(() => finished == 2));
        Assert.Null(other.Picture);
    }

    [Theory]
    [InlineData("red", 1, 0, 0)]
    [InlineData("Teal", 0, 0.502f, 0.502f)]
    public void Colour_names_are_html_colours(string name, float r, float g, float b)
    {
        // Names match in any letter case. Teal's green and blue are 128 / 255, about 0.502,
        // compared to two decimals.
        Color c = UIUtils.ColorWithHtmlStr(name);
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
    }

    [Fact]
    public void A_point_moves_into_another_rectangle_space()
    {
        var from = new Node("From") { SizeDelta = new Vec2(100, 100), AnchoredPosition = new Vec2(50, 20) };
        from.SetParent(_f.Host.Root, false);
        var to = new Node("To") { SizeDelta = new Vec2(200, 200), AnchoredPosition = new Vec2(-30, 0) };
        to.SetParent(_f.Host.Root, false);
        // The result is the anchored position that would lay the target over the source, not the
        // offset between them, which would be 80 across (50 minus -30).
        Vec2 p = UIUtils.SwitchToRectSpace(from, to);
        Assert.Equal(50, p.X, 3);
        Assert.Equal(20, p.Y, 3);
    }
}
