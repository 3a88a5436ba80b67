using System.Globalization;
using GameEngine;

namespace Orv;

/// <summary>
/// The configuration packaged with the game ("Text/default"): the source when no remote one is chosen or a
/// remote one does not become ready in time.
/// </summary>
public class DefaultConfig : RemoteConfigProvider
{
    public const string ResourcePath = "Text/default";

    public readonly Dictionary<string, string> defaultParams = new();
    public bool ready;

    public override void Init()
    {
        string? text = Resources.Exists(ResourcePath) ? Resources.LoadText(ResourcePath) : null;
        if (text is null)
            return;
        foreach ((string key, string value) in ParseDefaultFile(text, "default line : "))
        {
            defaultParams[key] = value;
            OrvLog.Debug("DefaultConfig init key: " + key + ", val: " + AdConfig.MaskSecrets(value));
        }
        ready = true;
    }

    /// <summary>
    /// The key and value pairs of a default file, in file order: lines split at line feeds only, the header line
    /// skipped, an empty line warned about (its index counts the header), fields 1 and 3 of each comma-split line.
    /// </summary>
    public static List<(string Key, string Value)> ParseDefaultFile(string text, string emptyLineWarning)
    {
        var pairs = new List<(string, string)>();
        string[] lines = text.Split('\n');
        // A final line feed ends the last line; it does not begin an empty one.
        int count = lines.Length > 1 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        for (int i = 1; i < count; i++)
        {
            string line = lines[i];
            if (line.Length == 0)
            {
                OrvLog.Warning(emptyLineWarning + i + " is empty!");
                continue;
            }
            string[] fields = line.Split(',');
            // The packaged file always has three fields; a shorter line carries no value and is left out.
            if (fields.Length < 3)
            {
                OrvLog.Warning(emptyLineWarning + i + " has fewer than three fields!");
                continue;
            }
            pairs.Add((fields[0], fields[2]));
        }
        return pairs;
    }

    public override bool Ready() => ready;

    public override RemoteMode GetMode() => RemoteMode.Local;

    public override string GetValue(string key)
    {
        string value = ready && defaultParams.TryGetValue(key, out string? v) ? v : "";
        OrvLog.Debug("DefaultConfig StringValue key: " + key + ", value: " + AdConfig.MaskSecrets(value));
        return value;
    }

    public override bool HasKey(string key) => ready && defaultParams.ContainsKey(key);

    // The typed getters answer from the file's own values: with the base answers every switch of an offline
    // run would read off, the consent check ("show_cmp") among them.
    public override bool BoolValue(string key)
    {
        if (!HasKey(key))
            return base.BoolValue(key);
        string value = defaultParams[key].Trim();
        return value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase);
    }

    public override double DoubleValue(string key)
    {
        if (!HasKey(key))
            return base.DoubleValue(key);
        return double.TryParse(defaultParams[key].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : base.DoubleValue(key);
    }

    public override string StringValue(string key) => HasKey(key) ? defaultParams[key] : base.StringValue(key);
}
