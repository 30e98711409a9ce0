using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.PvE;

/// <summary>One way of filling a slot: its requirement lines and the picture of the card type it asks for.</summary>
public sealed class MissionStageSlotRequirement : Component
{
    public Label? RequirementText;
    public RawImage? SlotTypeImage;

    /// <summary>A picture per card type asked for, by its number (pilot, Colossar, support, burn, secret, commander).</summary>
    public Texture?[] SlotTypeSprites = new Texture?[6];

    public void Init(UISlotRequirement requirement)
    {
        if (RequirementText.Alive())
            RequirementText.Text = string.Join("\n", requirement.GenerateDisplayList());
        if (!SlotTypeImage.Alive())
            return;
        var type = (int)requirement.type;
        var sprite = type >= 0 && type < SlotTypeSprites.Length ? SlotTypeSprites[type] : null;
        SlotTypeImage.Node.SetActive(sprite is not null);
        if (sprite is not null)
            SlotTypeImage.Texture = sprite;
    }
}
