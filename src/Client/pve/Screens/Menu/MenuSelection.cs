using CardClient.Rules;

namespace CardClient.PvE;

/// <summary>What the mission screen's selection asks of the campaign's regions.</summary>
public interface ICampaignRegions
{
    bool RegionIsValid(eRegion region);

    bool RegionIsNeutral(eRegion region);

    bool RegionHasActiveFactionMissions(eRegion region, Faction faction);
}

/// <summary>
/// Where the mission screen opens: a notice's redirection, else the region and faction saved last, each
/// corrected to what the campaign offers now (a valid region, the faction side that region has).
/// </summary>
public static class MenuSelection
{
    /// <summary>The view to open; <paramref name="key"/> takes the region, faction and, for a redirection, the stage.</summary>
    public static MissionRedirection.ViewState Restore(ICampaignRegions campaign, MissionRedirection? redirection, int savedRegion, int savedFaction, MissionKey key)
    {
        key.Init(eRegion.Velmora, Faction.Harrowan, -1, -1, string.Empty);
        MissionRedirection.ViewState view;
        eRegion region;
        Faction faction;
        if (redirection is not null)
        {
            view = redirection.viewState;
            region = redirection.Key.Region;
            faction = redirection.Key.MyFaction;
            key.MissionID = redirection.Key.MissionID;
            key.MissionStageIndex = redirection.Key.MissionStageIndex;
            key.MissionStageID = redirection.Key.MissionStageID;
        }
        else
        {
            view = MissionRedirection.ViewState.Select;
            region = (eRegion)savedRegion;
            faction = (Faction)savedFaction;
        }
        if (!campaign.RegionIsValid(region))
        {
            region = FirstValidRegion(campaign, 0) ?? eRegion.TEST;
            view = MissionRedirection.ViewState.Select;
        }
        key.Region = region;
        var neutralRegion = campaign.RegionIsNeutral(region);
        if ((faction == Faction.Neutral) != neutralRegion)
        {
            view = MissionRedirection.ViewState.Select;
            faction = neutralRegion ? Faction.Neutral : Faction.Harrowan;
        }
        if (!neutralRegion && !campaign.RegionHasActiveFactionMissions(region, faction))
        {
            view = MissionRedirection.ViewState.Select;
            faction = OtherFaction(faction);
        }
        key.MyFaction = faction;
        return view;
    }

    /// <summary>The other side of the campaign: Harrowan becomes Vexar, anything else Harrowan.</summary>
    public static Faction OtherFaction(Faction faction) => faction == Faction.Harrowan ? Faction.Vexar : Faction.Harrowan;

    /// <summary>The first valid region from <paramref name="from"/> up to the last one; none when there is none.</summary>
    public static eRegion? FirstValidRegion(ICampaignRegions campaign, int from)
    {
        for (var r = Math.Max(from, 0); r < (int)eRegion.NumRegions; r++)
        {
            if (campaign.RegionIsValid((eRegion)r))
                return (eRegion)r;
        }
        return null;
    }

    /// <summary>The first valid region after <paramref name="region"/>, wrapping round to the lowest valid one.</summary>
    public static eRegion? NextValidRegion(ICampaignRegions campaign, eRegion region) =>
        FirstValidRegion(campaign, (int)region + 1) ?? FirstValidRegion(campaign, 0);
}
