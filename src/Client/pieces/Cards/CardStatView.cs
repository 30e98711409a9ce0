/*
 * Shows a card's three numbers through one path: a refresh re-reads the card from the match, works
 * out a (value, max) pair, compares the value with the one shown last, then updates label, colour
 * and visibility. SetCard comes first, since it stores the owner and instance id that later
 * lookups use. The last shown numbers are shared state: they decide whether a bling plays and
 * whether a commander's health has dropped, so both checks must run before the new value is
 * stored. A pair of (0, 0) means the card lacks that number, and hides it.
 */
using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Rules;

namespace CardClient.Pieces;

/// <summary>
/// The attack, health and armour numbers of a card, coloured against their normal values. A number that
/// changes while effects are asked for plays its buff or debuff bling, and a commander whose health runs
/// low has its commander speak once in this view's life. The view follows the match: every refresh looks
/// its card up again in the current match by owner and instance id.
/// </summary>
public sealed class CardStatView : Component
{
    public const string BLING_HEALTHBUFF = "HealthBuff";
    public const string BLING_HEALTHDEBUFF = "HealthDebuff";
    public const string BLING_ATTACKBUFF = "AttackBuff";
    public const string BLING_ATTACKDEBUFF = "AttackDebuff";
    public const string BLING_ARMORBUFF = "ArmorBuff";
    public const string BLING_ARMORDEBUFF = "ArmorDebuff";

    public Node? HealthHightlight;
    public Label3D? HealthText;
    public Node? AttackHightlight;
    public Label3D? AttackText;
    public Node? ArmorHightlight;
    public Label3D? ArmorText;
    public StatColors? StatColors;

    /// <summary>
    /// Lookup key for RefreshCard, set only by SetCard, so it stays the same when Card is swapped
    /// for the match's instance.
    /// </summary>
    private sbyte ownerId;
    private int instanceId;
    /// <summary>
    /// The numbers shown last, kept as the baseline for the next change; hiding a number does not
    /// reset them.
    /// </summary>
    private int currentAttack;
    private int currentHealth;
    private int currentArmor;
    private bool hasPlayedHealthAudio;

    public Card? Card { get; private set; }

    public EntityCard? EntityCard => Card as EntityCard;
    public UnitCard? UnitCard => Card as UnitCard;
    public ResourceCard? ResourceCard => Card as ResourceCard;
    public CommanderCard? CommanderCard => Card as CommanderCard;

    /// <summary>A card with a template is shown.</summary>
    public bool IsCardValid => Card?.GetTemplate() is not null;

    /// <summary>Shows a card (its base values, without effects) and remembers whom to look up later.</summary>
    public void SetCard(Card? newCard)
    {
        Card = newCard;
        ownerId = newCard?.activeData?.owner ?? 0;
        instanceId = newCard?.instanceId ?? 0;
        // This also stores the base values as the baseline, so the next refresh with effects plays
        // a bling if the live value differs from the template's.
        Refresh(false, true);
    }

    public void Refresh(bool showFX, bool useBaseValues)
    {
        RefreshAttack(showFX, useBaseValues);
        RefreshHealth(showFX, useBaseValues);
        RefreshArmor(showFX, useBaseValues);
    }

    public void RefreshHealth(bool showFX, bool useBaseValues)
    {
        RefreshCard();
        var (value, max) = HealthOf(useBaseValues);
        // Must run before SetHealthText, which overwrites the currentHealth that the drop is
        // measured against.
        if (CommanderCard is not null)
            PlayCommanderHealthAudio(value, max);
        SetHealthText(value, max, showFX);
    }

    public void RefreshAttack(bool showFX, bool useBaseValues)
    {
        RefreshCard();
        var (value, max) = AttackOf(useBaseValues);
        SetAttackText(value, max, showFX);
    }

    public void RefreshArmor(bool showFX, bool useBaseValues)
    {
        RefreshCard();
        var (value, max) = ArmorOf(useBaseValues);
        SetArmorText(value, max, showFX);
    }

    /// <summary>Each number at its maximum (the current maxima, not the template's), without bling.</summary>
    public void ShowMax()
    {
        // The maxima also become the baseline: after showing 5 of 5, a refresh with effects that
        // finds 3 plays the debuff.
        RefreshCard();
        var (_, maxAttack) = AttackOf(false);
        var (_, maxHealth) = HealthOf(false);
        var (_, maxArmor) = ArmorOf(false);
        SetAttackText(maxAttack, maxAttack, false);
        SetHealthText(maxHealth, maxHealth, false);
        SetArmorText(maxArmor, maxArmor, false);
    }

    /// <summary>The current match's card of the remembered owner and instance id takes the shown card's place.</summary>
    public void RefreshCard()
    {
        if (Card is null)
            return;
        // Without a match in the current state the card already shown is kept, so the view also
        // works for cards outside a match.
        if (CurrentMatch.FindCard(ownerId, instanceId) is { } inMatch)
            Card = inMatch;
    }

    public void Hide()
    {
        HideHealth();
        HideAttack();
        HideArmor();
    }

    public void HideHealth() => Show(HealthText, HealthHightlight, false);

    public void HideAttack() => Show(AttackText, AttackHightlight, false);

    public void HideArmor() => Show(ArmorText, ArmorHightlight, false);

    private (int Value, int Max) HealthOf(bool useBaseValues)
    {
        if (!IsCardValid)
            return (0, 0);
        // The scope stays entered until the method returns, so it covers the getters called in the
        // switch below.
        using var scope = CurrentMatch.Enter();
        (int value, int max) = Card switch
        {
            EntityCard entity when useBaseValues => entity.GetTemplate() is EntityTemplate t ? (t.health, t.health) : (0, 0),
            EntityCard entity => (entity.GetCurrentHealth(false), entity.GetMaxHealth()),
            CommanderCard commander => (commander.GetCurrentHealth(false), commander.GetMaxHealth()),
            _ => (0, 0),
        };
        // Only the value is raised to zero: a health of -2 with a maximum of 5 gives (0, 5) and
        // still shows as "0". Commanders ignore useBaseValues and report their live numbers.
        return (Math.Max(0, value), max);
    }

    private (int Value, int Max) AttackOf(bool useBaseValues)
    {
        // Cards that are not units, and units that cannot attack, get (0, 0), which hides the
        // attack number instead of showing a zero.
        if (!IsCardValid || UnitCard is not { } unit || !CardUtility.CanAttack(unit))
            return (0, 0);
        using var scope = CurrentMatch.Enter();
        (int value, int max) = useBaseValues
            ? unit.GetTemplate() is UnitTemplate t ? (t.attack, t.attack) : (0, 0)
            : (unit.GetCurrentAttack(null, false), unit.GetMaxAttack());
        return (Math.Max(0, value), max);
    }

    private (int Value, int Max) ArmorOf(bool useBaseValues)
    {
        if (!IsCardValid)
            return (0, 0);
        using var scope = CurrentMatch.Enter();
        // Unlike health and attack, the value is returned without a lower bound. A card that is
        // neither unit nor commander has no armour and gets (0, 0).
        return Card switch
        {
            UnitCard unit when useBaseValues => unit.GetTemplate() is UnitTemplate t ? (t.defense, t.defense) : (0, 0),
            UnitCard unit => (unit.GetCurrentDefense(false), unit.GetMaxDefense()),
            CommanderCard commander => (commander.GetCurrentDefense(false), commander.GetMaxDefense()),
            _ => (0, 0),
        };
    }

    private void SetHealthText(int value, int max, bool showFX)
    {
        PlayChange(showFX, value, currentHealth, BLING_HEALTHBUFF, BLING_HEALTHDEBUFF);
        currentHealth = value;
        ShowNumber(HealthText, HealthHightlight, value, max, colour: true);
    }

    private void SetAttackText(int value, int max, bool showFX)
    {
        PlayChange(showFX, value, currentAttack, BLING_ATTACKBUFF, BLING_ATTACKDEBUFF);
        currentAttack = value;
        ShowNumber(AttackText, AttackHightlight, value, max, colour: true);
    }

    private void SetArmorText(int value, int max, bool showFX)
    {
        PlayChange(showFX, value, currentArmor, BLING_ARMORBUFF, BLING_ARMORDEBUFF);
        currentArmor = value;
        ShowNumber(ArmorText, ArmorHightlight, value, max, colour: false);
    }

    private void PlayChange(bool showFX, int value, int last, string buff, string debuff)
    {
        // An equal value plays nothing; going from 5 to 3 plays the debuff and from 3 to 5 the
        // buff.
        if (showFX && value != last)
            StatBling.Play(value < last ? debuff : buff, Node);
    }

    private void ShowNumber(Label3D? label, Node? backdrop, int value, int max, bool colour)
    {
        // A number stays visible while either part is positive: 0 of 5 shows "0", while 0 of 0
        // hides label and backdrop and leaves the old text in place.
        var visible = value > 0 || max > 0;
        if (visible && label is not null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
            if (colour && StatColors is not null)
                label.Color = StatColors.GetColor(value, max);
        }
        Show(label, backdrop, visible);
    }

    private static void Show(Label3D? label, Node? backdrop, bool visible)
    {
        label?.Node.SetActive(visible);
        backdrop?.SetActive(visible);
    }

    /// <summary>The commander's low-health line: at most one per view, and only when the health drops.</summary>
    private void PlayCommanderHealthAudio(int updatedHealth, int maxHealth)
    {
        // Silent at zero health, when health is unchanged or rises, and once a line has played.
        // The maximum must be positive because it is the divisor below.
        if (updatedHealth == 0 || updatedHealth >= currentHealth || hasPlayedHealthAudio || maxHealth <= 0)
            return;
        var ratio = updatedHealth / (float)maxHealth;
        var local = CurrentMatch.State?.localPlayer ?? 0;
        VOAudioManager.CommanderVOText line;
        // The player's own commander speaks at half or less, the other side's at a quarter or
        // less. With a maximum of 40, that is 20 for one's own and 10 for the other.
        if (ownerId == local && ratio <= 0.5f)
            line = VOAudioManager.CommanderVOText.HalfHealth;
        else if (ownerId != local && ratio <= 0.25f)
            line = VOAudioManager.CommanderVOText.QuarterHealth;
        else
            return;
        // Set only once a line is chosen, so a drop that stays above the threshold leaves the line
        // available for a later one. SetCard does not clear it.
        hasPlayedHealthAudio = true;
        VOAudioManager.Instance.PlayCommanderVO(local, line);
    }
}
