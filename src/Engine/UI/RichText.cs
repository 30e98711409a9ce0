using System.Globalization;

namespace CardClient.Engine.UI;

/// <summary>One character of a label after its markup is read: its own colour (null: the label's), face and size.</summary>
internal readonly record struct StyledChar(char Char, Color? Color, bool Bold, float Size);

/// <summary>
/// The markup labels understand: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt;
/// (canvas units) or &lt;size=N%&gt; (of the size around it), each closed by its own end tag, and
/// &lt;noparse&gt;, whose text up to the next &lt;/noparse&gt; is shown as written. Anything else in angle
/// brackets is shown as written.
/// </summary>
internal static class RichText
{
    private const string NoParse = "<noparse>";
    private const string NoParseEnd = "</noparse>";

    /// <summary>Text that a rich label shows exactly as written, whatever markup it holds.</summary>
    public static string Escape(string text)
    {
        if (text.IndexOf('<') < 0)
            return text;
        // Inside the block only its end tag counts; outside a block an end tag is no markup, so shows as written.
        var body = System.Text.RegularExpressions.Regex.Replace(text, NoParseEnd, m => m.Value + m.Value + NoParse,
            System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);
        return NoParse + body + NoParseEnd;
    }

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
    };

    public static List<StyledChar> Parse(string text, bool rich, bool bold, float size)
    {
        var chars = new List<StyledChar>(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var boldDepth = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (rich && c == '<' && string.Compare(text, i, NoParse, 0, NoParse.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                var end = text.IndexOf(NoParseEnd, i + NoParse.Length, StringComparison.OrdinalIgnoreCase);
                var stop = end < 0 ? text.Length : end;
                for (var j = i + NoParse.Length; j < stop; j++)
                {
                    if (text[j] != '\r')
                        chars.Add(new StyledChar(text[j], colors.Count > 0 ? colors.Peek() : null, bold || boldDepth > 0, sizes.Count > 0 ? sizes.Peek() : size));
                }
                i = end < 0 ? text.Length : end + NoParseEnd.Length - 1;
                continue;
            }
            if (rich && c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryApply(text.Substring(i + 1, close - i - 1), colors, sizes, sizes.Count > 0 ? sizes.Peek() : size, ref boldDepth))
                {
                    i = close;
                    continue;
                }
            }
            if (c == '\r')
                continue;
            chars.Add(new StyledChar(c, colors.Count > 0 ? colors.Peek() : null, bold || boldDepth > 0, sizes.Count > 0 ? sizes.Peek() : size));
        }
        return chars;
    }

    /// <summary>The text without its markup, as a label shows it.</summary>
    public static string Strip(string text, bool rich)
    {
        var chars = Parse(text, rich, false, 1f);
        return string.Create(chars.Count, chars, static (span, list) =>
        {
            for (var i = 0; i < list.Count; i++)
                span[i] = list[i].Char;
        });
    }

    private static bool TryApply(string tag, Stack<Color> colors, Stack<float> sizes, float currentSize, ref int boldDepth)
    {
        var t = tag.Trim();
        switch (t.ToLowerInvariant())
        {
            case "b":
                boldDepth++;
                return true;
            case "/b":
                if (boldDepth > 0)
                    boldDepth--;
                return true;
            case "/color":
                if (colors.Count > 0)
                    colors.Pop();
                return true;
            case "/size":
                if (sizes.Count > 0)
                    sizes.Pop();
                return true;
        }
        var eq = t.IndexOf('=');
        if (eq < 0)
            return false;
        var name = t[..eq].Trim().ToLowerInvariant();
        var value = t[(eq + 1)..].Trim().Trim('"', '\'');
        if (name == "color")
        {
            if (Names.TryGetValue(value, out var named))
            {
                colors.Push(named);
                return true;
            }
            if (value.StartsWith('#') && Color.TryParseHex(value, out var hex))
            {
                colors.Push(hex);
                return true;
            }
            return false;
        }
        if (name != "size")
            return false;
        var percent = value.EndsWith('%');
        if (float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f && float.IsFinite(size))
        {
            sizes.Push(percent ? currentSize * size / 100f : size);
            return true;
        }
        return false;
    }
}
