using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>A label for the application's identifier, cleared when it begins.</summary>
public sealed class BundleIdentifierField : Component
{
    protected override void OnBegin()
    {
        if (GetComponent<Label>() is { } label)
            label.Text = string.Empty;
    }
}
