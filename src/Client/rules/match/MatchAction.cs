using System.Globalization;

namespace CardClient.Rules;

/// <summary>The kinds of action a player takes in a match.</summary>
public enum MatchActionKind : byte
{
    Deploy = 0,
    Move = 1,
    Attack = 2,
    Activate = 3,
    Disembark = 4,
    EndTurnTraits = 5,
    EndTurn = 6,
}

/// <summary>
/// One action of a player, with exactly the arguments the facade (<see cref="Game"/>) and the match's own
/// check and action take. A value: it names cards by id, so it stays valid for a copy of the match.
/// </summary>
public readonly struct MatchAction : IEquatable<MatchAction>
{
    private readonly int[]? _discards;

    private MatchAction(MatchActionKind kind, int playerIndex, int cardId, int targetOwner, int targetId, TargetableArea area,
        RegionEnum region, int slot, int push, int[]? discards)
    {
        Kind = kind;
        PlayerIndex = playerIndex;
        CardId = cardId;
        TargetOwner = targetOwner;
        TargetId = targetId;
        Area = area;
        Region = region;
        Slot = slot;
        Push = push;
        _discards = discards;
    }

    public MatchActionKind Kind { get; }

    public int PlayerIndex { get; }

    /// <summary>The acting card: the held card to deploy, or the unit on the board; 0 for the turn steps.</summary>
    public int CardId { get; }

    /// <summary>The seat of the card aimed at (a deploy's hand or pile card, an attack's or an activation's target).</summary>
    public int TargetOwner { get; }

    public int TargetId { get; }

    public TargetableArea Area { get; }

    public RegionEnum Region { get; }

    /// <summary>The board slot of a deploy or a move; -1 for none.</summary>
    public int Slot { get; }

    /// <summary>The push direction of a deploy or a move: -1, 1, or 0 (no push; onto a partner it boards it).</summary>
    public int Push { get; }

    /// <summary>The hand cards an end of turn discards over the hand limit; empty for every other kind.</summary>
    public int[] Discards => _discards ?? Array.Empty<int>();

    public static MatchAction Deploy(int playerIndex, int cardId, int targetOwner, int targetId, TargetableArea area, RegionEnum region,
        int slot, int push) => new(MatchActionKind.Deploy, playerIndex, cardId, targetOwner, targetId, area, region, slot, push, null);

    public static MatchAction Move(int playerIndex, int cardId, RegionEnum region, int slot, int push) =>
        new(MatchActionKind.Move, playerIndex, cardId, 0, 0, TargetableArea.CurrentRegion, region, slot, push, null);

    public static MatchAction Attack(int playerIndex, int cardId, int targetOwner, int targetId) =>
        new(MatchActionKind.Attack, playerIndex, cardId, targetOwner, targetId, TargetableArea.AnyAreas, RegionEnum.NumRegions, -1, 0, null);

    public static MatchAction Activate(int playerIndex, int cardId, int targetOwner, int targetId, TargetableArea area, RegionEnum region) =>
        new(MatchActionKind.Activate, playerIndex, cardId, targetOwner, targetId, area, region, -1, 0, null);

    public static MatchAction Disembark(int playerIndex, int cardId) =>
        new(MatchActionKind.Disembark, playerIndex, cardId, 0, 0, TargetableArea.AnyAreas, RegionEnum.NumRegions, -1, 0, null);

    public static MatchAction EndTurnTraits(int playerIndex) =>
        new(MatchActionKind.EndTurnTraits, playerIndex, 0, 0, 0, TargetableArea.AnyAreas, RegionEnum.NumRegions, -1, 0, null);

    public static MatchAction EndTurn(int playerIndex, int[] discards) =>
        new(MatchActionKind.EndTurn, playerIndex, 0, 0, 0, TargetableArea.AnyAreas, RegionEnum.NumRegions, -1, 0, discards);

    /// <summary>The match's own check of the action (<paramref name="remote"/> as the facade passes it).</summary>
    public bool IsAccepted(CCG match, bool remote) => Kind switch
    {
        MatchActionKind.Deploy => match.CanDeploy(PlayerIndex, CardId, TargetOwner, TargetId, Area, Region, Slot, Push, remote),
        MatchActionKind.Move => match.CanMove(PlayerIndex, CardId, Region, Slot, Push, remote),
        MatchActionKind.Attack => match.CanAttack(PlayerIndex, CardId, TargetOwner, TargetId, remote),
        MatchActionKind.Activate => match.CanActivate(PlayerIndex, CardId, TargetOwner, TargetId, Area, Region, remote),
        MatchActionKind.Disembark => match.CanDisembark(PlayerIndex, CardId, remote),
        MatchActionKind.EndTurnTraits => match.CanTriggerEndTurnTraits(PlayerIndex, remote),
        _ => match.CanEndTurn(PlayerIndex, remote, Discards),
    };

    /// <summary>The match's own action, unchecked, as the deciding side applies it (the caller runs it in the match's rules scope).</summary>
    public bool ApplyTo(CCG match) => Kind switch
    {
        MatchActionKind.Deploy => match.Deploy(PlayerIndex, CardId, TargetOwner, TargetId, Area, Region, Slot, Push, null),
        MatchActionKind.Move => match.Move(PlayerIndex, CardId, Region, Slot, Push, null),
        MatchActionKind.Attack => match.Attack(PlayerIndex, CardId, TargetOwner, TargetId),
        MatchActionKind.Activate => match.ActivateTrait(PlayerIndex, CardId, TargetOwner, TargetId, Area, Region),
        MatchActionKind.Disembark => match.Disembark(PlayerIndex, CardId, false, null),
        MatchActionKind.EndTurnTraits => match.TriggerEndTurnTraits(PlayerIndex),
        _ => match.EndTurn(PlayerIndex, Discards),
    };

    /// <summary>The action through the facade: a local one is checked and posted, a replayed (remote) one applied. Answers as the facade does.</summary>
    public int Post(Game game, bool remote) => Kind switch
    {
        MatchActionKind.Deploy => game.Deploy(PlayerIndex, CardId, TargetOwner, TargetId, Area, Region, Slot, Push, remote),
        MatchActionKind.Move => game.Move(PlayerIndex, CardId, Region, Slot, Push, remote),
        MatchActionKind.Attack => game.Attack(PlayerIndex, CardId, TargetOwner, TargetId, remote),
        MatchActionKind.Activate => game.ActivateTrait(PlayerIndex, CardId, TargetOwner, TargetId, Area, Region, remote),
        MatchActionKind.Disembark => game.Disembark(PlayerIndex, CardId, remote),
        MatchActionKind.EndTurnTraits => game.TriggerEndTurnTraits(PlayerIndex, remote),
        _ => game.EndTurn(PlayerIndex, remote, Discards),
    };

    public bool Equals(MatchAction other) =>
        Kind == other.Kind && PlayerIndex == other.PlayerIndex && CardId == other.CardId && TargetOwner == other.TargetOwner
        && TargetId == other.TargetId && Area == other.Area && Region == other.Region && Slot == other.Slot && Push == other.Push
        && Discards.AsSpan().SequenceEqual(other.Discards);

    public override bool Equals(object? obj) => obj is MatchAction other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, PlayerIndex, CardId, TargetOwner, TargetId, Area, Region, HashCode.Combine(Slot, Push));

    public static bool operator ==(MatchAction left, MatchAction right) => left.Equals(right);

    public static bool operator !=(MatchAction left, MatchAction right) => !left.Equals(right);

    /// <summary>"Deploy p0 12 UnitStack Player0:2 push 1 -> 1/24" and the like, for logs and test messages.</summary>
    public override string ToString()
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0} p{1}", Kind, PlayerIndex);
        return Kind switch
        {
            MatchActionKind.Deploy => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}:{4} push {5} -> {6}/{7}", text, CardId, Area, Region, Slot, Push, TargetOwner, TargetId),
            MatchActionKind.Move => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}:{3} push {4}", text, CardId, Region, Slot, Push),
            MatchActionKind.Attack => string.Format(CultureInfo.InvariantCulture, "{0} {1} -> {2}/{3}", text, CardId, TargetOwner, TargetId),
            MatchActionKind.Activate => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3} -> {4}/{5}", text, CardId, Area, Region, TargetOwner, TargetId),
            MatchActionKind.Disembark => string.Format(CultureInfo.InvariantCulture, "{0} {1}", text, CardId),
            MatchActionKind.EndTurn => text + " discarding [" + string.Join(' ', Discards) + "]",
            _ => text,
        };
    }
}
