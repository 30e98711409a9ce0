using CardClient.Engine;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Board;

/// <summary>
/// The battle screen's model of where the card pieces stand: both players' fields, indexed by player, and
/// the Vanmark row of the shared Control region. It only refers to pieces; the token pool makes them.
/// </summary>
public sealed class GameField
{
    public int LocalIndex;
    public int RemoteIndex;
    public PlayerField[] PlayerFields;
    public FieldRow Vanmark;

    public GameField(int localIndex, int localPrimarySize, int localSupportSize, int remotePrimarySize, int remoteSupportSize, int vanmarkSize)
    {
        LocalIndex = localIndex;
        RemoteIndex = localIndex == 0 ? 1 : 0;
        PlayerFields = new PlayerField[2];
        PlayerFields[LocalIndex] = new PlayerField(LocalIndex, localIndex, localPrimarySize, localSupportSize);
        PlayerFields[RemoteIndex] = new PlayerField(RemoteIndex, localIndex, remotePrimarySize, remoteSupportSize);
        LocalField.Region = RegionOf(LocalIndex);
        RemoteField.Region = RegionOf(RemoteIndex);
        Vanmark = new FieldRow(vanmarkSize);
    }

    /// <summary>The region of a player's own field: player 0's is <see cref="RegionEnum.Player0"/>, player 1's <see cref="RegionEnum.Player1"/>; none for any other index.</summary>
    public static RegionEnum RegionOf(int playerIndex) => playerIndex switch
    {
        0 => RegionEnum.Player0,
        1 => RegionEnum.Player1,
        _ => RegionEnum.NumRegions,
    };

    public PlayerField LocalField => PlayerFields[LocalIndex];

    public PlayerField RemoteField => PlayerFields[RemoteIndex];

    /// <summary>The players of the current match.</summary>
    public Player[] Players => CurrentMatch.State?.players ?? Array.Empty<Player>();

    public PlayerField? GetField(RegionEnum region) => region switch
    {
        RegionEnum.Player0 => PlayerFields[0],
        RegionEnum.Player1 => PlayerFields[1],
        _ => null,
    };

    public PlayerField GetField(bool local) => local ? LocalField : RemoteField;

    public PlayerField? GetField(TokenView? token)
    {
        if (token is null)
            return null;
        if (LocalField.ContainsToken(token))
            return LocalField;
        return RemoteField.ContainsToken(token) ? RemoteField : null;
    }

    public FieldRow? GetRow(RegionEnum region, int slotIndex) => region switch
    {
        RegionEnum.Player0 or RegionEnum.Player1 => GetField(region)!.GetRow(slotIndex),
        RegionEnum.Control => Vanmark,
        _ => null,
    };

    public int GetRowSlot(RegionEnum region, int slotIndex) =>
        region is RegionEnum.Player0 or RegionEnum.Player1 ? GetField(region)!.GetRowSlotIndex(slotIndex) : slotIndex;

    public bool IsCommander(TokenView? token) =>
        token is not null && (ReferenceEquals(PlayerFields[0].Commander, token) || ReferenceEquals(PlayerFields[1].Commander, token));

    /// <summary>Field 0 (rows, then commander), field 1, then the Vanmark row.</summary>
    public void GetTokens(List<TokenView> list)
    {
        PlayerFields[0].GetTokens(list);
        PlayerFields[1].GetTokens(list);
        Vanmark.GetTokens(list);
    }

    public bool ContainsToken(TokenView? token) =>
        token is not null && (PlayerFields[0].ContainsToken(token) || PlayerFields[1].ContainsToken(token) || Vanmark.ContainsToken(token));

    public bool ContainsToken(Node? node) => FindToken(node) is not null;

    public bool ContainsToken(Card? card) => FindToken(card) is not null;

    public bool ContainsToken(int instanceId, sbyte owner) => FindToken(instanceId, owner) is not null;

    public TokenView? FindToken(Node? node) =>
        PlayerFields[0].FindToken(node) ?? PlayerFields[1].FindToken(node) ?? Vanmark.FindToken(node);

    public TokenView? FindToken(int instanceId, sbyte owner) =>
        PlayerFields[0].FindToken(instanceId, owner) ?? PlayerFields[1].FindToken(instanceId, owner) ?? Vanmark.FindToken(instanceId, owner);

    public TokenView? FindToken(Card? card) => card is null ? null : FindToken(card.instanceId, card.activeData?.owner ?? 0);

    /// <summary>The piece of the Colossar that carries the pilot: an embarked pilot has no piece of its own.</summary>
    public TokenView? FindCarrier(int pilotId, sbyte owner) =>
        PlayerFields.SelectMany(f => f.Slots).Concat(Vanmark.Slots)
            .FirstOrDefault(t => t?.GetPilotCard() is { } pilot && pilot.instanceId == pilotId && (pilot.activeData?.owner ?? t.GetCard()?.activeData?.owner) == owner);

    /// <summary>Each player's commander piece, made for the primary card of the player's commander stack.</summary>
    public void Build()
    {
        var players = Players;
        for (var i = 0; i < players.Length && i < PlayerFields.Length; i++)
            PlayerFields[i].SetCommander(players[i]?.commander?.primaryCard);
    }

    public void RemoveToken(TokenView? token)
    {
        PlayerFields[0].RemoveToken(token);
        PlayerFields[1].RemoveToken(token);
        Vanmark.RemoveToken(token);
    }

    public void ReplaceToken(TokenView? token, TokenView? replacement)
    {
        PlayerFields[0].ReplaceToken(token, replacement);
        PlayerFields[1].ReplaceToken(token, replacement);
        Vanmark.ReplaceToken(token, replacement);
    }

    public void Clear()
    {
        Vanmark.Clear();
        PlayerFields[0].Clear();
        PlayerFields[1].Clear();
    }

    public bool RefreshDiscards(List<TokenView> disposedTokens)
    {
        var zero = PlayerFields[0].RefreshDiscards(disposedTokens);
        var one = PlayerFields[1].RefreshDiscards(disposedTokens);
        var vanmark = Vanmark.RefreshDiscards(disposedTokens);
        return zero || one || vanmark;
    }

    public void RefreshUI(bool ignoreAnimated)
    {
        PlayerFields[0].RefreshUI(ignoreAnimated);
        PlayerFields[1].RefreshUI(ignoreAnimated);
        Vanmark.RefreshUI(ignoreAnimated);
    }

    /// <summary>Both fields; the Vanmark pieces stand on their hard points, which the battle screen places.</summary>
    public int Arrange(bool animate, ProceduralAnimator.AnimationEndDelegate? onTokenArragementComplete) =>
        PlayerFields[0].Arrange(-1, animate, onTokenArragementComplete) + PlayerFields[1].Arrange(-1, animate, onTokenArragementComplete);
}
