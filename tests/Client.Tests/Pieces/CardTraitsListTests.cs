/*
 * Tests the list that explains a card's traits in a fixed set of panels. TraitList builds the node
 * tree by hand, and SetCard then has to fill one panel per glossary entry, hide those left over,
 * and log an error when there are too few.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Pieces;
using CardClient.Shell;

namespace CardClient.Tests.Pieces;

public sealed class CardTraitsListTests : PieceTest
{
    private const int AssaultColossar = 211;

    private (CardTraitsList List, CardTraitPanel[] Panels) TraitList(int panels, bool active)
    {
        var root = Scene.CreateNode("Traits");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasGroup>();
        root.AddComponent<GridLayoutGroup>();
        var made = new CardTraitPanel[panels];
        for (var i = 0; i < panels; i++)
        {
            var node = new Node("Panel" + i);
            node.SetParent(root);
            node.AddComponent<RectTransform>();
            var panel = made[i] = node.AddComponent<CardTraitPanel>();
            foreach (var label in new[] { "Header", "Description" })
            {
                var child = new Node(label);
                child.SetParent(node);
                child.AddComponent<RectTransform>();
                if (label == "Header")
                    panel.Header = child.AddComponent<Label>();
                else
                    panel.Description = child.AddComponent<Label>();
            }
        }
        // Added after the panels and their labels, so the whole tree exists by the time the list
        // component does.
        var list = root.AddComponent<CardTraitsList>();
        // Set last, so even a hidden list is built from a complete tree.
        root.SetActive(active);
        return (list, made);
    }

    [Fact]
    public void A_hidden_list_fills_its_panels_at_once_with_the_glossary_of_the_card_s_traits()
    {
        Host.RunFrames(1);
        var (list, panels) = TraitList(2, active: false);

        // A transition is asked for, but no frame runs before the checks, so a hidden list must
        // fill without waiting for it.
        list.SetCard(NewCard(AssaultColossar), transition: true);

        Assert.Equal(("Assault", "Deals 1 damage to an enemy unit on the battlefield."), (panels[0].Header!.Text, panels[0].Description!.Text));
        Assert.True(panels[0].Node.ActiveSelf);
        // The card has one glossary entry, so the second panel is switched off.
        Assert.False(panels[1].Node.ActiveSelf);
    }

    [Fact]
    public void More_entries_than_panels_fill_the_panels_there_are_and_say_so()
    {
        Host.RunFrames(1);
        // Two traits against one panel: 540 takes it, 545 finds none, and the logged 2 is the
        // number needed, not the number missing.
        Rules.GetCardTemplate(AssaultColossar, 1)!.traits = new[] { 540, 545 };
        var (list, panels) = TraitList(1, active: true);

        list.SetCard(NewCard(AssaultColossar), transition: false);

        Assert.Equal("Assault", panels[0].Header!.Text);
        Assert.True(Logs.Has(LogLevel.Error, "Holy Cow! 2 trait panels needed for colossar_assault!"));
    }
}
