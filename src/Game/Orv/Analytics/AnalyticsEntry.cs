using System.Globalization;
using System.Text.Json;

namespace Orv;

/// <summary>One value of a recorded event: a text, a whole number or a number.</summary>
public readonly record struct AnalyticsValue(string Key, object Value)
{
    public static AnalyticsValue Of(string key, string value) => new(key, value);

    public static AnalyticsValue Of(string key, long value) => new(key, value);

    public static AnalyticsValue Of(string key, double value) => new(key, value);

    public string Text => Value switch
    {
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        _ => Value.ToString() ?? "",
    };
}

/// <summary>
/// What one analytics service received: the service, the kind of call ("design", "progression", "event", …),
/// the event's name and its values in the order they were given, and when.
/// </summary>
public sealed record AnalyticsEntry(DateTime Time, string Service, string Kind, string Name, IReadOnlyList<AnalyticsValue> Values)
{
    public string? Value(string key)
    {
        foreach (AnalyticsValue v in Values)
        {
            if (v.Key == key)
                return v.Text;
        }
        return null;
    }

    /// <summary>The values as one JSON object, keys in order; numbers stay numbers.</summary>
    public string ValuesJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (AnalyticsValue v in Values)
            {
                switch (v.Value)
                {
                    case double d when double.IsFinite(d):
                        w.WriteNumber(v.Key, d);
                        break;
                    case long l:
                        w.WriteNumber(v.Key, l);
                        break;
                    default:
                        w.WriteString(v.Key, v.Text);
                        break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static IReadOnlyList<AnalyticsValue> ParseValues(string json)
    {
        var values = new List<AnalyticsValue>();
        using JsonDocument doc = JsonDocument.Parse(json);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            values.Add(p.Value.ValueKind switch
            {
                JsonValueKind.Number when p.Value.TryGetInt64(out long l) => AnalyticsValue.Of(p.Name, l),
                JsonValueKind.Number => AnalyticsValue.Of(p.Name, p.Value.GetDouble()),
                JsonValueKind.String => AnalyticsValue.Of(p.Name, p.Value.GetString() ?? ""),
                _ => AnalyticsValue.Of(p.Name, p.Value.GetRawText()),
            });
        }
        return values;
    }

    /// <summary>The values with their types kept, as the outbox stores them: [{"k":key,"s"|"i"|"d":value}, …].</summary>
    public string TypedValuesJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (AnalyticsValue v in Values)
            {
                w.WriteStartObject();
                w.WriteString("k", v.Key);
                switch (v.Value)
                {
                    case double d when double.IsFinite(d):
                        w.WriteNumber("d", d);
                        break;
                    case long l:
                        w.WriteNumber("i", l);
                        break;
                    default:
                        w.WriteString("s", v.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static IReadOnlyList<AnalyticsValue> ParseTypedValues(string json)
    {
        var values = new List<AnalyticsValue>();
        using JsonDocument doc = JsonDocument.Parse(json);
        foreach (JsonElement e in doc.RootElement.EnumerateArray())
        {
            string key = e.GetProperty("k").GetString() ?? "";
            if (e.TryGetProperty("d", out JsonElement d))
                values.Add(AnalyticsValue.Of(key, d.GetDouble()));
            else if (e.TryGetProperty("i", out JsonElement i))
                values.Add(AnalyticsValue.Of(key, i.GetInt64()));
            else
                values.Add(AnalyticsValue.Of(key, e.TryGetProperty("s", out JsonElement t) ? t.GetString() ?? "" : ""));
        }
        return values;
    }

    /// <summary>One line for a person: local time, service, kind, name and the values as key=value.</summary>
    public string ToDisplayLine()
    {
        var parts = new List<string>
        {
            Time.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            Service,
            Kind,
            Name,
        };
        foreach (AnalyticsValue v in Values)
            parts.Add(v.Key + "=" + v.Text);
        // The line goes to a terminal: a control character in a value must not act on it.
        return new string(string.Join("  ", parts).Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
