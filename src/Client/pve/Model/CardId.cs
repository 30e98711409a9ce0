/*
 * Pairs the two ids that name an owned card and compares them with an Item; there is no Equals
 * override, so two CardId objects with equal ids are not equal.
 */
using CardClient.Rules;

namespace CardClient.PvE;

/// <summary>The identity of an owned card: template id and instance id, both 0 for none.</summary>
public sealed class CardId
{
    public int Templateid;
    public int Instanceid;

    public CardId()
    {
    }

    public CardId(int templateId, int instanceId)
    {
        Templateid = templateId;
        Instanceid = instanceId;
    }

    public CardId(Item item)
        : this(item.templateId, item.instanceId)
    {
    }

    /// <summary>
    /// Both ids must be set: 7 with 0 is invalid.
    /// </summary>
    public static bool IsValid(int templateid, int instanceid) => templateid != 0 && instanceid != 0;

    public bool Matches(Item? item) => item is not null && item.templateId == Templateid && item.instanceId == Instanceid;

    public override string ToString() => $"{Templateid}#{Instanceid}";
}
