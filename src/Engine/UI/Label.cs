using System.Text;

namespace GameEngine;

public enum TextAlign : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A piece of text in one colour; without a colour of its own it takes the label's.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>Measures text; the desktop backend sets one that knows its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>The size of the text in reference units, wrapped at maxWidth when wrapping is on.</summary>
    Vec2 Measure(string plainText, string font, float fontSize, bool wordWrap, float maxWidth);
}

/// <summary>Text in a named font. With RichText on, "&lt;color=#RRGGBBAA&gt;...&lt;/color&gt;" marks coloured runs.</summary>
public class Label : Component
{
    private string _text = "";
    private bool _richText = true;
    private IReadOnlyList<TextRun>? _runs;

    public string Text
    {
        get => _text;
        set { value ??= ""; if (value == _text) return; _text = value; _runs = null; Version++; }
    }

    public string Font { get; set; } = "default";
    public float FontSize { get; set; } = 32;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool WordWrap { get; set; } = true;

    public bool RichText
    {
        get => _richText;
        set { if (_richText == value) return; _richText = value; _runs = null; Version++; }
    }

    /// <summary>Labels do not catch the pointer unless asked.</summary>
    public bool RaycastTarget { get; set; }

    public override bool IsRaycastTarget => RaycastTarget;

    /// <summary>Counts text changes, so a backend can cache the rendered text until it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The text split into coloured runs (one run when there is no markup).</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= _richText ? ParseRuns(_text) : new[] { new TextRun(_text, null) };

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            var r = Runs;
            if (r.Count == 1) return r[0].Text;
            var sb = new StringBuilder();
            foreach (var run in r) sb.Append(run.Text);
            return sb.ToString();
        }
    }

    /// <summary>Measures text for layouts; without a backend's measurer a rough estimate is used (headless).</summary>
    public static ITextMeasurer? Measurer { get; set; }

    /// <summary>The size the text wants, wrapped at maxWidth when wrapping is on.</summary>
    public Vec2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var plain = PlainText;
        if (Measurer is { } m) return m.Measure(plain, Font, FontSize, WordWrap, maxWidth);
        // Rough: glyphs about 0.55 em wide, lines 1.2 em high.
        float glyph = FontSize * 0.55f;
        int lines = 1, col = 0, widest = 0;
        int perLine = WordWrap && !float.IsPositiveInfinity(maxWidth) ? Math.Max(1, (int)(maxWidth / glyph)) : int.MaxValue;
        foreach (var ch in plain)
        {
            if (ch == '\n' || col >= perLine) { lines++; widest = Math.Max(widest, col); col = ch == '\n' ? 0 : 1; continue; }
            col++;
        }
        widest = Math.Max(widest, col);
        return new Vec2(widest * glyph, lines * FontSize * 1.2f);
    }

    public override void Draw(DrawContext context)
    {
        if (_text.Length == 0) return;
        var color = Color with { A = Color.A * context.Alpha };
        if (color.A <= 0) return;
        var cmd = context.Geometry(DrawKind.Text, Node.Rect);
        cmd.Color = color;
        cmd.Text = _text;
        cmd.Runs = Runs;
        cmd.Font = Font;
        cmd.FontSize = FontSize;
        cmd.Alignment = Alignment;
        cmd.WordWrap = WordWrap;
        context.List.Add(cmd);
    }

    /// <summary>
    /// Splits colour markup into runs. Tags nest; a closing tag without an opening one, or a tag whose colour
    /// cannot be read, stays in the text as written.
    /// </summary>
    public static IReadOnlyList<TextRun> ParseRuns(string text)
    {
        if (!text.Contains('<', StringComparison.Ordinal)) return new[] { new TextRun(text, null) };
        var result = new List<TextRun>();
        var stack = new Stack<Color>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var value = tag[6..].Trim().Trim('"').ToString();
                        if (Color.TryParseHtml(value, out var c))
                        {
                            Flush();
                            stack.Push(c);
                            i = close + 1;
                            continue;
                        }
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Flush();
                        stack.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        if (result.Count == 0) result.Add(new TextRun("", null));
        return result;

        void Flush()
        {
            if (sb.Length == 0) return;
            Color? current = stack.Count > 0 ? stack.Peek() : null;
            result.Add(new TextRun(sb.ToString(), current));
            sb.Clear();
        }
    }
}
