/*
 * Turns a card and a rank into what one entry of the track displays. ApplyData takes the rank from
 * the node's place among its siblings, looks up the upgrade entry, compares the rank with the
 * card's own and passes state, title and text to SetData, which switches the panels, colours and
 * button. Only then does ApplyData fill the XP bar or the price, because it relies on the
 * visibility SetData has just set. The text comes from the ruleset and, for traits, from the
 * localization manager.
 */
using System.Globalization;
using System.Text;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// One rank of a card's promotion track: its title, what the rank adds, and, for the next rank, the XP bar
/// or, once the card is ready, the promotion price and the promote button.
/// </summary>
public sealed class PromotionTrackItem : Component
{
    public enum State : byte
    {
        Unset = 0,
        Old = 1,
        Current = 2,
        Next = 3,
        Future = 4,
    }

    public const string TitleFormat = "Rank {0:0}\n{1}";
    public const string UntitledFormat = "Rank {0:0}";
    /// <summary>
    /// The numbering starts at argument 1 because this format leaves argument 0 out; the "#,##0"
    /// pattern groups thousands and still prints a zero.
    /// </summary>
    public const string XPFormat = "XP: {1:#,##0} / {2:#,##0}";
    public const string BecomesActiveSound = "UI_PromoteButtonBecomesActive";

    public Image? Chevron;
    public Label? Header;
    public Node? PromotionItemsPanel;
    public Label? PromotionItems;
    public Node? NextPromotionItemsPanel;
    public Label? NextPromotionItems;
    public CurrencyView? PromotionCost;
    public ProgressBar? CardXP;
    public Button? PromoteButton;
    public Node? RequiredXPPanel;
    public Label? RequiredXPLabel;
    public Color UnlockedChevron = Color.White;
    public Color LockedChevron = new(0.4f, 0.4f, 0.4f, 1f);
    public Color UnlockedPanel = Color.White;
    public Color LockedPanel = new(0.55f, 0.55f, 0.55f, 1f);

    public State CurrentState { get; private set; } = State.Unset;

    /// <summary>The rank this item stands for: its place among its siblings, from 1.</summary>
    public int Rank => Node.SiblingIndex + 1;

    /// <summary>The rank's title and lines, its state against the card's rank, the XP bar and price.</summary>
    public void ApplyData(Card card, int totalRanks)
    {
        var rank = Rank;
        var ruleset = RulesContext.CurrentRuleset;
        // A failed lookup leaves the item as it was: state, texts and panels keep their earlier
        // values.
        if (!TryEntry(ruleset, card, rank, out var entry))
        {
            GameDebug.Error("Could not find upgrade data for {0} Rank {1} (ID: {2})", card.GetTemplate()?.lookup ?? string.Empty, rank, card.templateId);
            return;
        }
        var title = string.IsNullOrEmpty(entry?.title)
            ? string.Format(CultureInfo.InvariantCulture, UntitledFormat, rank)
            : string.Format(CultureInfo.InvariantCulture, TitleFormat, rank, entry.title);
        // For a card of rank 2, rank 1 is Old, 2 is Current, 3 is Next, and 4 and above are
        // Future.
        var state = rank < card.rank ? State.Old : rank == card.rank ? State.Current : rank == card.rank + 1 ? State.Next : State.Future;
        var ready = card.IsReadyToRankUp();
        SetData(state, title, Lines(entry, TraitLine), ready);
        var table = card.GetRanksRulset();
        // SetData leaves the bar active just for the next rank of a card that is not ready, so
        // this test also keeps the other ranks from being filled.
        if (CardXP is not null && CardXP.Node.ActiveSelf && table is not null)
        {
            CardXP.MinValue = 0f;
            CardXP.Value = card.xp;
            CardXP.MaxValue = table.GetAccumulatedXP(card.rank + 1).XPRequired;
            CardXP.Format = XPFormat;
        }
        // The counterpart of the bar: a ready card shows the cost of the rank it would reach, or 0
        // when the table has no such rank.
        if (state == State.Next && ready && table is not null)
        {
            PromotionCost?.SetValue(table.GetRank(rank)?.FusionCost ?? 0, 0f);
            RequiredXPLabel?.Node.SetActive(false);
        }
    }

    // The first rank is the card itself: it needs no entry and adds nothing.
    private static bool TryEntry(Ruleset? ruleset, Card card, int rank, out FusionUpgradeEntry? entry)
    {
        entry = null;
        if (rank <= 1)
            return true;
        try
        {
            // A missing ruleset, a null result and a KeyNotFoundException all end as false, so the
            // caller has one failure case to handle.
            entry = ruleset?.fusionUpgrades?.GetUpgrade(card.templateId, rank);
            return entry is not null;
        }
        catch (KeyNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What a rank adds, a line each; the last line break dropped.</summary>
    public static string Lines(FusionUpgradeEntry? entry, Func<int, string?> traitLine)
    {
        if (entry is null)
            return string.Empty;
        // Zero and negative amounts give no line. An entry with attack 2 and health 1 and nothing
        // else yields "+2 Attack", a line break and "+1 Health".
        var text = new StringBuilder();
        if (entry.command > 0)
            text.Append(CultureInfo.InvariantCulture, $"<color=#AA3020>+{entry.command:0} Command Cost</color>\n");
        if (entry.attack > 0)
            text.Append(CultureInfo.InvariantCulture, $"+{entry.attack:0} Attack\n");
        if (entry.health > 0)
            text.Append(CultureInfo.InvariantCulture, $"+{entry.health:0} Health\n");
        // The trait text comes through the delegate, so this method needs no ruleset itself; a
        // null answer just omits the line.
        if (entry.traitId > 0 && traitLine(entry.traitId) is { } trait)
            text.Append(trait).Append('\n');
        // The length check matters because an entry that adds nothing leaves the builder empty,
        // and shortening it below zero would throw.
        if (text.Length > 0)
            text.Length--;
        return text.ToString();
    }

    // The trait's first glossary entry, by its popup title and text.
    private static string? TraitLine(int traitId)
    {
        var trait = RulesContext.CurrentRuleset?.cardsRuleset?.GetTraitTemplate(traitId);
        // Without a glossary id or a localization manager there is no text to show, and null makes
        // Lines skip the trait.
        if (trait?.glossaryIds is not { Length: > 0 } ids || LocalizationManager.Instance is not { } names)
            return null;
        names.GetTraitPopup(ids[0].ToString(CultureInfo.InvariantCulture), out var title, out var description);
        return string.Format(CultureInfo.InvariantCulture, "<size=70%>+<b>{0}:</b> {1}</size>", title.ToUpperInvariant(), description);
    }

    public void SetData(State state, string title, string items, bool readyToPromote)
    {
        CurrentState = state;
        var unlocked = state is State.Unset or State.Old or State.Current;
        if (Chevron is not null)
            Chevron.Color = unlocked ? UnlockedChevron : LockedChevron;
        if (Header is not null)
            Header.Text = title.ToUpperInvariant();
        var promotable = state == State.Next && readyToPromote;
        if (PromoteButton is not null)
        {
            // The old visibility is read before it is overwritten, so the sound plays when the
            // button appears and not on each refresh of a card that stays ready.
            var was = PromoteButton.Node.ActiveSelf;
            PromoteButton.Node.SetActive(promotable);
            if (promotable && !was)
                AudioManager.PlaySound(BecomesActiveSound);
        }
        RequiredXPPanel?.SetActive(false);
        CardXP?.Node.SetActive(state == State.Next && !readyToPromote);
        PromotionCost?.Node.SetActive(promotable);
        NextPromotionItemsPanel?.SetActive(promotable);
        PromotionItemsPanel?.SetActive(!promotable);
        // The text goes to the label of whichever panel was just made visible; the promotable
        // label keeps its own colour, the ordinary one is tinted by locked state.
        var shown = promotable ? NextPromotionItems : PromotionItems;
        if (shown is not null)
        {
            shown.Text = items;
            if (!promotable)
                shown.Color = unlocked ? UnlockedPanel : LockedPanel;
        }
    }
}
