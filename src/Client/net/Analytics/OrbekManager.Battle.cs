using System.Globalization;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Net;

public sealed partial class OrbekManager
{
    private const string BattleErrorLine = "Zandrix Analytics Error: {0}";

    /// <summary>
    /// A replayed event of the current match's log (called in the match's rules scope): the battle record
    /// of what the local player did; nothing for the opponent's events.
    /// </summary>
    public void OrbekBattleInteraction(GameEventParams gameEvent)
    {
        try
        {
            var match = RulesContext.CurrentMatch ?? throw new InvalidOperationException("no current match");
            if (gameEvent.playerIndex != match.localPlayer)
                return;
            var fields = BattleHeader(match);
            if (AddInteraction(fields, match, gameEvent))
                fields["interaction_turn"] = (short)match.currentRound;
            Send(nameof(OrbekBattleInteraction), fields);
        }
        catch (Exception e)
        {
            GameDebug.Error(BattleErrorLine, e);
        }
    }

    /// <summary>The end of a match, from the end-of-match screen.</summary>
    public void OrbekBattleResult(CCG gameState, bool isWin, int durationSeconds)
    {
        try
        {
            var fields = BattleHeader(gameState);
            fields["result_is_win"] = isWin;
            fields["result_duration"] = durationSeconds;
            Send(nameof(OrbekBattleResult), fields);
        }
        catch (Exception e)
        {
            GameDebug.Error(ErrorLine, e);
        }
    }

    private static Dictionary<string, object> BattleHeader(CCG match) => new()
    {
        ["battle_id"] = match.gameInstanceId ?? string.Empty,
        ["battle_type"] = match.gameType.ToString(),
        ["battle_target"] = Text(match.gameTemplateId),
        ["battle_target_player_id"] = OpponentUserId(match),
    };

    /// <summary>The members of the event's kind; false for the kinds whose record stops at the header.</summary>
    private static bool AddInteraction(Dictionary<string, object> fields, CCG match, GameEventParams gameEvent)
    {
        switch (gameEvent.gameEvent)
        {
            case GameEvent.Deploy or GameEvent.Move:
            {
                var target = (GameEventRegionTarget)gameEvent;
                var acting = Actor(match, gameEvent.playerIndex, target.actingCardId);
                if (Embark(gameEvent.ccgEventsLog) is { } embark)
                {
                    // The two cards of the boarding are the ones its record names: the event's own target
                    // need not be the partner (a deploy into a slot names no card).
                    var boarding = Actor(match, embark.playerOwner, embark.cardId);
                    var partner = Actor(match, embark.targetOwner, embark.targetId);
                    var pilotBoards = CardUtility.IsPilot(boarding);
                    fields["action"] = "pilot_colossar_fuse";
                    fields["target"] = Text((pilotBoards ? boarding : partner).templateId);
                    fields["source"] = Text((pilotBoards ? partner : boarding).templateId);
                    return true;
                }
                fields["action"] = gameEvent.gameEvent == GameEvent.Deploy ? "play_card" : "move";
                fields["target"] = Text(acting.templateId);
                fields["c_rank"] = (short)acting.rank;
                return true;
            }
            case GameEvent.Attack:
            {
                var target = (GameEventRegionTarget)gameEvent;
                var attacker = Actor(match, gameEvent.playerIndex, target.actingCardId);
                var defender = Actor(match, target.targetOwnerID, target.targetID);
                fields["action"] = "damage";
                fields["source"] = Text(attacker.templateId);
                fields["target"] = Text(defender.templateId);
                fields["c_rank"] = (short)attacker.rank;
                fields["interaction_value"] = Damage(gameEvent.ccgEventsLog);
                return true;
            }
            case GameEvent.ActivateTrait:
            {
                var acting = Actor(match, gameEvent.playerIndex, ((GameEventCardParams)gameEvent).actingCardId);
                fields["action"] = "trait";
                fields["target"] = Text(acting.templateId);
                fields["c_rank"] = (short)acting.rank;
                return true;
            }
            case GameEvent.EndTurn:
                fields["action"] = "end_turn";
                fields["interaction_value"] = (short)match.currentRound;
                return true;
            case GameEvent.DoInitialSwap or GameEvent.Surrender or GameEvent.Message or GameEvent.DiscardCard or GameEvent.Disembark:
                return false;
            default:
                return true;
        }
    }

    private static Card Actor(CCG match, int playerIndex, int cardId) =>
        match.FindTraitActor(playerIndex, cardId) ?? throw new InvalidOperationException($"card {cardId} of player {playerIndex} not found");

    /// <summary>The record of a pilot put aboard: a unit deploy or move record of the log with the embark flag; none when there is none.</summary>
    private static CardTransitionCCGEvent? Embark(List<CCGEventData>? log)
    {
        foreach (var record in log ?? [])
        {
            if (record is CardTransitionCCGEvent { transition: CCGEventType.DeployUnit or CCGEventType.Move, embark: true } embark)
                return embark;
        }
        return null;
    }

    /// <summary>The attack and bypass totals of the log's last combat-attack record; 0 without one.</summary>
    private static int Damage(List<CCGEventData>? log)
    {
        var damage = 0;
        foreach (var record in log ?? [])
        {
            if (record is CombatCCGEvent { combatType: CCGEventType.CombatAttack } attack)
                damage = attack.attackTotal + attack.bypassTotal;
        }
        return damage;
    }

    /// <summary>The first player whose user id differs from the local player's; the empty text when none does.</summary>
    private static string OpponentUserId(CCG match)
    {
        var local = match.GetLocalPlayer()?.userId;
        foreach (var player in match.players)
        {
            if (player.userId != local)
                return Text(player.userId);
        }
        return string.Empty;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
