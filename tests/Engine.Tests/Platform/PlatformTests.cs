/*
 * Covers the platform services: vetting and opening links, handing a link to an external program,
 * choosing the data folder, and parsing platform names. Link tests replace the global opener with
 * a recording one, so they see what would be opened without opening it. The process tests start a
 * real script or a missing program instead. The data folder tests pass in the environment lookup
 * and the home folder, so results do not depend on the machine's own settings.
 */
using System.Diagnostics;

namespace GameEngine.Tests.Services;

/// <summary>
/// Platform.LinkOpener is static, so these tests share a collection: xUnit does not run tests of
/// one collection in parallel. The constructor swaps the opener before a test case and Dispose puts
/// the previous one back, even after a failure.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OpenUrlTests : IDisposable
{
    private readonly RecordingLinkOpener _opener = new();
    private readonly ILinkOpener _previous;

    public OpenUrlTests()
    {
        _previous = Platform.LinkOpener;
        Platform.LinkOpener = _opener;
    }

    public void Dispose() => Platform.LinkOpener = _previous;

    /// <summary>
    /// The cases cover other schemes, text that looks like shell code or an option, missing or
    /// dotless hosts, host labels with a dash at either end, backslashes, line breaks, direction
    /// control characters, user names in the address, and local or private hosts. Mail links fail
    /// on a bad address or on extra fields such as attach and cc.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<script>x</script>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("a;rm -rf ~:x")]
    [InlineData("$(reboot):x")]
    [InlineData("`id`|sh:x")]
    [InlineData("http&calc:x")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData("http:///no-host")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("mailto:?subject=x&attach=/etc/passwd")]
    [InlineData("mailto:help@example.com?attach=/etc/passwd")]
    [InlineData("mailto:help@example.com?subject=x&cc=a@example.org")]
    [InlineData("mailto:-x")]
    [InlineData("mailto:-x@example.com")]
    [InlineData("mailto:")]
    [InlineData("mailto:help@localhost")]
    [InlineData("https://-x.com")]
    [InlineData("https://x-.com/")]
    [InlineData("https:\\\\x.com")]
    [InlineData("https://example.com\\@evil.com")]
    [InlineData("https:example.com")]
    [InlineData("https://exa\u202Eelpmaxe.com")]
    [InlineData("https://example.com/\u2066x\u2069")]
    [InlineData("http://127.0.0.1/")]
    [InlineData("http://127.1/")]
    [InlineData("http://10.0.0.8:8080/admin")]
    [InlineData("http://192.168.1.1/")]
    [InlineData("http://[::1]/")]
    [InlineData("http://localhost:5000/")]
    [InlineData("http://router.local/")]
    [InlineData("http://intranet/")]
    [InlineData("https://user:pw@example.com/")]
    [InlineData("http://0x7f000001/")]
    public void Links_other_than_web_mail_and_store_are_refused_with_one_line(string? url)
    {
        using var log = Log.Capture();
        Assert.False(Platform.OpenUrl(url));
        // Refusal has to come before the opener is called, and null is handled like any other bad
        // link instead of throwing.
        Assert.Empty(_opener.Opened);
        Assert.Equal(LogSeverity.Warning, Assert.Single(log.Lines).Severity);
    }

    /// <summary>
    /// The second value is the exact text passed on. Spaces become %20, but the case of scheme and
    /// host, a non-ASCII host and a port stay as written. Subject and body are the mail fields
    /// these cases let through.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.tamberlo.mahjong", "https://play.example.com/store/apps/details?id=com.tamberlo.mahjong")]
    [InlineData("HTTP://Example.com/a b", "HTTP://Example.com/a%20b")]
    [InlineData("mailto:help@example.com?subject=Mahjong Feedback&body=v1.0", "mailto:help@example.com?subject=Mahjong%20Feedback&body=v1.0")]
    [InlineData("market://details?id=com.tamberlo.mahjong", "market://details?id=com.tamberlo.mahjong")]
    [InlineData("itms-apps://apps.example.com/app/id123456", "itms-apps://apps.example.com/app/id123456")]
    [InlineData("mailto:help@example.com", "mailto:help@example.com")]
    [InlineData("mailto:a.b+c@mail.example.co.uk?body=hi", "mailto:a.b+c@mail.example.co.uk?body=hi")]
    [InlineData("https://münchen.example/x", "https://münchen.example/x")]
    [InlineData("https://cdn-1.example.com:8443/a", "https://cdn-1.example.com:8443/a")]
    public void Web_mail_and_store_links_go_to_the_opener(string url, string opened)
    {
        Assert.True(Platform.OpenUrl(url));
        Assert.Equal([opened], _opener.Opened);
    }
}

public class ProcessLinkOpenerTests
{
    [Fact]
    public void The_link_is_one_argument_and_never_seen_by_a_shell()
    {
        // The test needs /bin/sh and Unix file modes, so on Windows it returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var output = folder.File("args.txt");
        var marker = folder.File("pwned");
        // The script writes its argument count and its first argument on separate lines, so a link
        // split at a space or quote would show as a count other than 1.
        var script = folder.Write("opener.sh", "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '" + output + "'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Both forms of command substitution would create the marker file if a shell ever
        // evaluated the link.
        var url = Platform.VetLink("https://example.com/a?b=1&c=$(touch " + marker + ");d=`touch " + marker + "`", out _);
        Assert.NotNull(url);

        using var process = new ProcessLinkOpener(script).Start(url);
        Assert.NotNull(process);
        // The output file is complete only once the script has ended.
        process.WaitForExit();

        Assert.Equal(["1", url], File.ReadAllLines(output));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_missing_opener_program_gives_false_and_one_error()
    {
        using var log = Log.Capture();
        Assert.False(new ProcessLinkOpener("/nonexistent/opener").Open("https://example.com"));
        // A failed start is logged as an error, unlike a refused link, which is only a warning.
        Assert.Equal(LogSeverity.Error, Assert.Single(log.Lines).Severity);
    }
}

public class DataPathTests
{
    /// <summary>
    /// The override is used as it stands, with no game folder added, while the XDG folder gets one.
    /// A relative XDG path is ignored, and empty strings count as not set, so both fall back to the
    /// home folder.
    /// </summary>
    [Theory]
    [InlineData("/srv/portable", "/xdg", "/srv/portable")]
    [InlineData(null, "/xdg/data", "/xdg/data/some-game")]
    [InlineData(null, "relative/data", "/home/player/.local/share/some-game")]
    [InlineData(null, null, "/home/player/.local/share/some-game")]
    [InlineData("", "", "/home/player/.local/share/some-game")]
    public void The_data_folder_follows_the_override_then_xdg_then_home(string? overridden, string? xdg, string expected)
    {
        // The expected paths are written with forward slashes and a Unix root.
        if (OperatingSystem.IsWindows())
            return;
        var identity = new AppIdentity("org.example.game", "some-game", "SOME_GAME_DATA");
        var env = new Dictionary<string, string?> { ["SOME_GAME_DATA"] = overridden, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, Platform.DefaultDataPath(identity, k => env.GetValueOrDefault(k), "/home/player"));
    }

    [Fact]
    public void An_identity_without_a_data_variable_ignores_the_environment_for_the_folder()
    {
        // Without a third argument the identity names no variable, so the value set below must
        // have no effect.
        var identity = new AppIdentity("org.example.tool", "tool");
        var env = new Dictionary<string, string?> { ["SOME_GAME_DATA"] = "/srv/portable" };
        Assert.Equal(Path.Combine("/home/player", ".local", "share", "tool"), Platform.DefaultDataPath(identity, k => env.GetValueOrDefault(k), "/home/player"));
    }

    /// <summary>
    /// Spaces around the name and its case do not matter, and "ios" is a second name for
    /// IPhonePlayer. Unknown, empty and null names give null, not the enum's default, so a caller
    /// can tell a bad name from Android.
    /// </summary>
    [Theory]
    [InlineData("Android", RuntimePlatform.Android)]
    [InlineData(" desktop ", RuntimePlatform.Desktop)]
    [InlineData("IPhonePlayer", RuntimePlatform.IPhonePlayer)]
    [InlineData("ios", RuntimePlatform.IPhonePlayer)]
    [InlineData("windows", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Platform_names_parse(string? name, RuntimePlatform? expected)
    {
        Assert.Equal(expected, Platform.ParsePlatform(name));
    }

    [Fact]
    public void The_platform_defaults_to_android_and_an_unnamed_program_is_its_entry_assembly()
    {
        // Android must keep the value zero, because that is what an unset RuntimePlatform field
        // holds.
        Assert.Equal(RuntimePlatform.Android, default(RuntimePlatform));
        AppIdentity unnamed = AppIdentity.FromEntryAssembly();
        Assert.False(string.IsNullOrWhiteSpace(unnamed.AppId));
        // The folder name is derived from the id by lowering its case, so a change to the id also
        // moves the data folder.
        Assert.Equal(unnamed.AppId.ToLowerInvariant(), unnamed.DataFolderName);
        Assert.Null(unnamed.DataPathVariable);
        // Only the start is checked: two numbers with a dot between them, and any suffix may
        // follow.
        Assert.Matches(@"^\d+\.\d+", Platform.AppVersion);
    }
}
