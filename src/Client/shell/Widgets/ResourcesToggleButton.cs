using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>A button with two labels, one of which its owner shows (the collection view's resources or collection switch).</summary>
public sealed class ResourcesToggleButton : Component
{
    public Button? ButtonUI;
    public Node? ResourcesLabel;
    public Node? CollectionLabel;
}
