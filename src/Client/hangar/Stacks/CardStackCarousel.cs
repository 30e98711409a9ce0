using System.Numerics;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// A flip-through carousel of single cards: a fan from a front pose to a back pose with the current card
/// in front, the one after it at the back and the one before it just behind the front. Going to the next
/// card flips the front card out and round to the back; going back brings the back card out and round to
/// the front; a settle springs every card into its pose.
/// </summary>
public sealed class CardStackCarousel : Component
{
    public delegate void CardChangeEvent(Card? card);

    public const string NextCardSound = "BoosterPackOpen_NextCard";
    public const string PreviousCardSound = "BoosterPackOpen_PreviousCard";

    public Vector3 FrontPos;
    public Vector3 FrontRot;
    public Vector3 BackPos;
    public Vector3 BackRot;
    public Vector3 OutPos;
    public Vector3 OutRot;
    public float AnimationTime = 0.5f;

    private readonly List<Node> _cards = new();
    private int _current;
    private float _tween = -1f;
    private int _direction;

    public event CardChangeEvent? OnCardChanged;

    public int CurrentIndex => _current;

    public int CardCount => _cards.Count;

    /// <summary>The current card's number counted from the back ("{0} of {1}" to its users).</summary>
    public int CardNumber => _cards.Count - _current;

    public bool IsAnimating => _tween >= 0f;

    public IReadOnlyList<Node> Cards => _cards;

    public Node? GetCurrent() => _cards.Count == 0 ? null : _cards[_current];

    public TokenView? GetCurrentToken() => GetCurrent()?.GetComponentInChildren<TokenView>(includeInactive: true);

    /// <summary>The pose of fan position p (0 the front, n − 1 the back) for n cards.</summary>
    public static (Vector3 Position, Vector3 Rotation) Pose(int p, int n, Vector3 frontPos, Vector3 frontRot, Vector3 backPos, Vector3 backRot)
    {
        if (n <= 1)
            return (frontPos, frontRot);
        var position = frontPos + (backPos - frontPos) * Ease.SineOut(Math.Clamp(p / (float)(n - 1), 0f, 1f));
        var step = (frontRot - backRot) / (n - 1);
        return (position, frontRot - step * p);
    }

    public (Vector3 Position, Vector3 Rotation) GetPosition(int p) => Pose(p, _cards.Count, FrontPos, FrontRot, BackPos, BackRot);

    /// <summary>The fan position of card i when card <paramref name="current"/> is in front.</summary>
    public static int PositionOf(int i, int current, int n)
    {
        if (n == 0)
            return 0;
        var k = ((i - current) % n + n) % n;
        return k == 0 ? 0 : n - k;
    }

    public void SetCurrentCard(int index)
    {
        if (_cards.Count == 0)
            return;
        _current = ((index % _cards.Count) + _cards.Count) % _cards.Count;
        Refresh();
    }

    /// <summary>Tells the listeners of the current card again.</summary>
    public void Refresh() => OnCardChanged?.Invoke(GetCurrent()?.GetComponentInChildren<CardView>(includeInactive: true)?.GetCard());

    public void GotoNextCard()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        AudioManager.PlaySound(NextCardSound);
        SetCurrentCard(_current - 1);
        StartTween(1);
    }

    public void GotoPrevCard()
    {
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_PRESS);
        AudioManager.PlaySound(PreviousCardSound);
        SetCurrentCard(_current + 1);
        StartTween(-1);
    }

    private void StartTween(int direction)
    {
        _tween = 0f;
        _direction = direction;
    }

    public void AddCard(Node card)
    {
        _cards.Add(card);
        card.SetLayer(Node.Layer);
        var (position, rotation) = (card.Transform.Position, card.Transform.Rotation);
        card.SetParent(Node);
        card.Transform.Position = position;
        card.Transform.Rotation = rotation;
        SetCurrentCard(_cards.Count - 1);
        StartTween(0);
    }

    /// <summary>Takes the current card out; the one before it becomes current (the last when the first went).</summary>
    public Node? ExtractCurrentCard(bool selectNext = true)
    {
        if (_cards.Count == 0)
            return null;
        var card = _cards[_current];
        _cards.RemoveAt(_current);
        if (_cards.Count > 0)
            SetCurrentCard(_current == 0 ? _cards.Count - 1 : _current - 1);
        else
            _current = 0;
        StartTween(0);
        return card;
    }

    /// <summary>Takes a card out; another one than the current leaves the current card in front.</summary>
    public Node? ExtractCard(Node card)
    {
        var index = _cards.IndexOf(card);
        if (index < 0)
            return null;
        if (index == _current)
            return ExtractCurrentCard();
        var current = _cards[_current];
        _cards.RemoveAt(index);
        _current = _cards.IndexOf(current);
        SpringIntoCarousel();
        return card;
    }

    public Node[] ExtractCards()
    {
        var all = _cards.ToArray();
        _cards.Clear();
        _current = 0;
        _tween = -1f;
        return all;
    }

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    protected override void Tick()
    {
        if (_tween < 0f)
            return;
        var length = AnimationTime > 0f ? AnimationTime : 0.0001f;
        _tween = Math.Clamp(_tween + World!.Runtime.Clock.UnscaledDeltaTime / length, 0f, 1f);
        switch (_direction)
        {
            case > 0:
                FlipForward(_tween);
                break;
            case < 0:
                FlipBack(_tween);
                break;
            default:
                SpringIntoCarousel();
                break;
        }
        if (_tween >= 1f)
            _tween = -1f;
    }

    // The old front card (now the one after the current) flies out and round to the back; the others move up one.
    private void FlipForward(float t)
    {
        var n = _cards.Count;
        for (var i = 0; i < n; i++)
        {
            var p = PositionOf(i, _current, n);
            var card = _cards[i].Transform;
            if (i == (_current + 1) % n && n > 1)
            {
                var (position, rotation) = t < 0.5f
                    ? (Vector3.Lerp(FrontPos, OutPos, Ease.CubicOut(2f * t)), Ease.LerpAngle(FrontRot, OutRot, Ease.CubicOut(2f * t)))
                    : (Vector3.Lerp(OutPos, BackPos, Ease.CubicIn(2f * t - 1f)), Ease.LerpAngle(OutRot, BackRot, Ease.CubicIn(2f * t - 1f)));
                var height = FrontPos.Y + (BackPos.Y - FrontPos.Y) * Ease.SineInOut(t);
                Place(card, position with { Y = height }, rotation);
                continue;
            }
            Between(card, GetPosition(p + 1), GetPosition(p), Ease.QuinticInOut(t));
        }
    }

    // The new current card comes out of the back and round to the front; the others move back one.
    private void FlipBack(float t)
    {
        var n = _cards.Count;
        for (var i = 0; i < n; i++)
        {
            var p = PositionOf(i, _current, n);
            var card = _cards[i].Transform;
            if (i == _current && n > 1)
            {
                var (position, rotation) = t < 0.333333f
                    ? (Vector3.Lerp(BackPos, OutPos, Ease.CubicOut(3f * t)), Ease.LerpAngle(BackRot, OutRot, Ease.CubicOut(3f * t)))
                    : (Vector3.Lerp(OutPos, FrontPos, Ease.QuinticInOut(1.5f * t - 0.5f)), Ease.LerpAngle(OutRot, FrontRot, Ease.QuinticInOut(1.5f * t - 0.5f)));
                var height = BackPos.Y + (FrontPos.Y - BackPos.Y) * Ease.SineInOut(t);
                Place(card, position with { Y = height }, rotation);
                continue;
            }
            Between(card, GetPosition(p - 1), GetPosition(p), Ease.QuinticInOut(t));
        }
    }

    private static void Between(Transform card, (Vector3 Position, Vector3 Rotation) from, (Vector3 Position, Vector3 Rotation) to, float t) =>
        Place(card, Vector3.Lerp(from.Position, to.Position, t), Ease.LerpAngle(from.Rotation, to.Rotation, t));

    private static void Place(Transform card, Vector3 position, Vector3 rotation)
    {
        card.LocalPosition = position;
        card.LocalEulerAngles = rotation;
    }

    /// <summary>One spring step of every card toward its pose, and of its scale toward 1.</summary>
    public void SpringIntoCarousel()
    {
        for (var i = 0; i < _cards.Count; i++)
        {
            var card = _cards[i].Transform;
            var (position, rotation) = GetPosition(PositionOf(i, _current, _cards.Count));
            Ease.SpringToTarget(card, position, rotation);
            card.LocalScale = Vector3.Lerp(card.LocalScale, Vector3.One, Ease.SPRING_SPEED);
        }
    }
}
