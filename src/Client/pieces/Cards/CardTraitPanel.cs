using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Pieces;

/// <summary>One entry of a card's trait glossary: a header and its description.</summary>
public sealed class CardTraitPanel : Component
{
    public Label? Header;
    public Label? Description;

    public void Show(string header, string description)
    {
        if (Header is not null)
            Header.Text = header;
        if (Description is not null)
            Description.Text = description;
        Node.SetActive(true);
    }

    public void Hide() => Node.SetActive(false);
}
