/*
 * Turns the command line into one DesktopOptions object, which DesktopApp then reads to set up the
 * run. Parse walks the arguments once from left to right; its local function Value shares the loop
 * index and moves it on when an option takes the next argument as its value. The first bad
 * argument ends the walk with null and a reason, so a caller gets either a complete object or
 * none. The setters are private, so nothing outside the class changes the result. A nullable
 * property left null means the option was not given, and the code that reads it picks the default.
 */
using System.Globalization;

namespace MahjongTamberlo.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; private set; }
    public string? Platform { get; private set; }
    public int? Seed { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Not null selects the gallery: DesktopApp then keeps preferences in memory and creates no
    /// game, so Ladder and PlayPairs have no game to act on.
    /// </summary>
    public string? Scene { get; private set; }
    public Uri? ServicesHost { get; private set; }
    public bool Help { get; private set; }
    public bool ListScenes { get; private set; }
    public bool Verbose { get; private set; }
    public bool Ladder { get; private set; }
    public string? AnalyticsCollector { get; private set; }
    public int? AnalyticsJournal { get; private set; }
    public int? PlayPairs { get; private set; }

    /// <summary>
    /// Lower case, because Parse lowers the input before looking it up here. The names must match
    /// the switch in DesktopApp.RunWithLog: one added only here would be accepted and leave the
    /// platform unchanged.
    /// </summary>
    public static readonly string[] Platforms = ["android", "ios", "desktop"];

    public const string Usage =
        """
        usage: mahjong-tamberlo [options]

          --data-dir DIR        where the preferences store, window.json and the log live (default:
                                $MAHJONG_TAMBERLO_DATA, else $XDG_DATA_HOME/mahjong-tamberlo,
                                else ~/.local/share/mahjong-tamberlo)
          --platform NAME       the platform the game behaves as: android, ios or desktop (default
                                $MAHJONG_TAMBERLO_PLATFORM, else android)
          --seed N              seed of the shared random generator
          --frames N            quit after N frames
          --screenshot FILE     write a PNG of the window after the last frame (or when nothing moves any more), then quit;
                                the folder must exist
          --services-host URL   the services host (remote configuration, ads, campaigns); default
                                $MAHJONG_TAMBERLO_SERVICES, else none: everything runs from packaged files
          --scene NAME          open one demo scene of the gallery instead of the game (see --list-scenes)
          --list-scenes         print the names of the demo scenes
          --verbose             print every log line on the terminal, not only warnings and errors
          --ladder              on a new data folder, play the ladder of 1,200 levels of the first release
                                instead of the packs (a folder that has been played keeps its flavour)
          --analytics-collector URL
                                export analytics as OTLP/HTTP logs to this collector, when consent allows
                                (default: $MAHJONG_TAMBERLO_ANALYTICS_COLLECTOR, else none)
          --analytics-journal N print the last N analytics events of the local journal, then quit
          --play-pairs N        once the dealt board takes input, take N free pairs through the window's mouse
                                input, a pair every 0.4 s, log each pair's frame times (see --verbose), then quit
          --help                print this text
        """;

    /// <summary>Parses the arguments; on a bad one returns null with a one-line reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Splits "--seed=5" (eq is 6) into "--seed" and "5". Only the first '=' counts, so an
            // address may contain more of them. With eq > 2 the name has at least one character;
            // "--=x" stays whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }

            // An option's value never starts with "--": "--data-dir --frames 5" lacks a folder, it does not
            // name one "--frames".
            string? Value()
            {
                // An empty inline value, as in "--data-dir=", is returned as "" and does not fall
                // through to the next argument.
                if (inline is not null) return inline.StartsWith("--", StringComparison.Ordinal) ? null : inline;
                // Only a double dash is refused, so "--seed -5" still gets its negative number.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // Moves the loop's own index, so the value is not read again as an option: in
                // "--seed 7 --verbose" i goes from 0 to 1 here and the loop goes on at 2. A case
                // must therefore call Value only once.
                return args[++i];
            }

            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--list-scenes":
                    o.ListScenes = true;
                    break;
                case "--verbose" or "-v":
                    o.Verbose = true;
                    break;
                case "--ladder":
                    o.Ladder = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--platform":
                    // Lowered by invariant rules, so "IOS" becomes "ios" whatever the system
                    // language.
                    string? p = Value()?.ToLowerInvariant();
                    if (p is null || !Platforms.Contains(p)) { error = "--platform must be android, ios or desktop"; return null; }
                    o.Platform = p;
                    break;
                case "--seed":
                    // The minimum of int.MinValue lets every int through, zero and negative ones
                    // included.
                    if (!TryInt(Value(), int.MinValue, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, out int frames)) { error = "--frames needs a whole number of at least 1"; return null; }
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    if (!FolderExists(o.Screenshot)) { error = "--screenshot: no folder " + Quote(Path.GetDirectoryName(Path.GetFullPath(o.Screenshot)) ?? ""); return null; }
                    break;
                case "--services-host":
                    o.ServicesHost = Orv.ServicesHost.Parse(Value());
                    if (o.ServicesHost is null) { error = "--services-host needs an http or https address"; return null; }
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a name"; return null; }
                    break;
                case "--analytics-collector":
                    o.AnalyticsCollector = Value();
                    if (string.IsNullOrWhiteSpace(o.AnalyticsCollector)) { error = "--analytics-collector needs an address"; return null; }
                    break;
                case "--analytics-journal":
                    if (!TryInt(Value(), 1, out int last)) { error = "--analytics-journal needs a whole number of at least 1"; return null; }
                    o.AnalyticsJournal = last;
                    break;
                case "--play-pairs":
                    if (!TryInt(Value(), 1, out int pairs)) { error = "--play-pairs needs a whole number of at least 1"; return null; }
                    o.PlayPairs = pairs;
                    break;
                default:
                    // Quotes args[i], not a, so the message also shows an "=value" part that was
                    // cut off above.
                    error = "unknown option: " + Quote(args[i]);
                    return null;
            }
        }
        // A repeated option keeps its last value, and combinations of options are not checked
        // here.
        return o;
    }

    /// <summary>The longest part of an argument an error message repeats.</summary>
    public const int QuoteLength = 60;

    /// <summary>An argument as error messages show it: a short prefix of a long one, control characters as '?'.</summary>
    public static string Quote(string arg)
    {
        // An argument of 80 characters becomes its first 60 and the ellipsis, 61 in all.
        string shown = arg.Length > QuoteLength ? arg[..QuoteLength] + "…" : arg;
        // A line break inside an argument would otherwise split the one-line message.
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }

    // The screenshot goes into an existing folder: a typo must not create folders.
    private static bool FolderExists(string file)
    {
        try
        {
            // A bare name such as "shot.png" resolves against the working directory, so that is
            // the folder checked.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
            return string.IsNullOrEmpty(dir) || Directory.Exists(dir);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            // A path the system cannot resolve counts as a missing folder, so Parse can refuse the
            // option.
            return false;
        }
    }

    /// <summary>
    /// A missing value arrives as null and fails like a malformed one. Only digits with an optional
    /// leading sign pass: "1,000", " 5" and 3000000000 (beyond int) are refused. Callers use the
    /// value only when this returns true.
    /// </summary>
    private static bool TryInt(string? s, int min, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;
}
