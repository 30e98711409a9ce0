using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Board;

/// <summary>
/// One row of board slots: a window onto a slot array (the two rows of a player's field share that field's
/// array; the Vanmark row has one of its own). A packed row centres its pieces on its anchor, side by side
/// along the world x axis in slot order, empty slots taking no room; a row with slot anchors (the Vanmark
/// row's hard points) stands each piece on the anchor of its slot. Slot indices other than the indexer's
/// are field-wide: indices into the shared array.
/// </summary>
public sealed class FieldRow
{
    // Closer than 0.00001 counts as in place.
    private const float InPlaceDistanceSquared = 9.99999944e-11f;

    private readonly ProceduralAnimator.AnimationEndDelegate defaultArrangementComplete = OnDefaultTokenArragementComplete;

    public TokenView?[] Slots;
    public int StartIndex;
    public int Length;
    public Node? Anchor;
    public Node?[]? SlotAnchors;
    public float Spacing;
    public Node?[]? LocalHighlights;
    public Node?[]? RemoteHighlights;

    /// <summary>A row with its own array of <paramref name="size"/> empty slots.</summary>
    public FieldRow(int size)
        : this(new TokenView?[Math.Max(0, size)], 0, Math.Max(0, size))
    {
    }

    /// <summary>A window of <paramref name="length"/> slots of an existing array from <paramref name="startIndex"/>.</summary>
    public FieldRow(TokenView?[] slots, int startIndex, int length)
    {
        Slots = slots;
        StartIndex = startIndex;
        Length = length;
    }

    public int EndIndex => StartIndex + Length;

    public int NumOccupied
    {
        get
        {
            var count = 0;
            for (var i = StartIndex; i < EndIndex; i++)
            {
                if (Slots[i] is not null)
                    count++;
            }
            return count;
        }
    }

    public bool IsEmpty => NumOccupied == 0;

    public bool IsFull => NumOccupied == Length;

    /// <summary>Some piece of the row is still sliding on its own tween.</summary>
    public bool AreAnyAnimating
    {
        get
        {
            for (var i = StartIndex; i < EndIndex; i++)
            {
                if (Slots[i] is { Sliding: true })
                    return true;
            }
            return false;
        }
    }

    /// <summary>Row-relative: entry <see cref="StartIndex"/> + i; writing goes through <see cref="SetToken"/>.</summary>
    public TokenView? this[int i]
    {
        get => Slots[StartIndex + i];
        set => SetToken(StartIndex + i, value);
    }

    public TokenView? Slot(int i) => Slots[StartIndex + i];

    public void SetToken(int slotIndex, TokenView? token)
    {
        Slots[slotIndex] = token;
        RefreshSlotHighlight(slotIndex);
    }

    /// <summary>The slot's local effect shows exactly while it holds a piece of the local player, the remote one while it holds the opponent's.</summary>
    public void RefreshSlotHighlight(int slotIndex)
    {
        var card = Slots[slotIndex]?.GetCard();
        var local = card?.activeData is { } data && CurrentMatch.State is { } match && data.owner == match.localPlayer;
        var remote = card is not null && !local;
        SetHighlight(LocalHighlights, slotIndex, local);
        SetHighlight(RemoteHighlights, slotIndex, remote);
    }

    public void RefreshHighlights()
    {
        for (var i = StartIndex; i < EndIndex; i++)
            RefreshSlotHighlight(i);
    }

    private static void SetHighlight(Node?[]? highlights, int index, bool on)
    {
        if (highlights is null || index < 0 || index >= highlights.Length || highlights[index] is not { } node || !node.Alive())
            return;
        node.SetActive(on);
    }

    public void GetTokens(List<TokenView> list)
    {
        for (var i = StartIndex; i < EndIndex; i++)
        {
            if (Slots[i] is { } token)
                list.Add(token);
        }
    }

    public bool ContainsToken(TokenView? token) => token is not null && GetSlotIndex(token) >= 0;

    public bool ContainsToken(Card? card) => FindToken(card) is not null;

    public bool ContainsToken(int instanceId, sbyte owner) => FindToken(instanceId, owner) is not null;

    public bool ContainToken(Node? node) => FindToken(node) is not null;

    public TokenView? FindToken(int instanceId, sbyte owner)
    {
        for (var i = StartIndex; i < EndIndex; i++)
        {
            if (Slots[i] is { } token && token.DoesMatchID(instanceId, owner))
                return token;
        }
        return null;
    }

    /// <summary>The piece whose unit tile is that node.</summary>
    public TokenView? FindToken(Node? node)
    {
        if (node is null)
            return null;
        for (var i = StartIndex; i < EndIndex; i++)
        {
            if (Slots[i] is { } token && ReferenceEquals(token.GetTileView()?.Node, node))
                return token;
        }
        return null;
    }

    public TokenView? FindToken(Card? card) => card is null ? null : FindToken(card.instanceId, card.activeData?.owner ?? 0);

    public void RemoveToken(TokenView? token)
    {
        var i = GetSlotIndex(token);
        if (i >= 0)
            SetToken(i, null);
    }

    public void ReplaceToken(TokenView? token, TokenView? replacement)
    {
        var i = GetSlotIndex(token);
        if (i >= 0)
            SetToken(i, replacement);
    }

    public void Clear()
    {
        for (var i = StartIndex; i < EndIndex; i++)
            SetToken(i, null);
    }

    public void RefreshUI(bool ignoreAnimated)
    {
        for (var i = StartIndex; i < EndIndex; i++)
            Slots[i]?.RefreshUI(ignoreAnimated, true);
    }

    /// <summary>Collects the row's discarded pieces and empties their slots; true when any was.</summary>
    public bool RefreshDiscards(List<TokenView> disposedTokens)
    {
        var any = false;
        for (var i = StartIndex; i < EndIndex; i++)
        {
            if (Slots[i] is { IsDiscarded: true } token)
            {
                disposedTokens.Add(token);
                SetToken(i, null);
                any = true;
            }
        }
        return any;
    }

    /// <summary>
    /// The world position of a field-wide slot. With slot anchors, the anchor's, whatever the occupancy; a
    /// slot past the last anchor has none to stand on, and the row's own anchor stands in (logged). Packed,
    /// the occupied slots and the placeholder stand <see cref="Spacing"/> apart, centred on the anchor.
    /// </summary>
    public Vector3 GetSlotPosition(int slotIndex, int placeholderIndex)
    {
        if (SlotAnchors is not null)
        {
            if (slotIndex >= 0 && slotIndex < SlotAnchors.Length && SlotAnchors[slotIndex] is { } slotAnchor)
                return slotAnchor.Transform.Position;
            GameDebug.Warning("Vanmark slot {0} has no hard point to stand on ({1} hard points); it stands on the row's anchor", slotIndex, SlotAnchors.Length);
            return AnchorPosition;
        }
        var p = AnchorPosition;
        var n = NumOccupied + (placeholderIndex != -1 ? 1 : 0);
        if (n < 2)
            return p;
        var x = p.X - Spacing * (n - 1) / 2f;
        for (var i = StartIndex; i < slotIndex && i < EndIndex; i++)
        {
            if (Slots[i] is not null || i == placeholderIndex)
                x += Spacing;
        }
        return new Vector3(x, p.Y, p.Z);
    }

    private Vector3 AnchorPosition => Anchor is { } anchor && anchor.Alive() ? anchor.Transform.Position : Vector3.Zero;

    /// <summary>Slides every piece of the row that is not in place to its slot; the number of tweens started.</summary>
    public int Arrange(int placeholderIndex, bool animate, ProceduralAnimator.AnimationEndDelegate? onTokenArragementComplete)
    {
        onTokenArragementComplete ??= defaultArrangementComplete;
        var started = 0;
        for (var i = StartIndex; i < EndIndex; i++)
        {
            if (Slots[i] is { } token && MoveToSlot(i, token, GetSlotPosition(i, placeholderIndex), animate, onTokenArragementComplete))
                started++;
        }
        return started;
    }

    /// <summary>Places or tweens one piece to a position; true when a tween was started.</summary>
    internal static bool MoveToSlot(int slotIndex, TokenView token, Vector3 position, bool animate,
        ProceduralAnimator.AnimationEndDelegate onComplete)
    {
        var current = token.Transform.Position;
        if (Vector3.DistanceSquared(current, position) < InPlaceDistanceSquared)
            return false;
        if (!animate)
        {
            token.SetPosition(position);
            return false;
        }
        token.IsAnimated = true;
        var tween = ProceduralAnimation.Translate(token.Node, position, token.slideSpeed);
        tween.SetOnEnd(onComplete, token);
        ProceduralAnimator.Instance.AddAnimation(tween);
        GameDebug.Trace("{0} Moving {1} -> {2} : {3}", slotIndex, current, position, token.Node.Name);
        return true;
    }

    public int GetSlotIndex(TokenView? token)
    {
        if (token is null)
            return -1;
        for (var i = StartIndex; i < EndIndex; i++)
        {
            if (ReferenceEquals(Slots[i], token))
                return i;
        }
        return -1;
    }

    /// <summary>A free place of the row: after its last piece, or its anchor when it is empty; false when it is full.</summary>
    public bool FindEmptySlot(out Vector3 position)
    {
        var occupied = 0;
        TokenView? last = null;
        for (var i = StartIndex; i < EndIndex; i++)
        {
            if (Slots[i] is { } token)
            {
                occupied++;
                last = token;
            }
        }
        if (occupied == Length)
        {
            position = Vector3.Zero;
            return false;
        }
        position = last is not null ? last.Transform.Position + new Vector3(Spacing, 0f, 0f) : AnchorPosition;
        return true;
    }

    /// <summary>The end callback of an arrangement handed none: the piece is no longer moved from outside.</summary>
    public static void OnDefaultTokenArragementComplete(Node? target, object? data)
    {
        if (data is TokenView token)
            token.IsAnimated = false;
    }
}
