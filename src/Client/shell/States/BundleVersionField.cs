using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>The version label (and a second, resolution label), cleared when it begins; a class-wide switch says whether to show them.</summary>
public sealed class BundleVersionField : Component
{
    private static readonly RunScoped<bool> show = new(() => true);

    public Label? Label;
    public Label? ResolutionLabel;

    public static bool IsShown => show.Value;

    /// <summary>Flips the class-wide show switch and clears the label again.</summary>
    public static void ToggleEnabled(BundleVersionField? field)
    {
        show.Value = !show.Value;
        field?.Clear();
    }

    protected override void OnBegin()
    {
        Label ??= GetComponent<Label>();
        Clear();
    }

    private void Clear()
    {
        if (Label.Alive())
            Label.Text = string.Empty;
        if (ResolutionLabel.Alive())
            ResolutionLabel.Text = string.Empty;
    }
}
