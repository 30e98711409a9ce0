using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// A bar chart of counts (the editor's cards by command cost): one bar per <see cref="HistogramBar"/>
/// child, an index at or past the last bar counted in the last; the bars spring to their heights.
/// </summary>
public sealed class Histogram : Component
{
    public float MaxBarHeight = 100f;
    public float MinBarHeight = 4f;
    public int[] Values = new int[10];
    public int SampleCount = 40;
    public bool ShowPlusOnLast = true;

    private HistogramBar[]? _bars;
    private bool _dirty;

    public bool IsDirty => _dirty;

    public IReadOnlyList<HistogramBar> Bars => _bars ??= Init();

    /// <summary>Labels bar i with i, the last with "i+" when <see cref="ShowPlusOnLast"/> is set.</summary>
    public HistogramBar[] Init()
    {
        _bars = Node.Children.Select(c => c.GetComponent<HistogramBar>()).OfType<HistogramBar>().ToArray();
        if (Values.Length != _bars.Length)
            Values = new int[_bars.Length];
        for (var i = 0; i < _bars.Length; i++)
        {
            var text = i.ToString(CultureInfo.InvariantCulture);
            if (_bars[i].Label is { } label)
                label.Text = i == _bars.Length - 1 && ShowPlusOnLast ? text + "+" : text;
        }
        return _bars;
    }

    public void Clear(bool applyNow)
    {
        _ = Bars;
        Array.Clear(Values);
        if (!applyNow)
            return;
        foreach (var bar in Bars)
            bar.Height = MinBarHeight;
        _dirty = false;
    }

    public void Increment(int index)
    {
        if (Values.Length == 0)
            return;
        Values[Math.Clamp(index, 0, Values.Length - 1)]++;
    }

    public void ApplyChanges() => _dirty = true;

    /// <summary>The height a count springs to: the larger of a fair share of the samples and the largest count fills the bar.</summary>
    public float TargetHeight(int count)
    {
        var scale = MathF.Max(SampleCount / (Values.Length * 0.6f), Values.Length == 0 ? 0 : Values.Max());
        return MinBarHeight + (scale <= 0f ? 0f : count / scale) * (MaxBarHeight - MinBarHeight);
    }

    protected override void Tick()
    {
        if (!_dirty)
            return;
        var arrived = true;
        var bars = Bars;
        for (var i = 0; i < bars.Count && i < Values.Length; i++)
        {
            var height = bars[i].Height;
            arrived &= Ease.SpringTo(ref height, TargetHeight(Values[i]));
            bars[i].Height = height;
        }
        if (arrived)
            _dirty = false;
    }
}

/// <summary>One bar of a <see cref="Histogram"/>: its picture, whose height is the bar's, and its label.</summary>
public sealed class HistogramBar : Component
{
    public Image? Bar;
    public Label? Label;

    public float Height
    {
        get => Bar?.GetComponent<RectTransform>() is { } rect ? rect.SizeDelta.Y : 0f;
        set
        {
            if (Bar?.GetComponent<RectTransform>() is { } rect)
                rect.SizeDelta = rect.SizeDelta with { Y = value };
        }
    }
}
