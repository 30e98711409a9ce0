/*
 * Lists the card held by each slot of the board rows and by each place in the two hands. Refresh
 * runs when the page opens and when its button is pressed, so the text is a snapshot and does not
 * follow the game. It finds the GameUI, and Dump turns each row or hand into a list that Section
 * prints under its own heading.
 */
using System.Globalization;
using System.Text;
using CardClient.Battle;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Pieces;

namespace CardClient.Debug;

/// <summary>"UI Data Inspector": the card pieces in every board row and hand, slot by slot.</summary>
public sealed class GameplayUIDebugViewer : DebugViewer<GameplayUIDebugViewer>
{
    public const string PAGE_NAME = "UI Data Inspector";
    public const string NoGameUI = "---- There is no active GameUI ----";

    public DebugMenuTextField? outputTextField;

    public override string PageName => PAGE_NAME;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Refresh", Refresh);
        page.AddNewColumn(0.85f);
        outputTextField = page.AddTextField(0.85f, "Game UI Info:");
        page.OnOpenAction = Refresh;
    }

    public void Refresh()
    {
        var ui = World!.FindComponent<GameUI>();
        // A GameUI that has no GameField yet gives the same message as no GameUI at all.
        outputTextField?.SetText(ui?.GameField is { } field ? Dump(field, ui.PlayerHands) : NoGameUI);
    }

    /// <summary>Both fields' rows, the Vanmark row and both hands, one line per slot or card.</summary>
    public static string Dump(GameField field, PlayerHands? hands)
    {
        var text = new StringBuilder(5000);
        Section(text, "\n --- Opponent primary area {0} ---", Row(field.RemoteField.Primary));
        Section(text, "\n --- Opponent support area {0} ---", Row(field.RemoteField.Support));
        Section(text, "\n --- Shared hardpoint area {0} ---", Row(field.Vanmark));
        Section(text, "\n --- Local player primary area {0} ---", Row(field.LocalField.Primary));
        Section(text, "\n --- Local player support area {0} ---", Row(field.LocalField.Support));
        // Missing hands are printed as empty ones, so the heading still appears with a count of 0.
        Section(text, "\n --- Opponent HAND {0} ---", hands?.RemoteHand.Hand ?? new List<TokenView>());
        Section(text, "\n --- Local player HAND {0} ---", hands?.LocalHand.Hand ?? new List<TokenView>());
        return text.ToString();
    }

    /// <summary>
    /// Copies the row through its indexer, keeping empty slots as null, so that a list index equals
    /// the slot number.
    /// </summary>
    private static IReadOnlyList<TokenView?> Row(FieldRow row) => Enumerable.Range(0, row.Length).Select(i => row[i]).ToList();

    private static void Section(StringBuilder text, string header, IReadOnlyList<TokenView?> pieces)
    {
        // The count includes empty slots. A row of length 3 with a card only in slot 1 is headed
        // 3, and its slots 0 and 2 read "CIID -- (---)".
        text.AppendFormat(CultureInfo.InvariantCulture, header, pieces.Count).Append('\n');
        for (var i = 0; i < pieces.Count; i++)
        {
            // A destroyed piece is treated like an empty slot, and GetCard is called only on a
            // live one.
            var card = pieces[i].Alive() ? pieces[i]!.GetCard() : null;
            text.AppendFormat(CultureInfo.InvariantCulture, "   {0}: CIID {1} ({2})\n", i,
                card is null ? "--" : card.instanceId.ToString(CultureInfo.InvariantCulture),
                card is null ? "---" : CardView.GetDisplayName(card, card.GetTemplate()));
        }
    }
}
