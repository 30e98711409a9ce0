using CardClient.PvE;
using CardClient.Rules;
using ViewState = CardClient.PvE.MissionRedirection.ViewState;

namespace CardClient.Tests.PvE.Screens;

/// <summary>Where the mission screen opens: the saved region and side, or a notice's redirection, each put right against the campaign.</summary>
public sealed class MenuSelectionTests
{
    /// <summary>A campaign of valid regions (neutral ones marked), with the sides that have active missions in each.</summary>
    private sealed class Campaign(string regions) : ICampaignRegions
    {
        // "Velmora:HV DeepSpace:H Badlands:N": a region, then H and V for the sides with missions, N for a neutral region.
        private readonly Dictionary<eRegion, string> _regions = regions.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(':')).ToDictionary(p => Enum.Parse<eRegion>(p[0]), p => p.Length > 1 ? p[1] : string.Empty);

        /// <summary>
        /// A region counts as valid by being named in the text, even with no letters after it:
        /// "Velmora" alone is valid but has no missions for either side.
        /// </summary>
        public bool RegionIsValid(eRegion region) => _regions.ContainsKey(region);

        public bool RegionIsNeutral(eRegion region) => _regions.TryGetValue(region, out var s) && s.Contains('N');

        /// <summary>
        /// A side other than Harrowan or Vexar is looked up as N, so a neutral region answers true
        /// for Neutral. A region not in the campaign answers false.
        /// </summary>
        public bool RegionHasActiveFactionMissions(eRegion region, Faction faction) =>
            _regions.TryGetValue(region, out var s) && s.Contains(faction == Faction.Harrowan ? 'H' : faction == Faction.Vexar ? 'V' : 'N');
    }

    /// <summary>
    /// The region is settled first, then the side. DeepSpace saved with Vexar stays on DeepSpace
    /// but moves to Harrowan, the one side with missions there. Velmora missing from the campaign
    /// moves on to DeepSpace, and a neutral region turns the side to Neutral. An empty campaign
    /// ends on TEST and Vexar.
    /// </summary>
    public static TheoryData<string, eRegion, Faction, eRegion, Faction> Saved => new()
    {
        // campaign, saved region and side, the region and side it opens on (always the list)
        { "Velmora:HV DeepSpace:H", eRegion.DeepSpace, Faction.Harrowan, eRegion.DeepSpace, Faction.Harrowan },
        { "Velmora:HV DeepSpace:H", eRegion.Velmora, Faction.Vexar, eRegion.Velmora, Faction.Vexar },
        { "Velmora:HV DeepSpace:H", eRegion.DeepSpace, Faction.Vexar, eRegion.DeepSpace, Faction.Harrowan },
        { "Velmora:V", eRegion.Velmora, Faction.Harrowan, eRegion.Velmora, Faction.Vexar },
        { "Velmora:HV", eRegion.Velmora, Faction.Neutral, eRegion.Velmora, Faction.Harrowan },
        { "Velmora:HV Badlands:N", eRegion.Badlands, Faction.Harrowan, eRegion.Badlands, Faction.Neutral },
        { "DeepSpace:H Quenreth:V", eRegion.Velmora, Faction.Harrowan, eRegion.DeepSpace, Faction.Harrowan },
        { "", eRegion.DeepSpace, Faction.Harrowan, eRegion.TEST, Faction.Vexar },
    };

    [Theory]
    [MemberData(nameof(Saved))]
    public void The_saved_region_and_side_open_the_list_moved_to_a_valid_region_and_a_side_it_has(string campaign, eRegion savedRegion, Faction savedFaction, eRegion region, Faction faction)
    {
        var key = new MissionKey();

        var view = MenuSelection.Restore(new Campaign(campaign), null, (int)savedRegion, (int)savedFaction, key);

        Assert.Equal(ViewState.Select, view);
        // Only region and side are restored; the mission id is -1, so no particular mission is
        // carried into the list.
        Assert.Equal((region, faction, -1), (key.Region, key.MyFaction, key.MissionID));
    }

    [Fact]
    public void A_notice_opens_its_view_on_its_stage_when_its_region_and_side_still_have_it()
    {
        var key = new MissionKey();
        var notice = new MissionRedirection(ViewState.Brief, new MissionKey(eRegion.DeepSpace, Faction.Harrowan, 2, 1) { MissionStageID = "DeepSpace-Harrowan-2-B" });

        // The saved Velmora and Vexar are also valid in this campaign, so DeepSpace and Harrowan
        // in the key can only have come from the notice.
        var view = MenuSelection.Restore(new Campaign("Velmora:HV DeepSpace:H"), notice, (int)eRegion.Velmora, (int)Faction.Vexar, key);

        Assert.Equal(ViewState.Brief, view);
        Assert.Equal((eRegion.DeepSpace, Faction.Harrowan, 2, 1, "DeepSpace-Harrowan-2-B"), (key.Region, key.MyFaction, key.MissionID, key.MissionStageIndex, key.MissionStageID));
    }

    /// <summary>
    /// In the first case the notice's region is gone from the campaign; in the second the region is
    /// there but has missions only for Vexar, while the notice is for Harrowan.
    /// </summary>
    [Theory]
    [InlineData("Velmora:HV", eRegion.DeepSpace)]
    [InlineData("Velmora:V DeepSpace:V", eRegion.DeepSpace)]
    public void A_notice_of_a_region_or_side_no_longer_offered_opens_the_list(string campaign, eRegion noticeRegion)
    {
        var key = new MissionKey();
        // The notice asks for Results, so getting Select back shows that its view was dropped and
        // not merely its region.
        var notice = new MissionRedirection(ViewState.Results, new MissionKey(noticeRegion, Faction.Harrowan, 2, 0));

        Assert.Equal(ViewState.Select, MenuSelection.Restore(new Campaign(campaign), notice, 0, 2, key));
    }

    /// <summary>
    /// The starting region need not be valid itself: Velmora is absent from the third campaign and
    /// still leads to DeepSpace. With a single valid region the answer is that same region. None of
    /// these regions has missions, so validity alone decides.
    /// </summary>
    [Theory]
    [InlineData("Velmora DeepSpace Quenreth", eRegion.DeepSpace, eRegion.Quenreth)]
    [InlineData("Velmora DeepSpace Quenreth", eRegion.Quenreth, eRegion.Velmora)]
    [InlineData("DeepSpace Badlands", eRegion.Velmora, eRegion.DeepSpace)]
    [InlineData("DeepSpace", eRegion.DeepSpace, eRegion.DeepSpace)]
    public void The_next_valid_region_follows_the_region_and_wraps_round_to_the_lowest(string campaign, eRegion from, eRegion next) =>
        Assert.Equal(next, MenuSelection.NextValidRegion(new Campaign(campaign), from));
}
