using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Tutorial;

/// <summary>
/// The hangar's guide: an overlay that leaves only its copy of the boosters button reachable, with a
/// pointing effect on the copy's badge, and the advisor's bubble for the boosters, the dropship picker and
/// the dropship editor.
/// </summary>
public sealed class HangarTutorialBlocker : Component
{
    public const string OpenBoosterPackText = "Tutorial:FUE_OpenBoosterPack";
    public const string ActiveDropshipText = "Tutorial:FUE_ActiveDropship";
    public const string EditDropshipText = "Tutorial:FUE_EditDropship";

    /// <summary>How long the picker's and the editor's bubbles stay up.</summary>
    public const float DropshipBubbleSeconds = 15f;

    public Node? BoosterPackButton;
    public Image? BoostersBadgeBack;
    public Label? BoostersBadgeCount;
    public TalkBubbleComponent? TalkBubble;
    public Node? PointerButtonFX;

    /// <summary>The overlay with the boosters button and its badge showing the count, the effect pointing at the badge, and the bubble until the button is used.</summary>
    public void ShowBoosterPackButton(int count)
    {
        if (PointerButtonFX.Alive())
        {
            if (BoostersBadgeBack.Alive())
                PointerButtonFX.SetParent(BoostersBadgeBack.Node);
            PointerButtonFX.SetActive(true);
        }
        BoosterPackButton?.SetActive(true);
        BoostersBadgeBack?.Node.SetActive(true);
        if (BoostersBadgeCount.Alive())
        {
            BoostersBadgeCount.Node.SetActive(true);
            BoostersBadgeCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Node.SetActive(true);
        TalkBubble?.SetText(OpenBoosterPackText, 0f, 0);
    }

    public void Hide()
    {
        Node.SetActive(false);
        PointerButtonFX?.SetActive(false);
        TalkBubble?.Hide();
    }

    /// <summary>The bubble for the first opening of the dropship picker.</summary>
    public void PlayActiveDropship() => TalkBubble?.SetText(ActiveDropshipText, DropshipBubbleSeconds, 1);

    /// <summary>The bubble for the first opening of the dropship editor.</summary>
    public void PlayCustomizeDropship() => TalkBubble?.SetText(EditDropshipText, DropshipBubbleSeconds, 2);
}
