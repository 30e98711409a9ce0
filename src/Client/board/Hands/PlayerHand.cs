using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Board;

/// <summary>
/// The layout of one player's hand: the pieces of the hand cards in cost, name and id order on an arc (or
/// a straight line), the support card's piece on its own anchor, and the pieces whose deployment the
/// server has not answered yet. It follows the player's hand in the match: new cards get pieces, a hidden
/// card's piece is replaced once the card is known, and pieces of cards that left the hand go.
/// </summary>
public sealed class PlayerHand : IArrangedHand
{
    private readonly ProceduralAnimator.AnimationEndDelegate defaultArrangeComplete = OnDefaultTokenArrangeAnimationComplete;
    private readonly Comparison<TokenView> compareTokens = CompareTokens;

    public int Index;
    public bool IsLocal;
    public int Limit;
    public List<TokenView> Hand;
    public TokenView? Support;
    public List<TokenView> Deploying = new();
    public CardHandRangeVectors HandLayoutConfig;
    public Node? Anchor;
    public Color HighlightColor;
    public Node? SupportAnchor;
    public Vector3 SupportOffset;

    public PlayerHand(int index, int localPlayerIndex, int handLimit)
    {
        Index = index;
        IsLocal = index == localPlayerIndex;
        Limit = handLimit;
        Hand = new List<TokenView>(Math.Max(0, handLimit));
    }

    public int NumOverLimit => Math.Max(0, Hand.Count - Limit);

    public void Clear()
    {
        Hand.Clear();
        Deploying.Clear();
        Support = null;
    }

    public TokenView? FindToken(Node? node)
    {
        if (node is null)
            return null;
        if (Support is not null && ReferenceEquals(Support.Node, node))
            return Support;
        foreach (var token in Hand)
        {
            if (ReferenceEquals(token.Node, node))
                return token;
        }
        foreach (var token in Deploying)
        {
            if (ReferenceEquals(token.Node, node))
                return token;
        }
        return null;
    }

    public TokenView? FindToken(int instanceId, sbyte owner)
    {
        if (Support is not null && Support.DoesMatchID(instanceId, owner))
            return Support;
        foreach (var token in Hand)
        {
            if (token.DoesMatchID(instanceId, owner))
                return token;
        }
        foreach (var token in Deploying)
        {
            if (token.DoesMatchID(instanceId, owner))
                return token;
        }
        return null;
    }

    public TokenView? FindToken(Card? card) => card is null ? null : FindToken(card.instanceId, card.activeData?.owner ?? 0);

    public bool ContainsToken(Node? node) => FindToken(node) is not null;

    public bool ContainsToken(Card? card) => FindToken(card) is not null;

    public bool ContainsToken(int instanceId, sbyte owner) => FindToken(instanceId, owner) is not null;

    public void RemoveToken(TokenView? token)
    {
        if (token is null)
            return;
        if (ReferenceEquals(Support, token))
        {
            Support = null;
            return;
        }
        if (!Hand.Remove(token))
            Deploying.Remove(token);
    }

    public void ReplaceToken(TokenView? oldToken, TokenView? newToken)
    {
        if (oldToken is null || newToken is null)
            return;
        if (ReferenceEquals(Support, oldToken))
        {
            Support = newToken;
            return;
        }
        var i = Hand.IndexOf(oldToken);
        if (i >= 0)
        {
            Hand[i] = newToken;
            return;
        }
        i = Deploying.IndexOf(oldToken);
        if (i >= 0)
            Deploying[i] = newToken;
    }

    /// <summary>A piece for a card, coloured for this hand; not yet added anywhere. None for no card or when the pool makes none.</summary>
    public TokenView? CreateHandToken(Card? card, TokenView.OnTokenReady? onReady)
    {
        if (card is null || TokenPool.Instance is not { } pool)
            return null;
        var token = pool.CreateToken(card, onReady);
        if (token is null)
            return null;
        ApplyHandLook(token);
        return token;
    }

    // The opponent's cards cannot be touched: neither the piece nor its tile takes the pointer.
    private void ApplyHandLook(TokenView token)
    {
        token.SetTileHighlight(HighlightColor);
        if (IsLocal)
            return;
        token.SetCollision(false);
        token.SetTileCollision(false);
    }

    public void AddToken(Card? card) => AddToken(CreateHandToken(card, null));

    public void AddToken(TokenView? token)
    {
        if (token is null)
            return;
        Hand.Add(token);
        if (IsLocal)
        {
            token.SetCollision(true);
        }
        else
        {
            token.SetCollision(false);
            token.SetTileCollision(false);
        }
    }

    public void SetSupport(Card? card) => SetSupport(CreateHandToken(card, null));

    public void SetSupport(TokenView? token)
    {
        Support = token;
        if (token is null)
            return;
        var at = (SupportAnchor is { } anchor && anchor.Alive() ? anchor.Transform.Position : Vector3.Zero) + SupportOffset;
        token.SetPosition(at);
        if (SupportAnchor is { } placed && placed.Alive())
            token.SetRotation(placed.Transform.Rotation);
        if (IsLocal)
        {
            token.SetCollision(true);
            token.SetDocked(true);
        }
        else
        {
            token.SetDocked(false);
        }
    }

    public bool IsDeployingToken(Card? card)
    {
        if (card is null)
            return false;
        var owner = card.activeData?.owner ?? 0;
        foreach (var token in Deploying)
        {
            if (token.DoesMatchID(card.instanceId, owner))
                return true;
        }
        return false;
    }

    public bool IsDeployingToken(TokenView? token) => token is not null && Deploying.Contains(token);

    /// <summary>Takes a hand or support piece out for a deployment that awaits the server; refused for one already deploying or not held.</summary>
    public bool DeployToken(TokenView? token)
    {
        if (token is null || Deploying.Contains(token))
            return false;
        var isSupport = ReferenceEquals(Support, token);
        if (!isSupport && !Hand.Contains(token))
            return false;
        Deploying.Add(token);
        if (isSupport)
            Support = null;
        else
            Hand.Remove(token);
        return true;
    }

    /// <summary>
    /// Brings the hand in step with the player's hand cards: skips cards whose piece is deploying, adds
    /// pieces for new cards, docks the local player's, and replaces the piece of a hidden card that has
    /// become known. The hand is then sorted and laid out at once; true when pieces were added or replaced.
    /// </summary>
    public bool Build(List<Card> cards)
    {
        var changed = false;
        foreach (var card in cards)
        {
            if (card is null || IsDeployingToken(card))
                continue;
            var owner = card.activeData?.owner ?? 0;
            var i = Hand.FindIndex(t => t.DoesMatchID(card.instanceId, owner));
            var item = i >= 0 ? Hand[i] : null;
            if (Support is not null && Support.DoesMatchID(card.instanceId, owner))
                item = Support;
            if (item is null)
            {
                AddToken(CreateHandToken(card, null));
                changed = true;
                continue;
            }
            if (CurrentMatch.State is { } match && owner == match.localPlayer)
                item.SetDocked(true);
            if (i >= 0 && Hand[i].GetCard() is { templateId: 0 } && card.templateId != 0 && TokenPool.Instance is { } pool)
            {
                pool.DestroyToken(Hand[i]);
                var known = pool.CreateToken(card, null);
                if (known is not null)
                {
                    known.SetDocked(true);
                    // The known card takes the hand's look (and the opponent's stays untouchable), as every hand piece does.
                    ApplyHandLook(known);
                    Hand[i] = known;
                }
                else
                {
                    Hand.RemoveAt(i);
                }
                changed = true;
            }
        }
        SortHand();
        Arrange(false, null);
        return changed;
    }

    /// <summary>Pieces of the hand whose cards are no longer among the hand cards go back to the pool; true when any did.</summary>
    public bool Discard(List<Card> cards)
    {
        var any = false;
        for (var i = Hand.Count - 1; i >= 0; i--)
        {
            var token = Hand[i];
            if (MatchesAny(token, cards))
                continue;
            Hand.RemoveAt(i);
            TokenPool.Instance?.DestroyToken(token);
            any = true;
        }
        return any;
    }

    private static bool MatchesAny(TokenView token, List<Card> cards)
    {
        foreach (var card in cards)
        {
            if (card is not null && token.DoesMatchID(card.instanceId, card.activeData?.owner ?? 0))
                return true;
        }
        return false;
    }

    public void SortHand() => Hand.Sort(compareTokens);

    /// <summary>Current command cost, then card name (the platform's string order), then instance id.</summary>
    public static int CompareTokens(TokenView x, TokenView y)
    {
        var a = x.GetCard();
        var b = y.GetCard();
        var cost = (a?.GetCurrentCost() ?? 0).CompareTo(b?.GetCurrentCost() ?? 0);
        if (cost != 0)
            return cost;
        var name = string.Compare(x.GetCardName(), y.GetCardName(), StringComparison.CurrentCulture);
        if (name != 0)
            return name;
        return (a?.instanceId ?? 0).CompareTo(b?.instanceId ?? 0);
    }

    /// <summary>
    /// Lays the sorted hand out from the start to the end of its range: fewer cards than the range's limit
    /// keep a full hand's spacing, more are pressed together so the last lies at the end; a curve lifts
    /// the middle along the world z axis. Every piece gets a tween when animated; the number started.
    /// </summary>
    public int Arrange(bool animate, ProceduralAnimator.AnimationEndDelegate? OnAnimationComplete)
    {
        var n = Hand.Count;
        SortHand();
        OnAnimationComplete ??= defaultArrangeComplete;
        var config = HandLayoutConfig;
        var steps = n - 1 < config.cardLimit ? config.cardLimit - 1 : n - 1;
        Vector3 dPos;
        Vector3 dRot;
        int half;
        if (steps >= 1)
        {
            dPos = (config.PosEnd - config.PosStart) / steps;
            dRot = (config.RotEnd - config.RotStart) / steps;
            half = steps / 2;
        }
        else
        {
            dPos = config.PosEnd - config.PosStart;
            dRot = config.RotEnd - config.RotStart;
            half = 0;
        }
        var started = 0;
        for (var i = 0; i < n; i++)
        {
            var token = Hand[i];
            if (token is null)
                continue;
            var position = config.PosStart + dPos * i;
            if (config.curveHeight != 0f && half > 0)
            {
                var k = i > half ? steps - i : i;
                var lift = config.curveHeight * Math.Clamp(MathF.Sin(k / (float)half * MathF.PI / 2f), 0f, 1f);
                position.Z += lift;
            }
            var rotation = EngineMath.FromEulerDegrees(config.RotStart + dRot * i);
            if (!animate)
            {
                token.SetPosition(position);
                token.SetRotation(rotation);
                continue;
            }
            var tween = ProceduralAnimation.Create(token.Node, null, token.slideSpeed);
            tween.DestinationPosition = position;
            tween.DestinationRotation = rotation;
            tween.SetFlag(ProceduralAnimation.TRANSLATE_ROTATE);
            tween.SetOnEnd(OnAnimationComplete, token);
            token.IsAnimated = true;
            ProceduralAnimator.Instance.AddAnimation(tween);
            started++;
        }
        return started;
    }

    public static void OnDefaultTokenArrangeAnimationComplete(Node? target, object? data)
    {
        if (data is TokenView token)
            token.IsAnimated = false;
    }
}
