/*
 * Sends game events over the bus, or calls VOAudioManager directly, and reads from the audio
 * backend which sound groups started. The constructor builds the rules and the match first, then
 * StartRun makes that match current and starts the audio, and the lookup tables are loaded last.
 * Card and Piece make the cards and tokens that the events carry, and Said posts the events,
 * updates the bus once and returns the names of the voices added since.
 */
using CardClient.Engine;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Events;
using CardClient.Tests.Fx.Audio;
using CardClient.Tests.Sequences;
using CardClient.Tests.Sequences.Recorded;
using Newtonsoft.Json.Linq;
using Line = CardClient.Fx.VOAudioManager.CommanderVOText;

namespace CardClient.Tests.Fx;

/// <summary>
/// The voice lines on the shipped tables and sound bank, over the recorded match's rule set: seat 0's
/// commander is Vexar (100, every line), seat 1's is Harrowan (101, no "ExtremeWin").
/// </summary>
public sealed class VoiceOverTests : AudioTest
{
    /// <summary>
    /// Template ids in the recorded rule set, one for each kind of card that the deployment lines
    /// tell apart.
    /// </summary>
    private const int Colossar = 211;
    private const int Repeater = 400;
    private const int Installation = 220;
    private const int OtherSupport = 230;
    private const int Pilot = 200;

    private readonly Ruleset _ruleset;
    private readonly ClientMatch _match;

    public VoiceOverTests()
    {
        _ruleset = JsonMapper.Read<Ruleset>(MatchRecording.Read(MatchRecording.RulesetFile))!;
        var json = JObject.Parse(MatchRecording.Read(MatchRecording.GameFile));
        // The recording is changed as JSON before it is mapped, so that the two seats have
        // different commanders and a line spoken for the wrong seat shows in its name.
        json["gameState"]!["players"]![1]!["commander"]!["primaryCard"]!["templateId"] = 101;
        _match = new ClientMatch(JsonMapper.Read<Game>(json.ToString())!, _ruleset);
        _match.Rebuild();
        StartRun();
        LookupManager.Instance.Load();
    }

    /// <summary>
    /// Kept apart from the loading of the tables, so that a test can start the match and the audio
    /// with the tables still missing.
    /// </summary>
    private void StartRun()
    {
        ClientMatch.Current = _match;
        AudioManager.Initialize(ShippedAudio());
    }

    private static VOAudioManager Voices => VOAudioManager.Instance;

    private Card Card(int templateId, int owner = 0)
    {
        using var scope = _match.Enter();
        // The template's type decides the card's class: a unit template needs a UnitCard, and the
        // rest become an EntityCard. Both start at rank 1.
        Card fresh = _ruleset.cardsRuleset!.GetCardTemplate(templateId, 1) is UnitTemplate
            ? new UnitCard { templateId = templateId, rank = 1 }
            : new EntityCard { templateId = templateId, rank = 1 };
        var card = fresh.Init(_ruleset.cardsRuleset, _match.Game.gameState)!;
        // Set on the card that Init returns, as the owner is part of its active data. The owner
        // decides whose commander speaks.
        card.activeData!.owner = (sbyte)owner;
        return card;
    }

    /// <summary>
    /// No card gives no token, which stands for an event that has lost its piece.
    /// </summary>
    private ITokenView? Piece(Card? card)
    {
        if (card is null)
            return null;
        var token = Live("piece").AddComponent<StandInToken>();
        token.Shown = card;
        return token;
    }

    /// <summary>Posts the records and lets the bus deliver them; the sound groups that started, in order.</summary>
    private string[] Said(params BaseEvent[] records)
    {
        // The backend's list goes on growing through a test, so the count taken here marks where
        // this call's voices begin.
        var before = Backend.Voices.Count;
        foreach (var record in records)
            EventManager.Instance.Post(record);
        EventManager.Instance.Update();
        return Backend.Voices.Skip(before).Select(v => v.Clip.Name).ToArray();
    }

    private DeployEvent Deploy(int templateId, DeployEvent.Phase phase, bool fromLoad = false, int owner = 0) =>
        new(Piece(Card(templateId, owner)), phase, toField: true, fromLoad);

    /// <summary>
    /// The order within a row counts: the unit speaks before its commander. A Colossar's commander
    /// speaks at the start and the unit at the end; a repeater or installation has both lines at
    /// the end. The other support has a commander line alone, and the pilot a unit line alone.
    /// </summary>
    public static TheoryData<int, DeployEvent.Phase, string[]> Deployments => new()
    {
        { Colossar, DeployEvent.Phase.Start, new[] { "VO_Vexar_DeployColossar" } },
        { Colossar, DeployEvent.Phase.End, new[] { "VO_ColossarAssault_Deploy" } },
        { Repeater, DeployEvent.Phase.End, new[] { "VO_SupportRepeater_Deploy", "VO_Vexar_DeployRepeater" } },
        { Installation, DeployEvent.Phase.End, new[] { "VO_SupportAura_Deploy", "VO_Vexar_DeployInstallation" } },
        { OtherSupport, DeployEvent.Phase.End, new[] { "VO_Vexar_DeploySupport" } },
        { Installation, DeployEvent.Phase.Start, new string[0] },
        { Pilot, DeployEvent.Phase.Start, new string[0] },
        { Pilot, DeployEvent.Phase.End, new[] { "VO_PilotBasic_Deploy" } },
    };

    [Theory]
    [MemberData(nameof(Deployments))]
    public void A_deployment_plays_the_unit_line_at_its_end_and_the_owner_s_commander_line_for_its_kind(
        int templateId, DeployEvent.Phase phase, string[] lines)
    {
        // Read for its effect alone: the voice manager has to exist before the event is posted, or
        // nothing would be there to hear it.
        _ = Voices;

        Assert.Equal(lines, Said(Deploy(templateId, phase)));
    }

    [Fact]
    public void A_deployment_replayed_while_the_match_loads_says_nothing()
    {
        _ = Voices;

        // Both events speak in the table above when fromLoad is false, so that flag alone accounts
        // for the silence.
        Assert.Empty(Said(Deploy(Colossar, DeployEvent.Phase.Start, fromLoad: true), Deploy(Repeater, DeployEvent.Phase.End, fromLoad: true)));
    }

    [Fact]
    public void A_move_speaks_at_its_start_and_a_combat_start_has_the_attacker_then_the_target_speak()
    {
        _ = Voices;
        var pilot = Piece(Card(Pilot));
        var medic = Piece(Card(203, owner: 1));
        var eject = Piece(Card(212, owner: 1));

        Assert.Equal(new[] { "VO_PilotBasic_Move" }, Said(new MoveEvent(pilot, MoveEvent.Phase.Start), new MoveEvent(pilot, MoveEvent.Phase.End)));
        Assert.Equal(new[] { "VO_PilotBasic_Attack", "VO_ColossarEject_Attacked" }, Said(new CombatEvent(CombatEvent.Phase.Start, pilot, eject)));
        // The medic has no "Attack" line and the pilot no "Attacked": silence, and no word about it.
        Assert.Equal(new[] { "VO_PilotBasic_Attacked" }, Said(new CombatEvent(CombatEvent.Phase.Start, medic, pilot)));
        Assert.Empty(Said(new CombatEvent(CombatEvent.Phase.Hit, pilot, eject, 3), new CombatEvent(CombatEvent.Phase.End, pilot, eject)));
        // A combat without attacker and target has to pass in silence and without an exception.
        Assert.Empty(Said(new CombatEvent(CombatEvent.Phase.Start, null, null)));
        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= CardClient.Engine.Logging.LogSeverity.Warning);
    }

    [Fact]
    public void Commander_lines_are_those_of_each_player_s_commander_and_a_missing_one_is_silent()
    {
        var before = Backend.Voices.Count;

        // Five calls give two lines. Seat 1 has "Boom" but no "ExtremeWin", seat 2 does not exist
        // in a match of two, and the last call comes when no match is current.
        Voices.PlayCommanderVO(1, Line.Boom);
        Voices.PlayCommanderVO(1, Line.ExtremeWin);
        Voices.PlayCommanderVO(0, Line.ExtremeWin);
        Voices.PlayCommanderVO(2, Line.Win);
        ClientMatch.Current = null;
        Voices.PlayCommanderVO(0, Line.Win);

        Assert.Equal(new[] { "VO_Harrowan_Boom", "VO_Vexar_ExtremeWin" }, Backend.Voices.Skip(before).Select(v => v.Clip.Name));
        Assert.Null(Voices.GetCommanderCard(0));
    }

    [Fact]
    public void A_commander_without_a_row_is_silent()
    {
        using (_match.Enter())
            _match.Game.gameState!.players[1].GetCommanderCard()!.templateId = 999;

        Voices.PlayCommanderVO(1, Line.Goodluck);
        // The start of a Colossar's deployment belongs to the commander, so this second way in
        // also needs the missing row.
        Voices.PlayCommanderDeployVO(Card(Colossar, owner: 1), isStart: true);

        Assert.Empty(Backend.Voices);
    }

    [Fact]
    public void Before_the_tables_are_loaded_every_line_is_silent_and_a_unit_line_answers_false()
    {
        // A new run, as at start-up before the tables are read.
        RunReset.ResetForNewRun();
        StartRun();

        // PlayVO answers whether a line was found and played. The same call gives false here and
        // true once the tables are loaded; the pilot then still gives false, as it has no line for
        // being activated.
        Assert.False(Voices.PlayVO(Card(Colossar), VOAudioManager.EVENT_DEPLOY));
        Voices.PlayCommanderVO(0, Line.Win);

        Assert.Empty(Backend.Voices);
        LookupManager.Instance.Load();
        Assert.True(Voices.PlayVO(Card(Colossar), VOAudioManager.EVENT_DEPLOY));
        Assert.False(Voices.PlayVO(Card(Pilot), VOAudioManager.EVENT_ACTIVATED));
    }
}
