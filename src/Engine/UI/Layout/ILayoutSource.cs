namespace CardClient.Engine.UI;

/// <summary>A component that knows the size its content wants (a label's text), in canvas units.</summary>
public interface ILayoutSource
{
    float MinWidth { get; }
    float MinHeight { get; }
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}
