using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Hangar;

/// <summary>The editor's switch between the main deck and the commander's deck: it names the deck it leads to.</summary>
public sealed class DeckSwitchButton : Component
{
    public const string ToCommandDeck = "COMMAND DECK";
    public const string ToDropshipDeck = "DROPSHIP DECK";

    public Button? Button;
    public Label? SwitchLabel;
    public Label? NameLabel;
    public RawImage? DropshipImage;
    public RawImage? CommanderPortrait;
    public RawImage? FactionImage;
    public Texture? VexarDropship;
    public Texture? HarrowanDropship;
    public Texture? VexarCommander;
    public Texture? HarrowanCommander;
    public Texture? VexarFaction;
    public Texture? HarrowanFaction;

    /// <summary>The faction's art; the commander's portrait when it leads to the command deck, the dropship otherwise.</summary>
    public void SetMode(bool harrowan, bool toCommandDeck)
    {
        Set(DropshipImage, harrowan ? HarrowanDropship : VexarDropship);
        Set(CommanderPortrait, harrowan ? HarrowanCommander : VexarCommander);
        Set(FactionImage, harrowan ? HarrowanFaction : VexarFaction);
        if (NameLabel.Alive())
            NameLabel.Text = toCommandDeck ? ToCommandDeck : ToDropshipDeck;
        CommanderPortrait?.Node.SetActive(toCommandDeck);
        DropshipImage?.Node.SetActive(!toCommandDeck);
        FactionImage?.Node.SetActive(true);
    }

    private static void Set(RawImage? image, Texture? texture)
    {
        if (image.Alive() && texture is not null)
            image.Texture = texture;
    }
}
