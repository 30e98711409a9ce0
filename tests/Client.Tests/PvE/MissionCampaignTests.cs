/*
 * Plays one tutorial stage from boot to reward through the real client calls, with the local
 * server answering and the test moving the clock. The path is fixed: boot, slot an offered card,
 * start, let the duration pass, complete, then wait for cards and rewards. Each request answers
 * through a callback while the refreshed cards arrive on their own, so the waits cover both.
 */
using CardClient.Net;
using CardClient.PvE;
using CardClient.Rules;

namespace CardClient.Tests.PvE;

/// <summary>The first tutorial mission played through against the local server, with cards of the player's collection.</summary>
public sealed class MissionCampaignTests : PvEClientTest
{
    [Fact]
    public void A_player_sends_collection_cards_on_the_first_tutorial_mission_and_collects_it_once_the_servers_clock_has_passed_its_time()
    {
        BootToReady();
        // Ready does not imply that the details are loaded, and the credits read below would fail
        // on null.
        RunUntil(() => AccountManager.profile!.details is not null, "the profile details the supply sync asks for");
        var key = Tutorial1;
        var stage = Client.GetMissionStage(key)!;
        var offered = Client.GetCards(key, 0);
        Assert.NotEmpty(offered);
        var sent = offered[0];
        Assert.True(Client.TrySlotCard(key, 0, sent));
        Assert.True(Client.CanStartMissionStage(key));
        var creditsBefore = AccountManager.profile!.details!.Credits;
        var cardsBefore = Client.GetCards().Count;
        MissionResponseGroup? started = null;

        Client.RequestStartMission(key, g => started = g);
        // The card is looked up again by its two ids on each check, because what counts is the
        // client's current collection, not the `sent` object.
        RunUntil(() => started is not null && Client.GetCard(sent.templateId, sent.instanceId)?.PvEIsOnMission() == true, "the start and the refreshed cards");

        Assert.Equal(eMissionStageState.InProgress, stage.State);
        Assert.False(Client.CanSlotCard(key, 0, Client.GetCard(sent.templateId, sent.instanceId)));
        // One second beyond the duration puts the clock clearly past the end.
        PassTime(TimeSpan.FromSeconds(stage.Data.Duration + 1));
        RunUntil(() => stage.State == eMissionStageState.Finished, "the stage's time to pass");
        Assert.Single(Inbox.Published);
        MissionResponseGroup? completed = null;

        Client.RequestCompleteMission(key, g => completed = g);
        RunUntil(() => completed is not null, "the collection of the stage");
        RunUntil(() => Client.GetCard(sent.templateId, sent.instanceId)?.PvEIsOnMission() == false, "the cards to come back");

        Assert.True(completed!.Responses.All(r => r.Success));
        Assert.Equal(eMissionStageState.Rewarded, stage.State);
        var slot = stage.GetSlotInfo(0)!;
        var back = Client.GetCard(sent.templateId, sent.instanceId)!;
        Assert.Equal(slot.IsCasualty, back.PvEIsCasualty());
        var next = Client.GetMissionStage(MissionKey.FromStageName("Velmora-Harrowan-1-B"))!;
        Assert.Equal(eMissionStageState.Available, next.State);
        Assert.Equal(next, Client.GetMission(key)!.ActiveMissionStage);
        // The test does not fix the slot's outcome, so both are accepted: success brings 250
        // credits and one more card, failure no rewards.
        if (slot.Success == eMissionSlotState.Success)
        {
            Assert.Equal(new[] { "R_Credits_1", "R_Pilot_Medic" }, slot.Rewards.Select(r => r.Name));
            RunUntil(() => AccountManager.profile.details!.Credits == creditsBefore + 250 && Client.GetCards().Count == cardsBefore + 1, "the rewards in the world");
        }
        else
        {
            Assert.Empty(slot.Rewards);
        }
    }
}
