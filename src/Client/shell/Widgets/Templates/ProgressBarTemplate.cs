using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>A progress bar: a dark track, a fill the slider grows from the left (0 to 100) and the label over it.</summary>
public static class ProgressBarTemplate
{
    public static ProgressBar Build(string name, Node parent, float x, float y, float width, float height)
    {
        var root = WidgetLook.Place(name, parent, x, y, width, height);
        var bar = root.AddComponent<ProgressBar>();

        var track = UIBuilder.Make("Bar", root).Stretch();
        track.Image(WidgetLook.Track, UITheme.ButtonSprite, raycastTarget: false);
        var slider = track.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        // It shows progress; the player does not drag it.
        slider.Interactable = false;
        var area = UIBuilder.Make("FillArea", track).Stretch(2f, 2f, 2f, 2f);
        var fill = UIBuilder.Make("Fill", area).Stretch();
        fill.Image(WidgetLook.Fill, UITheme.ButtonSprite, raycastTarget: false);
        slider.FillRect = fill.GetComponent<RectTransform>();
        bar.Bar = slider;

        var label = UIBuilder.Make("Percentage", root).Stretch(10f, 0f, 10f, 0f);
        bar.Percentage = label.Label(string.Empty, WidgetLook.TextSize, UITheme.ButtonText, TextAnchor.MiddleCenter, bold: true);
        return bar;
    }
}
