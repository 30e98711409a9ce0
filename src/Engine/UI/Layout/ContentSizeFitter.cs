namespace CardClient.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to its content (a layout group's children, a label's text), before the content is placed.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit;
    public FitMode VerticalFit;

    internal void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
            return;
        for (var axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? HorizontalFit : VerticalFit;
            if (mode == FitMode.Unconstrained)
                continue;
            var size = mode == FitMode.MinSize ? LayoutSizes.Min(Node, axis) : LayoutSizes.Preferred(Node, axis);
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
