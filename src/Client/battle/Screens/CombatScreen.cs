using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Sequences;

namespace CardClient.Battle;

/// <summary>
/// The combat samples, on the battle sample's board: once the board is idle the local player attacks, the
/// event log plays as in a match, and the frame freezes at the moment the sample is for, so that a
/// screenshot catches it. <c>--screen combat</c>: a strike mid-flight, just after it lands (the impact and
/// the flying damage number). <c>--screen combat-death</c>: a strike that kills, frozen as the unit dies.
/// <c>--screen combat-commander</c>: the opponent's commander takes its last damage and blows up. A strike
/// that kills is one the match offers, or, when it offers none, a strike on a unit brought down to its last
/// point first.
/// </summary>
public static class CombatScreen
{
    public const string ScreenName = "combat";
    public const string DeathScreenName = "combat-death";
    public const string CommanderScreenName = "combat-commander";

    public static readonly string[] ScreenNames = { ScreenName, DeathScreenName, CommanderScreenName };

    public enum Moment
    {
        Strike,
        Death,
        CommanderDeath,
    }

    public static void Show(Scene scene, string screen)
    {
        var moment = screen switch
        {
            DeathScreenName => Moment.Death,
            CommanderScreenName => Moment.CommanderDeath,
            _ => Moment.Strike,
        };
        BattleScreen.Show(scene, ui => ui.Node.AddComponent<CombatSampleDirector>().Begin(ui, moment),
            moment switch
            {
                Moment.CommanderDeath => null,
                Moment.Death => (game, ruleset) => Attacks(game.gameState!).Any(a => DiesOnTheBoard(a) && (Kills(game, ruleset, null, a, false) || Kills(game, ruleset, null, a, true))),
                _ => (game, _) => Attacks(game.gameState!).Any(),
            });
    }

    /// <summary>The target dies by its tile's own clip and the death's impact (a heavy unit dies in a cinematic instead); asked in the match's scope.</summary>
    private static bool DiesOnTheBoard(MatchAction attack) =>
        CardUtility.Find(attack.TargetId, (sbyte)attack.TargetOwner)?.GetUnitType() is { } type && type != UnitType.Heavy;

    /// <summary>The strikes on the opponent's units that the player whose turn it is may make.</summary>
    private static List<MatchAction> Attacks(CCG state)
    {
        var legal = new List<MatchAction>();
        state.GetLegalActions(state.playerTurn, true, legal);
        var commander = state.players[1 - state.playerTurn].commander?.primaryCard?.instanceId;
        return legal.Where(a => a.Kind == MatchActionKind.Attack && a.TargetId != commander).ToList();
    }

    /// <summary>
    /// The attack the sample plays: a strike on a unit (one that kills it, for a death), the nearest to the
    /// camera first (<paramref name="nearness"/>: smaller is nearer); none when the player has no such attack.
    /// </summary>
    public static MatchAction? PickAttack(ClientMatch match, Moment moment, Func<MatchAction, float> nearness)
    {
        var state = match.Game.gameState!;
        var seat = state.localPlayer;
        var legal = new List<MatchAction>();
        using (match.Enter())
            state.GetLegalActions(seat, true, legal);
        var commander = state.players[1 - seat].commander?.primaryCard?.instanceId;
        var attacks = legal.Where(a => a.Kind == MatchActionKind.Attack).ToList();
        List<MatchAction?> onUnits;
        using (match.Enter())
        {
            onUnits = attacks.Where(a => a.TargetId != commander && (moment != Moment.Death || DiesOnTheBoard(a)))
                .OrderBy(nearness).Cast<MatchAction?>().ToList();
        }
        return moment == Moment.Death
            ? onUnits.FirstOrDefault(a => Kills(match.Game, match.Ruleset, match.Clock, a!.Value, false) || Kills(match.Game, match.Ruleset, match.Clock, a!.Value, true))
            : onUnits.FirstOrDefault();
    }

    /// <summary>Brings the card down to its last point of health; false when it has no health of its own.</summary>
    public static bool Weaken(int instanceId, int owner)
    {
        if (CardUtility.Find(instanceId, (sbyte)owner)?.activeData is not ActiveEntityCardData entity)
            return false;
        entity.currentHealth = 1;
        return true;
    }

    /// <summary>Whether the attack, played on a copy of the match (its target weakened first, if asked), logs its target's death.</summary>
    public static bool Kills(Game game, Ruleset? ruleset, RulesClock? clock, MatchAction attack, bool weakened)
    {
        var copy = JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(game));
        if (copy?.gameState is not { } state)
            return false;
        using (RulesContext.EnterGame(copy, ruleset, new RandomNumberGenerator(1), clock))
        {
            copy.Init(ruleset);
            if (weakened && !Weaken(attack.TargetId, attack.TargetOwner))
                return false;
            state.GetCCGEventLog().Clear();
            if (!attack.ApplyTo(state))
                return false;
            return state.GetCCGEventLog().OfType<CardTraumaCCGEvent>()
                .Any(r => r.traumaType == CCGEventType.CardDeath && r.targetCardID == attack.TargetId);
        }
    }
}

/// <summary>Plays the sample's attack once the board is idle and freezes the clock at its moment.</summary>
internal sealed class CombatSampleDirector : Component
{
    // Frames of an idle board before the attack, so that the deal's last pieces and the turn banner have gone.
    private const int SettleFrames = 240;

    // Seconds after the marking event at which the frame freezes.
    private const float StrikeDelay = 0.3f;
    private const float DeathDelay = 0.15f;
    private const float CommanderDelay = 0.6f;

    private readonly EventManager.EventListenerDelegate onEvent;
    private GameUI? screen;
    private CombatScreen.Moment moment;
    private int idleFrames;
    private bool attacked;
    private float freezeIn = -1f;

    public CombatSampleDirector() => onEvent = OnEvent;

    public void Begin(GameUI ui, CombatScreen.Moment sampleMoment)
    {
        screen = ui;
        moment = sampleMoment;
        EventManager.Instance.AddListener(BaseEvent.Type.Combat, onEvent);
        EventManager.Instance.AddListener(BaseEvent.Type.AnimationEvent, onEvent);
    }

    protected override void Tick()
    {
        if (!attacked)
        {
            if (screen is { IsBoardBuilt: true } ui && !ui.IsGameBoardBusy() && ++idleFrames >= SettleFrames)
                Attack();
            return;
        }
        if (freezeIn < 0f)
            return;
        freezeIn -= World!.Runtime.Clock.DeltaTime;
        if (freezeIn > 0f)
            return;
        freezeIn = -1f;
        World!.Runtime.Clock.TimeScale = 0f;
        PlatformLog.Info($"The {moment} sample is frozen at its moment", "Battle");
    }

    protected override void OnRemove()
    {
        EventManager.Instance.RemoveListener(BaseEvent.Type.Combat, onEvent);
        EventManager.Instance.RemoveListener(BaseEvent.Type.AnimationEvent, onEvent);
    }

    private void Attack()
    {
        attacked = true;
        if (ClientMatch.Current is not { } match)
            return;
        var state = match.Game.gameState!;
        if (moment == CombatScreen.Moment.CommanderDeath)
        {
            var opponent = state.players[1 - state.localPlayer];
            using (match.Enter())
            {
                state.GetCCGEventLog().Clear();
                opponent.TakeDamage(opponent.resources.health, 0, null);
            }
            new CCGEventsProcessor(screen).StartCurrentEventLogProcess();
            return;
        }
        var field = screen?.GameField;
        float Nearness(MatchAction a) => field?.FindToken(a.TargetId, (sbyte)a.TargetOwner)?.Transform.Position.Z ?? float.MaxValue;
        if (CombatScreen.PickAttack(match, moment, Nearness) is not { } attack)
        {
            PlatformLog.Error($"The sample's match offers no attack for the {moment} sample.", "Battle");
            return;
        }
        var weaken = moment == CombatScreen.Moment.Death && !CombatScreen.Kills(match.Game, match.Ruleset, match.Clock, attack, false);
        using (match.Enter())
        {
            if (weaken)
                CombatScreen.Weaken(attack.TargetId, attack.TargetOwner);
            state.GetCCGEventLog().Clear();
            attack.ApplyTo(state);
        }
        new CCGEventsProcessor(screen).StartCurrentEventLogProcess();
    }

    private void OnEvent(BaseEvent e)
    {
        if (freezeIn >= 0f || World!.Runtime.Clock.TimeScale == 0f)
            return;
        switch (moment, e)
        {
            case (CombatScreen.Moment.Strike, CombatEvent { CombatPhase: CombatEvent.Phase.Hit }):
                freezeIn = StrikeDelay;
                break;
            case (CombatScreen.Moment.Death, AnimationEventEvent { EventName: AnimationEventEvent.Die } die)
                when !CameraManager.Instance.IsCurrentCamera(die.Target):
                freezeIn = DeathDelay;
                break;
            case (CombatScreen.Moment.CommanderDeath, AnimationEventEvent { EventName: AnimationEventEvent.Die } die)
                when CameraManager.Instance.IsCurrentCamera(die.Target):
                freezeIn = CommanderDelay;
                break;
        }
    }
}
