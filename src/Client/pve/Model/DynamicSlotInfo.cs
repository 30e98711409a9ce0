using CardClient.Rules;

namespace CardClient.PvE;

/// <summary>One slot of a stage as the player filled it and then as the server reports it: card, outcome, card state, rewards.</summary>
public sealed class DynamicSlotInfo
{
    public CardId? Card;
    public eMissionSlotState Success = eMissionSlotState.Open;
    public ePvECardState PvECardState = ePvECardState.None;
    public readonly List<Reward> Rewards = new();

    public bool IsSlotted => Card is not null;

    public bool IsCasualty => PvECardState == ePvECardState.Casualty;

    /// <summary>The owned card of the slot from the mission client's cards; none for an empty slot.</summary>
    public Card? GetCard() => Card is { } id ? PvEClientManager.Me?.GetCard(id) : null;

    /// <summary>The server's view of the slot; a status without a card (an id of 0) changes nothing.</summary>
    public void Set(int templateid, int instanceid, eMissionSlotState success, ePvECardState cardstate, params string?[] rewards)
    {
        if (templateid == 0 || instanceid == 0)
            return;
        Card = new CardId(templateid, instanceid);
        Success = success;
        PvECardState = cardstate;
        Rewards.Clear();
        foreach (var name in rewards)
        {
            if (!string.IsNullOrEmpty(name))
                AddReward(name);
        }
    }

    public void AddReward(string name)
    {
        var reward = Reward.Create(name);
        if (reward.IsValid)
            Rewards.Add(reward);
    }

    public void SlotCard(Card? card)
    {
        if (card is not null)
            Card = new CardId(card);
    }

    public void UnslotCard() => Card = null;

    public override string ToString()
    {
        var text = Card is { } id
            ? "\nTemplate id=" + id.Templateid + "\nInstance id=" + id.Instanceid
            : "\nNo valid CardId found.";
        text += "\nSuccess=" + Success;
        for (var i = 0; i < Rewards.Count; i++)
            text += "\nReward " + i + ":" + Rewards[i];
        return text;
    }
}
