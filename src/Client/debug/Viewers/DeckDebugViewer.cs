/*
 * Writes the current match out as two text blocks, one for each player, on the "View Gameboard
 * Data" page. Refresh runs when the page opens and when its button is pressed; the text is a
 * snapshot and does not follow the match in between. It takes the game from the shell and a
 * card-name function from CardNames, then hands both to LocalPlayerText and OpponentText. These
 * write their own heading and share PlayerText for the rest. The text methods are static and get
 * the game and the names as arguments, so they need no page.
 */
using System.Globalization;
using System.Text;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>"View Gameboard Data": both players of the current match, their board, hand, decks and discards.</summary>
public sealed class DeckDebugViewer : DebugViewer<DeckDebugViewer>
{
    public const string PAGE_NAME = "View Gameboard Data";
    public const string NoLocalPlayer = "No game state or player info!";
    public const string NoOpponent = "No game state or opponent info!";

    public DebugMenuTextField? localPlayerTextField;
    public DebugMenuTextField? opponentTextField;

    public override string PageName => PAGE_NAME;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Refresh", Refresh);
        // Widgets go into the newest column, so the button stays in the first, now 1 - 0.85 = 0.15
        // wide, and both texts go into the second. Moving this call would move the widgets.
        page.AddNewColumn(0.85f);
        localPlayerTextField = page.AddTextField(0.4f, "Local Player:");
        opponentTextField = page.AddTextField(0.4f, "Opposing Player:");
        // The fields are filled on opening, so their starting texts are only placeholders. The
        // assignment replaces any earlier open action of the page.
        page.OnOpenAction = Refresh;
    }

    public void Refresh()
    {
        var names = CardNames(LocalizationManager.Instance);
        localPlayerTextField?.SetText(LocalPlayerText(GameShell.theGame, names));
        opponentTextField?.SetText(OpponentText(GameShell.theGame, names));
    }

    /// <summary>Card names by template id from the localization manager, "?" without one.</summary>
    public static Func<int, string> CardNames(LocalizationManager? localization) =>
        localization is null ? static _ => "?" : id => localization.GetCardName(id.ToString(CultureInfo.InvariantCulture));

    public static string LocalPlayerText(Game? game, Func<int, string> name)
    {
        // A missing game, state or local player all give the same message.
        if (game?.gameState is not { } match || match.GetPlayer(match.localPlayer) is not { } player)
            return NoLocalPlayer;
        var text = new StringBuilder(1000);
        Line(text, "LOCAL PLAYER: {0} (ID {1})", player.name, player.userId);
        Line(text, "LOCAL PLAYER INDEX: {0}", match.localPlayer);
        if (match.IsLocalPlayersTurn())
            text.Append("*** HAS ACTIVE TURN ***\n");
        PlayerText(text, match, match.localPlayer, player, name);
        return text.ToString();
    }

    public static string OpponentText(Game? game, Func<int, string> name)
    {
        if (game?.gameState is not { } match)
            return NoOpponent;
        var index = match.GetOpponentPlayerIndex(match.localPlayer);
        // Unlike a missing match, a match without a separate opponent gives an empty text, which
        // clears the field. An opponent index equal to the local one counts as no opponent, so the
        // local player is not printed twice.
        if (index == match.localPlayer || match.GetPlayer(index) is not { } player)
            return string.Empty;
        var text = new StringBuilder(1000);
        Line(text, "\n==================\nOPPONENT PLAYER: {0} (ID {1})", player.name, player.userId);
        // The turn is the opponent's whenever it is not the local player's; exactly one of the two
        // texts carries the mark for a given state.
        if (!match.IsLocalPlayersTurn())
            text.Append("*** HAS ACTIVE TURN ***\n");
        PlayerText(text, match, index, player, name);
        return text.ToString();
    }

    private static void PlayerText(StringBuilder text, CCG match, int index, Player player, Func<int, string> name)
    {
        if (player.commander?.primaryCard is { } commander)
        {
            Line(text, "   COMMANDER CARD: {0}", name(commander.templateId));
            // A commander without a secrets list is treated as having none.
            var secrets = commander.GetSecrets() ?? new List<Card>();
            for (var i = 0; i < secrets.Count; i++)
                Line(text, "   COMMANDER SECRET{0}: {1}", i, name(secrets[i].templateId));
        }
        var r = player.resources;
        Line(text, "--- Health: {0} / {1}  Command: {2} / {3} ---", r.health, r.maxHealth, r.commandUnits, r.commandAccum);

        text.Append("\n------ DEPLOYED -------------\n");
        // The player's index doubles as the number of that player's own region, so the cast
        // depends on RegionEnum keeping those values in step with the player indexes.
        if (match.board.GetRegion((RegionEnum)index) is { } own)
        {
            for (var slot = 0; slot < own.slots.Length; slot++)
            {
                // Empty slots are skipped but keep their number: with slots 0 and 2 filled, the
                // lines say slot 0 and slot 2.
                if (own.slots[slot]?.primaryCard is { } card)
                    Line(text, "  perimeter p{0} slot {1}: {2} (IID {3}/p{4}), h{5}, d{6} ", index, slot, name(card.templateId), card.instanceId, Owner(card), card.GetCurrentHealth(false), card.GetCurrentDefense(false));
            }
        }
        if (match.board.GetRegion(RegionEnum.Control) is { } control)
        {
            for (var slot = 0; slot < control.slots.Length; slot++)
            {
                // The control region holds cards of both players, so the owner decides which text
                // a card appears in. A card without active data has no owner to compare and
                // appears in neither.
                if (control.slots[slot]?.primaryCard is { } card && card.activeData?.owner == index)
                    Line(text, "  hardpoint slot {0}: {1} (IID {2}/p{3}), h{4}, d{5}", slot, name(card.templateId), card.instanceId, Owner(card), card.GetCurrentHealth(false), card.GetCurrentDefense(false));
            }
        }

        text.Append("\n------ HAND -------------\n");
        var hand = player.hand.cards;
        for (var i = 0; i < hand.Count; i++)
            Line(text, "  {0}: {1}     (IID {2}/p{3}, TID {4})", i, name(hand[i].templateId), hand[i].instanceId, Owner(hand[i]), hand[i].templateId);

        text.Append("\n------ DECK (top to bottom) -------------\n");
        TopToBottom(text, player.deck.cards, name);

        text.Append("\n------ SUPPORT DECK (draw order undetermined) -------------\n");
        // The current support card gets its own line ahead of the rest of the support deck.
        if (player.supportDeck.GetCurrent() is { } offered)
            Line(text, "  CURRENT: {0}      (IID {1}/p{2}, TID {3})", name(offered.templateId), offered.instanceId, Owner(offered), offered.templateId);
        else
            text.Append("  CURRENT: no current support card\n");
        TopToBottom(text, player.supportDeck.cards, name);

        text.Append("\n------ DISCARD PILE (top to bottom) -------------\n");
        // The end of the list is the top of the pile, so it is read backwards while the printed
        // number stays the list index.
        var discard = player.discard.cards;
        for (var i = discard.Count - 1; i >= 0; i--)
            Line(text, "  {0}: {1}     (IID {2}/p{3}, TID {4})", i, name(discard[i].templateId), discard[i].instanceId, Owner(discard[i]), discard[i].templateId);
    }

    private static void TopToBottom(StringBuilder text, List<Card> cards, Func<int, string> name)
    {
        // The last card is the top: three cards print as 2, 1, 0. An empty list prints nothing
        // below its heading, and a null entry gets a line of its own, so the numbering has no
        // gaps.
        for (var i = cards.Count - 1; i >= 0; i--)
        {
            if (cards[i] is { } card)
                Line(text, "  {0}: {1}      (IID {2}/p{3}, TID {4})", i, name(card.templateId), card.instanceId, Owner(card), card.templateId);
            else
                Line(text, "  {0}: -- missing card data --", i);
        }
    }

    /// <summary>
    /// The owner's player index, or "?" for a card without active data.
    /// </summary>
    private static string Owner(Card card) => card.activeData is { } data ? data.owner.ToString(CultureInfo.InvariantCulture) : "?";

    /// <summary>
    /// Card and player names come in as arguments and not in the format, so braces in a name print
    /// as they are. The invariant culture keeps numbers the same on every machine.
    /// </summary>
    private static void Line(StringBuilder text, string format, params object?[] args) =>
        text.AppendFormat(CultureInfo.InvariantCulture, format, args).Append('\n');
}
