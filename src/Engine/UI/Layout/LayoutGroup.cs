namespace CardClient.Engine.UI;

/// <summary>
/// Base of the layout groups: they place their shown children (those with a rectangle and not ignoring
/// layout) inside their own rectangle, less the padding, once per frame before drawing and before the
/// pointer is cast.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || LayoutSizes.Ignored(child))
                continue;
            if (child.GetComponent<RectTransform>() is { } rt)
                list.Add(rt);
        }
        return list;
    }

    public abstract float MinSize(int axis);
    public abstract float PreferredSize(int axis);
    public virtual float FlexibleSize(int axis) => 0f;

    /// <summary>Places the children in the group's current rectangle.</summary>
    public abstract void Arrange();

    protected float PaddingAlong(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    protected float Alignment(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
}
