using System.Globalization;
using CardClient.Events;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// The voice lines of units and commanders: a unit says its line when it is deployed, moves, attacks or is
/// attacked (heard on the board-event bus); commander lines are asked for by the deployments, the quick
/// chat, the health display and the end of the match. Each line is a sound-group name read from the tables
/// "VoiceOver" and "CommanderVO" by the card's template id; a missing table, row or value is silence.
/// </summary>
public sealed class VOAudioManager : Singleton<VOAudioManager>
{
    public const string LOOKUP_VOICEOVER = "VoiceOver";
    public const string LOOKUP_COMMANDER_VOICEOVER = "CommanderVO";
    public const string PARAMETER_UNIT = "Unit";
    public const string EVENT_DEPLOY = "Deploy";
    public const string EVENT_MOVE = "Move";
    public const string EVENT_ATTACK = "Attack";
    public const string EVENT_ATTACKED = "Attacked";
    public const string EVENT_ACTIVATED = "Activated";

    /// <summary>The commander lines; the numbers are also the quick-chat message ids.</summary>
    public enum CommanderVOText
    {
        LOL = 0,
        Goodluck = 1,
        SadFace = 2,
        Thanks = 3,
        GoodGame = 4,
        WellPlayed = 5,
        Awesome = 6,
        Boom = 7,
        NiceCard = 8,
        BringItOn = 9,
        HalfHealth = 10,
        QuarterHealth = 11,
        Win = 12,
        ExtremeWin = 13,
        DeploySupport = 14,
        DeployRepeater = 15,
        DeployInstallation = 16,
        DeployColossar = 17,
        NumMessages = 18,
    }

    public VOAudioManager()
    {
        var events = EventManager.Instance;
        events.AddListener(BaseEvent.Type.Deploy, OnDeploy);
        events.AddListener(BaseEvent.Type.Move, OnMove);
        events.AddListener(BaseEvent.Type.Combat, OnCombat);
    }

    /// <summary>The per-frame step: nothing to do, the lines follow the board events.</summary>
    public void Update()
    {
    }

    /// <summary>Plays the card's line for the event ("Deploy", "Move", ...); false when it has none.</summary>
    public bool PlayVO(Card? card, string eventName)
    {
        if (card is null)
            return false;
        var lookups = LookupManager.Instance;
        if (lookups.SearchWithNames(LOOKUP_VOICEOVER, new[] { PARAMETER_UNIT, TemplateKey(card.templateId) }) == 0)
            return false;
        var line = lookups.GetResult(0).AsString(eventName);
        if (string.IsNullOrEmpty(line))
            return false;
        AudioManager.PlaySound(line);
        return true;
    }

    /// <summary>Plays a line of that player's commander; silent when the commander has none.</summary>
    public void PlayCommanderVO(int playerIndex, CommanderVOText line)
    {
        if (GetCommanderCard(playerIndex) is not { } key)
            return;
        var lookups = LookupManager.Instance;
        if (lookups.SearchWithNames(LOOKUP_COMMANDER_VOICEOVER, new[] { PARAMETER_UNIT, key }) == 0)
            return;
        var value = lookups.GetResult(0).AsString(line.ToString());
        if (!string.IsNullOrEmpty(value))
            AudioManager.PlaySound(value);
    }

    /// <summary>
    /// The commander's line for a deployment of the card by its owner: at the start only a Colossar's; at the
    /// end only a support card's, the repeater's, an installation's or any other support's.
    /// </summary>
    public void PlayCommanderDeployVO(Card? card, bool isStart)
    {
        if (card?.activeData is not { } data)
            return;
        using var scope = CurrentMatch.Enter();
        CommanderVOText? line = isStart
            ? (CardUtility.IsColossar(card) ? CommanderVOText.DeployColossar : null)
            : !CardUtility.IsSupport(card) ? null
            : CardUtility.IsRepeater(card) ? CommanderVOText.DeployRepeater
            : CardUtility.IsInstallation(card) ? CommanderVOText.DeployInstallation
            : CommanderVOText.DeploySupport;
        if (line is { } said)
            PlayCommanderVO(data.owner, said);
    }

    /// <summary>The template id of that player's commander card in the current match; none without a match or a commander.</summary>
    public string? GetCommanderCard(int playerIndex)
    {
        var players = CurrentMatch.State?.players;
        if (players is null || playerIndex < 0 || playerIndex >= players.Length)
            return null;
        return players[playerIndex]?.GetCommanderCard() is { } commander ? TemplateKey(commander.templateId) : null;
    }

    private void OnDeploy(BaseEvent e)
    {
        if (e is not DeployEvent deploy || deploy.FromLoad)
            return;
        if (deploy.DeployPhase == DeployEvent.Phase.End)
        {
            PlayVO(deploy.Card, EVENT_DEPLOY);
            PlayCommanderDeployVO(deploy.Card, false);
        }
        else
        {
            PlayCommanderDeployVO(deploy.Card, true);
        }
    }

    private void OnMove(BaseEvent e)
    {
        if (e is MoveEvent { MovePhase: MoveEvent.Phase.Start } move)
            PlayVO(move.Card, EVENT_MOVE);
    }

    private void OnCombat(BaseEvent e)
    {
        if (e is not CombatEvent { CombatPhase: CombatEvent.Phase.Start } combat)
            return;
        // A piece that is gone (or shows no card) says nothing.
        PlayVO(combat.Attacker?.GetCard(), EVENT_ATTACK);
        PlayVO(combat.Target?.GetCard(), EVENT_ATTACKED);
    }

    /// <summary>Activations say nothing yet: no table column is played for them.</summary>
    private void OnActivation(BaseEvent e)
    {
    }

    private static string TemplateKey(int templateId) => templateId.ToString(CultureInfo.InvariantCulture);
}
