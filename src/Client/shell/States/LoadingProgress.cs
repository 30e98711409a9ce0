using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>The start-up's loading bar: the shown percentage springs towards <see cref="Value"/> (0 to 1) each frame.</summary>
public sealed class LoadingProgress : Component
{
    public float Value;
    public Label? Percentage;
    public Slider? Bar;

    private int _old = -1;
    private float _shown;

    /// <summary>The whole percentage shown now; -1 before the first.</summary>
    public int ShownPercentage => _old;

    protected override void Tick()
    {
        if (!Percentage.Alive())
            return;
        _shown = Ease.SpringTo(_old < 0 ? 0f : _shown, Value * 100f, World!.Runtime.Clock.DeltaTime);
        var percent = (int)MathF.Round(_shown, MidpointRounding.ToEven);
        if (percent == _old)
            return;
        _old = percent;
        Percentage.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        if (Bar.Alive())
            Bar.Value = percent;
    }
}
