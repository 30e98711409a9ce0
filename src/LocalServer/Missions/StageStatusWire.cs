/*
 * Flattens a stage's status into single fields, with numbered names in place of arrays for three
 * cards and two synergies. SetSlot and SetSynergy copy the stored records into the matching group
 * of fields; the region, mission, state, start and count fields are left for the caller to assign.
 * Texts start as "" and both methods turn null into "", so an unfilled reward goes out as empty
 * text.
 */
namespace CardClient.LocalServer.Missions;

/// <summary>A stage's status in the mission server's wire form: lower-case names, numbers for enumerations, service-time texts.</summary>
public sealed class StageStatusWire
{
    /// <summary>
    /// The field names are themselves part of the wire form, so renaming one changes what is sent.
    /// </summary>
    public int region;
    public int faction;
    public int missionid;
    public int missionstageindex;
    public int currentstate;
    public string missionstagestart = "";
    public int card0templateid, card0instanceid, card0success;
    public string card0reward0 = "", card0reward1 = "", card0reward2 = "", card0reward3 = "", card0reward4 = "";
    public int card0state;
    public int card1templateid, card1instanceid, card1success;
    public string card1reward0 = "", card1reward1 = "", card1reward2 = "", card1reward3 = "", card1reward4 = "";
    public int card1state;
    public int card2templateid, card2instanceid, card2success;
    public string card2reward0 = "", card2reward1 = "", card2reward2 = "", card2reward3 = "", card2reward4 = "";
    public int card2state;
    public string synergy0reward0 = "", synergy0reward1 = "", synergy0reward2 = "", synergy0reward3 = "", synergy0reward4 = "";
    public string synergy1reward0 = "", synergy1reward1 = "", synergy1reward2 = "", synergy1reward3 = "", synergy1reward4 = "";
    public string synergy0Effect = "", synergy1Effect = "";
    public int completedcount;

    /// <summary>
    /// Takes slots 0 to 2; any other number changes nothing. Every field of the chosen group is
    /// overwritten, so a second call leaves nothing of the first.
    /// </summary>
    public void SetSlot(int slot, SlotRecord s)
    {
        // Pads a short array: with two rewards, R(2) to R(4) give "". Entries past the fifth are
        // not sent.
        string R(int k) => s.Rewards.Length > k ? s.Rewards[k] ?? "" : "";
        switch (slot)
        {
            case 0:
                (card0templateid, card0instanceid, card0success, card0state) = (s.TemplateId, s.InstanceId, s.Success, s.CardState);
                (card0reward0, card0reward1, card0reward2, card0reward3, card0reward4) = (R(0), R(1), R(2), R(3), R(4));
                break;
            case 1:
                (card1templateid, card1instanceid, card1success, card1state) = (s.TemplateId, s.InstanceId, s.Success, s.CardState);
                (card1reward0, card1reward1, card1reward2, card1reward3, card1reward4) = (R(0), R(1), R(2), R(3), R(4));
                break;
            case 2:
                (card2templateid, card2instanceid, card2success, card2state) = (s.TemplateId, s.InstanceId, s.Success, s.CardState);
                (card2reward0, card2reward1, card2reward2, card2reward3, card2reward4) = (R(0), R(1), R(2), R(3), R(4));
                break;
        }
    }

    /// <summary>
    /// Unlike SetSlot, this ignores no number: 0 fills the first group and anything else the
    /// second. The rewards array must not be null, though its entries and the effect may be.
    /// </summary>
    public void SetSynergy(int synergy, string?[] rewards, string? effect)
    {
        string R(int k) => rewards.Length > k ? rewards[k] ?? "" : "";
        if (synergy == 0)
        {
            (synergy0reward0, synergy0reward1, synergy0reward2, synergy0reward3, synergy0reward4) = (R(0), R(1), R(2), R(3), R(4));
            synergy0Effect = effect ?? "";
        }
        else
        {
            (synergy1reward0, synergy1reward1, synergy1reward2, synergy1reward3, synergy1reward4) = (R(0), R(1), R(2), R(3), R(4));
            synergy1Effect = effect ?? "";
        }
    }
}
