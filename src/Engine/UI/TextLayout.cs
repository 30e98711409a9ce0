using CardClient.Engine.Drawing;

namespace CardClient.Engine.UI;

/// <summary>A piece of one line in one style, placed relative to the label's top left in canvas units.</summary>
internal readonly record struct TextRun(string Text, float X, float Y, float Size, bool Bold, Color? Color, int FirstIndex);

/// <summary>
/// Lays a label's characters out in lines: words wrap at the width when wrapping is on, "\n" breaks a
/// line, and the lines are aligned in the rectangle. Every character except a line break is counted as
/// laid out, in reading order; that index is what a visible-character limit compares with.
/// </summary>
internal sealed class TextLayout
{
    private TextLayout(List<TextRun> runs, int count, float width, float height)
    {
        Runs = runs;
        CharacterCount = count;
        Width = width;
        Height = height;
    }

    public List<TextRun> Runs { get; }
    public int CharacterCount { get; }

    /// <summary>The widest line and the total height of the lines.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <param name="measure">width of a text at a size (canvas units) in a face.</param>
    public static TextLayout Build(List<StyledChar> chars, float baseSize, float maxWidth, float boxWidth, float boxHeight,
        TextAnchor alignment, float lineSpacing, Func<string, float, bool, float> measure)
    {
        var lines = new List<Line> { new() };
        var index = 0;
        var i = 0;
        while (i < chars.Count)
        {
            var c = chars[i].Char;
            if (c == '\n')
            {
                lines[^1].EmptySize = chars[i].Size;
                lines.Add(new Line { EmptySize = chars[i].Size });
                i++;
                continue;
            }
            var isSpace = char.IsWhiteSpace(c);
            var end = i;
            while (end < chars.Count && chars[end].Char != '\n' && char.IsWhiteSpace(chars[end].Char) == isSpace)
                end++;
            var token = MakeRuns(chars, i, end, index, measure, out var tokenWidth);
            var line = lines[^1];
            if (!isSpace && line.HasWord && line.X + tokenWidth > maxWidth)
            {
                line = new Line();
                lines.Add(line);
            }
            foreach (var run in token)
            {
                line.Runs.Add(run with { X = run.X + line.X });
                line.MaxSize = MathF.Max(line.MaxSize, run.Size);
            }
            line.X += tokenWidth;
            if (!isSpace)
            {
                line.HasWord = true;
                line.Width = line.X;
            }
            index += end - i;
            i = end;
        }

        var total = 0f;
        foreach (var line in lines)
        {
            line.Height = (line.MaxSize > 0f ? line.MaxSize : line.EmptySize ?? baseSize) * lineSpacing;
            total += line.Height;
        }
        var runs = new List<TextRun>();
        var y = (boxHeight - total) * alignment.Vertical();
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, line.Width);
            var x = (boxWidth - line.Width) * alignment.Horizontal();
            var size = line.MaxSize > 0f ? line.MaxSize : baseSize;
            var top = y + (line.Height - size) * 0.5f;
            foreach (var run in line.Runs)
            {
                // Smaller text in a line sits on the line's baseline, about four fifths down the largest size.
                runs.Add(run with { X = x + run.X, Y = top + (size - run.Size) * 0.8f });
            }
            y += line.Height;
        }
        return new TextLayout(runs, index, widest, total);
    }

    private static List<TextRun> MakeRuns(List<StyledChar> chars, int start, int end, int firstIndex,
        Func<string, float, bool, float> measure, out float width)
    {
        var runs = new List<TextRun>();
        width = 0f;
        var i = start;
        while (i < end)
        {
            var s = chars[i];
            var j = i + 1;
            while (j < end && chars[j].Color == s.Color && chars[j].Bold == s.Bold && chars[j].Size == s.Size)
                j++;
            var text = string.Create(j - i, (chars, i), static (span, state) =>
            {
                for (var k = 0; k < span.Length; k++)
                    span[k] = state.chars[state.i + k].Char;
            });
            runs.Add(new TextRun(text, width, 0f, s.Size, s.Bold, s.Color, firstIndex + (i - start)));
            width += measure(text, s.Size, s.Bold);
            i = j;
        }
        return runs;
    }

    private sealed class Line
    {
        public readonly List<TextRun> Runs = new();
        public float X;
        public float Width;
        public float MaxSize;
        public float? EmptySize;
        public float Height;
        public bool HasWord;
    }
}
