using System.Globalization;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>
/// What the result sequence shows of a finished stage, gathered from what the mission client holds: the
/// outcome and its stars, the slotted slots, the synergies by kind, the currencies earned and the card
/// rewards. Nothing here is decided on the client.
/// </summary>
public sealed class ResultInfo
{
    public enum eCurrencyType
    {
        Reputation = 0,
        Xp = 1,
        Token = 2,
        Credit = 3,
        Supply = 4,
        Count = 5,
    }

    public const int MAX_STARS = 3;

    public bool MissionSuccess;
    public readonly List<DynamicSlotInfo> Slots = new();
    public readonly List<eMissionSlotID> SlotTypes = new();
    public readonly List<SynergyDefinition> CurrencySynergies = new();
    public readonly List<SynergyDefinition> CasualtySynergies = new();
    public readonly int[] Currencies = new int[(int)eCurrencyType.Count];
    public readonly List<Card> CardRewards = new();

    private int _numberOfStars;

    public int NumberOfStars
    {
        get => _numberOfStars;
        set => _numberOfStars = Math.Clamp(value, 0, MAX_STARS);
    }

    public int Reputation { get => Currencies[(int)eCurrencyType.Reputation]; set => Currencies[(int)eCurrencyType.Reputation] = value; }
    public int PlayerXP { get => Currencies[(int)eCurrencyType.Xp]; set => Currencies[(int)eCurrencyType.Xp] = value; }
    public int Tokens { get => Currencies[(int)eCurrencyType.Token]; set => Currencies[(int)eCurrencyType.Token] = value; }
    public int Credits { get => Currencies[(int)eCurrencyType.Credit]; set => Currencies[(int)eCurrencyType.Credit] = value; }
    public int Supply { get => Currencies[(int)eCurrencyType.Supply]; set => Currencies[(int)eCurrencyType.Supply] = value; }

    public int NumberOfCurrencies => Currencies.Count(c => c > 0);

    public void Clear()
    {
        MissionSuccess = false;
        _numberOfStars = 0;
        Slots.Clear();
        SlotTypes.Clear();
        CurrencySynergies.Clear();
        CasualtySynergies.Clear();
        CardRewards.Clear();
        Array.Clear(Currencies);
    }

    /// <summary>
    /// The result of the stage: a success when its required slot succeeded, three stars for a success less
    /// one for each slot without an info or without success; the synergy rewards first, then each slot's;
    /// resource rewards of the currency kinds count into their counter, every other card is a card reward.
    /// </summary>
    public static ResultInfo Gather(MissionStage stage)
    {
        var info = new ResultInfo();
        info.MissionSuccess = stage.GetSlotInfo(0) is { Success: eMissionSlotState.Success };
        info.NumberOfStars = info.MissionSuccess ? MAX_STARS : 0;
        var rewards = new List<Reward?>();
        for (var row = 0; row < MissionStageData.MAX_SYNERGIES; row++)
        {
            for (var k = 0; k < RewardSet.MAX_REWARDS; k++)
                rewards.Add(stage.SynergyRewards[row, k]);
        }
        foreach (var synergy in stage.SynergyRewardDefinitions)
        {
            if (synergy?.Effect is not { } effect)
                continue;
            if (effect.EffectType == MissionEffect.eType.Casualty)
                info.CasualtySynergies.Add(synergy);
            else if (effect.EffectType == MissionEffect.eType.Multiplier)
                info.CurrencySynergies.Add(synergy);
        }
        for (var slot = 0; slot < stage.TotalSlotCount; slot++)
        {
            if (stage.GetSlotInfo(slot) is not { } slotInfo)
            {
                info.NumberOfStars--;
                continue;
            }
            if (slotInfo.IsSlotted)
            {
                info.Slots.Add(slotInfo);
                info.SlotTypes.Add((eMissionSlotID)slot);
            }
            if (slotInfo.Success != eMissionSlotState.Success)
                info.NumberOfStars--;
            rewards.AddRange(slotInfo.Rewards);
        }
        foreach (var reward in rewards)
        {
            if (reward is not null && reward.GetCard() is { } card)
                info.Count(reward, card);
        }
        return info;
    }

    private void Count(Reward reward, Card card)
    {
        if (card is not ResourceCard resource)
        {
            CardRewards.Add(card);
            return;
        }
        // The counter shows what the server grants: the reward's quantity of the card's value.
        var amount = reward.Quantity * Math.Max(resource.resourceValue, 1);
        var kind = (int)resource.resourceType;
        if (kind is >= 6 and <= 17)
            Reputation += amount;
        else if (resource.resourceType == ResourceCardTemplate.ResourceType.Credit)
            Credits += amount;
        else if (resource.resourceType == ResourceCardTemplate.ResourceType.Xp)
            PlayerXP += amount;
        else if (resource.resourceType == ResourceCardTemplate.ResourceType.Supply)
            Supply += amount;
        else if (resource.resourceType == ResourceCardTemplate.ResourceType.Token)
            Tokens += amount;
        else
            CardRewards.Add(card);
    }

    /// <summary>
    /// A counter's text: the amount, then for tokens and credits their singular or plural name, for supply
    /// and reputation their name; XP shows the number alone.
    /// </summary>
    public static string CurrencyLabel(eCurrencyType type, int amount)
    {
        var number = amount.ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            eCurrencyType.Token or eCurrencyType.Credit => number + " " + Loc.PvEUI("Resource:" + type + (amount < 2 ? string.Empty : "s")),
            eCurrencyType.Supply or eCurrencyType.Reputation => number + " " + Loc.PvEUI("Resource:" + type),
            _ => number,
        };
    }
}
