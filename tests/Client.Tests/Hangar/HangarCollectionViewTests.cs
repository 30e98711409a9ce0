/*
 * Drives a HangarCollectionView on a scene node, with a real carousel and stack blueprint but no
 * hangar around it. NewView builds the view, Filed puts copies into a stack and the stack into the
 * carousel, and the tests then compare two records the view has to keep in step: its Stacks by
 * card id and the carousel's list of nodes.
 */
using CardClient.Engine;
using CardClient.Hangar;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Tests.Hangar;

/// <summary>The collection view's lending of the XP-boost stacks and its filing of an opened pack's cards.</summary>
public sealed class HangarCollectionViewTests : HangarWidgetTest
{
    private const int XpBoost = HangarCardsTests.XpBoostId;

    private HangarCollectionView NewView()
    {
        // The boost has to be in the rules before any copy of it is filed, since Filed takes the
        // copy's template as present.
        Rules.cards![XpBoost.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new ResourceCardTemplate
        {
            cardId = XpBoost, lookup = "xp_boost_100", type = CardType.Resource, rank = 1,
            resourceType = ResourceCardTemplate.ResourceType.Xp, resourceValue = 100,
        };
        var node = Scene.CreateNode("Collection");
        var view = node.AddComponent<HangarCollectionView>();
        view.StackBlueprint = HangarTemplate("HangarStack");
        var carousel = new Node("Carousel");
        carousel.SetParent(node);
        view.Carousel = carousel.AddComponent<CardCarousel>();
        view.Carousel.HorizontalSpacing = 2f;
        Host.RunFrames(1);
        return view;
    }

    /// <summary>
    /// The stack is chosen by the first copy's template alone, so all copies passed in one call
    /// must share it.
    /// </summary>
    private StackedCards Filed(HangarCollectionView view, params Card[] copies)
    {
        var stack = view.GetStack(copies[0].GetTemplate()!)!;
        foreach (var copy in copies)
            stack.AddCard(copy);
        // A stack already in the carousel is not added again, which would list its node twice.
        if (!view.Carousel!.CardStacks.Contains(stack.Node))
            view.Carousel.AddCard(stack.Node);
        return stack;
    }

    [Fact]
    public void The_xp_boost_stacks_are_lent_out_and_come_back_unless_emptied()
    {
        var view = NewView();
        var pilots = Filed(view, Copy(200));
        var boosts = Filed(view, Copy(XpBoost), Copy(XpBoost));

        var lent = view.ExtractXPCards();
        Assert.Equal(new[] { boosts }, lent);
        Assert.Equal(new[] { pilots.Node }, view.Carousel!.CardStacks);

        view.ReturnXPCards(lent);
        Assert.Contains(boosts.Node, view.Carousel.CardStacks);

        lent = view.ExtractXPCards();
        // Walks a snapshot, because RemoveCard takes entries away during the loop.
        foreach (var entry in boosts.Entries.ToArray())
            boosts.RemoveCard(entry.Card);
        view.ReturnXPCards(lent);
        // The emptied stack is checked a frame after its return: by then its node is gone from the
        // carousel, the stack is no longer alive and its id has left Stacks.
        Host.RunFrames(1);

        Assert.Equal(new[] { pilots.Node }, view.Carousel.CardStacks);
        Assert.False(boosts.Alive());
        Assert.DoesNotContain(XpBoost, view.Stacks.Keys);
    }

    [Fact]
    public void An_opened_packs_cards_join_their_stacks_a_new_card_bringing_its_own_and_resource_stacks_stay_hidden()
    {
        var view = NewView();
        var pilots = Filed(view, Copy(200));
        // One card has a stack already, one has none and one is a resource; the null at the end
        // stands for a place without a piece and must be passed over.
        var pieces = new[] { Copy(200), Copy(210), Copy(600) }.Select(c => ReadyPiece(Pool, c).Node).Append(null).ToArray();

        view.AddCardsFromBoosterPack(pieces);

        Assert.Equal(2, pilots.CardCount);
        var colossars = view.Stacks[210];
        Assert.Contains(colossars.Node, view.Carousel!.CardStacks);
        Assert.Equal(1, colossars.CardCount);
        Assert.False(view.Stacks[600].Node.ActiveSelf);
    }
}
