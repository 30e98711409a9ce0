using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Board;

/// <summary>
/// One player's area of the board: the slots of the player's region as one array, cut into the first row
/// (<see cref="Primary"/>) and the second (<see cref="Support"/>), plus the commander's piece. Slot s of the
/// array is slot s of the region in the match; the two rows form one line of slots for pushes, as the
/// region's slots do in the rules.
/// </summary>
public sealed class PlayerField : IArrangedField
{
    /// <summary>
    /// How a player's region splits into the field's two rows: the first row takes the screen's size, the
    /// second the rest; a first row larger than the region takes all of it (logged), a negative one none.
    /// </summary>
    public static (int First, int Second) RowSizes(int regionSlots, int firstRow)
    {
        if (firstRow > regionSlots)
        {
            GameDebug.Warning("A first row of {0} slots is more than the region's {1}; the region is one row", firstRow, regionSlots);
            return (regionSlots, 0);
        }
        return (Math.Max(0, firstRow), regionSlots - Math.Max(0, firstRow));
    }

    private readonly ProceduralAnimator.AnimationEndDelegate defaultArrangementComplete = OnDefaultTokenArragementComplete;

    public int Index;
    public RegionEnum Region;
    public bool IsLocal;
    public Color HighlightColor;
    public Node? Anchor;
    public Node? CommanderAnchor;
    public TokenView?[] Slots;
    public FieldRow[] Rows;
    public TokenView? Commander;

    public PlayerField(int index, int localPlayerIndex, int primarySize, int supportSize)
    {
        Index = index;
        Region = (RegionEnum)index;
        IsLocal = index == localPlayerIndex;
        primarySize = Math.Max(0, primarySize);
        supportSize = Math.Max(0, supportSize);
        Slots = new TokenView?[primarySize + supportSize];
        Rows = new[] { new FieldRow(Slots, 0, primarySize), new FieldRow(Slots, primarySize, supportSize) };
    }

    public FieldRow Primary => Rows[0];

    public FieldRow Support => Rows[1];

    public Node? PrimaryAnchor
    {
        get => Primary.Anchor;
        set => Primary.Anchor = value;
    }

    public Node? SupportAnchor
    {
        get => Support.Anchor;
        set => Support.Anchor = value;
    }

    public float Spacing
    {
        get => Primary.Spacing;
        set
        {
            Primary.Spacing = value;
            Support.Spacing = value;
        }
    }

    public int NumPrimary => Primary.NumOccupied;
    public bool IsPrimaryFull => Primary.IsFull;
    public int PrimarySize => Primary.Length;
    public int NumSupport => Support.NumOccupied;
    public bool IsSupportFull => Support.IsFull;
    public int SupportSize => Support.Length;

    public FieldRow GetRow(bool primary) => primary ? Primary : Support;

    public FieldRow GetRow(int slotIndex) => slotIndex < PrimarySize ? Primary : Support;

    public bool IsPrimarySlot(int slotIndex) => slotIndex < PrimarySize;

    public bool IsSupportSlot(int slotIndex) => !IsPrimarySlot(slotIndex);

    public int GetRowSlotIndex(int slotIndex) => IsPrimarySlot(slotIndex) ? slotIndex : slotIndex - PrimarySize;

    public void SetToken(int slotIndex, TokenView? token) => GetRow(slotIndex).SetToken(slotIndex, token);

    public bool IsEmptySlot(int index) => index >= 0 && index < Slots.Length && Slots[index] is null;

    public int GetSlotIndex(TokenView? token)
    {
        if (token is null)
            return -1;
        return Array.IndexOf(Slots, token);
    }

    /// <summary>The first empty slot from <paramref name="slotIndex"/> + <paramref name="pushDir"/> on, in that direction across both rows; -1 for none.</summary>
    public int FindEmptySlotIndex(int slotIndex, int pushDir)
    {
        if (pushDir == 0)
            return -1;
        for (var i = slotIndex + pushDir; i >= 0 && i < Slots.Length; i += pushDir)
        {
            if (Slots[i] is null)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Makes room at a slot before a piece arrives there: the pieces between it and the nearest empty slot
    /// in the push direction (else the other way) move one step along. False when there is no room.
    /// </summary>
    public bool MakeEmpty(int slotIndex, int pushDirection)
    {
        if (IsEmptySlot(slotIndex))
            return true;
        if (pushDirection == 0)
        {
            GameDebug.Warning("0 Push Direction");
            return false;
        }
        var d = pushDirection > 0 ? 1 : -1;
        var e = FindEmptySlotIndex(slotIndex, d);
        if (e == -1)
        {
            d = -d;
            e = FindEmptySlotIndex(slotIndex, d);
            if (e == -1)
            {
                GameDebug.Error("Failed to find empty slot");
                return false;
            }
        }
        GameDebug.Trace("Arranging Field for Slot {0}, Empty {1}", slotIndex, e);
        while (e != slotIndex)
        {
            Slots[e] = Slots[e - d];
            Slots[e - d] = null;
            GameDebug.Trace("Pushing {0} -> {1} : {2}", e - d, e, Slots[e]?.Node.Name);
            e -= d;
        }
        return true;
    }

    /// <summary>The pool makes the commander's piece for this side; it stands undocked on the commander anchor.</summary>
    public void SetCommander(Card? card)
    {
        var pool = TokenPool.Instance;
        if (pool is null || card is null)
        {
            Commander = null;
            return;
        }
        Commander = IsLocal ? pool.CreatePlayerCommanderToken(card) : pool.CreateOpponentCommanderToken(card);
        if (Commander is null)
            return;
        if (CommanderAnchor is { } anchor && anchor.Alive())
            Commander.SetPosition(anchor.Transform.Position);
        Commander.SetDocked(false);
        Commander.SetTileHighlight(HighlightColor);
    }

    public Vector3 GetSlotPosition(int slotIndex, int placeholderIndex)
    {
        var row = GetRow(slotIndex);
        var placeholder = placeholderIndex != -1 && ReferenceEquals(GetRow(placeholderIndex), row) ? placeholderIndex : -1;
        return row.GetSlotPosition(slotIndex, placeholder);
    }

    /// <summary>Slides every piece of both rows that is not in place to its slot; the number of tweens started.</summary>
    public int Arrange(int placeholderIndex, bool animate, ProceduralAnimator.AnimationEndDelegate? onTokenArragementComplete)
    {
        onTokenArragementComplete ??= defaultArrangementComplete;
        var started = 0;
        for (var i = 0; i < Slots.Length; i++)
        {
            if (Slots[i] is { } token && FieldRow.MoveToSlot(i, token, GetSlotPosition(i, placeholderIndex), animate, onTokenArragementComplete))
                started++;
        }
        return started;
    }

    /// <summary>
    /// The row a dragged piece would join: its own row when it stands on the field already; pilots and
    /// Colossars prefer the first row, support units the second. Burn cards, secrets and commanders join
    /// no row (true, row none); false when no row has room.
    /// </summary>
    public bool FindRow(TokenView? token, out FieldRow? row)
    {
        row = null;
        if (token is null)
            return false;
        var type = token.GetCardType();
        if (type is CardType.BurnCard or CardType.Secret or CardType.Commander)
            return true;
        if (Primary.ContainsToken(token))
        {
            row = Primary;
            return true;
        }
        if (Support.ContainsToken(token))
        {
            row = Support;
            return true;
        }
        if (type is CardType.Pilot or CardType.Colossar)
            row = !Primary.IsFull ? Primary : !Support.IsFull ? Support : null;
        else if (type is CardType.Support)
            row = !Support.IsFull ? Support : !Primary.IsFull ? Primary : null;
        if (row is not null)
            return true;
        PlatformLog.Info("Failed to Select Row", "Battle");
        return false;
    }

    public void Clear()
    {
        Primary.Clear();
        Support.Clear();
        Commander = null;
    }

    public void GetTokens(List<TokenView> list)
    {
        Primary.GetTokens(list);
        Support.GetTokens(list);
        if (Commander is not null)
            list.Add(Commander);
    }

    public bool ContainsToken(TokenView? token) =>
        token is not null && (Primary.ContainsToken(token) || Support.ContainsToken(token) || ReferenceEquals(Commander, token));

    public bool ContainsToken(Node? node) => FindToken(node) is not null;

    public bool ContainsToken(Card? card) => FindToken(card) is not null;

    public bool ContainsToken(int instanceId, sbyte owner) => FindToken(instanceId, owner) is not null;

    public TokenView? FindToken(Node? node)
    {
        if (node is null)
            return null;
        return Primary.FindToken(node) ?? Support.FindToken(node)
            ?? (Commander is not null && ReferenceEquals(Commander.GetTileView()?.Node, node) ? Commander : null);
    }

    public TokenView? FindToken(int instanceId, sbyte owner) =>
        Primary.FindToken(instanceId, owner) ?? Support.FindToken(instanceId, owner)
        ?? (Commander is not null && Commander.DoesMatchID(instanceId, owner) ? Commander : null);

    public TokenView? FindToken(Card? card) => card is null ? null : FindToken(card.instanceId, card.activeData?.owner ?? 0);

    public void RemoveToken(TokenView? token)
    {
        if (token is null)
            return;
        Primary.RemoveToken(token);
        Support.RemoveToken(token);
        if (ReferenceEquals(Commander, token))
            Commander = null;
    }

    public void ReplaceToken(TokenView? token, TokenView? replacement)
    {
        if (token is null)
            return;
        Primary.ReplaceToken(token, replacement);
        Support.ReplaceToken(token, replacement);
        if (ReferenceEquals(Commander, token))
            Commander = replacement;
    }

    public void RefreshUI(bool ignoreAnimated)
    {
        Primary.RefreshUI(ignoreAnimated);
        Support.RefreshUI(ignoreAnimated);
        Commander?.RefreshUI(ignoreAnimated, true);
    }

    /// <summary>The rows' discarded pieces; the commander is never collected.</summary>
    public bool RefreshDiscards(List<TokenView> disposedTokens)
    {
        var primary = Primary.RefreshDiscards(disposedTokens);
        var support = Support.RefreshDiscards(disposedTokens);
        return primary || support;
    }

    public static void OnDefaultTokenArragementComplete(Node? target, object? data)
    {
        if (data is TokenView token)
            token.IsAnimated = false;
    }
}
