using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The mass summon: every card the trait summons appears together. The pieces are made first, put into
/// their slots and laid out in one pass while hidden; then each lands by a summon of its own, started at a
/// random moment within <see cref="START_RANGE"/>. It holds the queue until the last summon has landed.
/// </summary>
public class JudgmentDaySequence : Sequence
{
    /// <summary>The trait whose summons land together.</summary>
    public const int TRAIT_ID = 344;

    public const float START_RANGE = 0.5f;

    /// <summary>Seconds the summon waits for the pieces it asked the pool for.</summary>
    public const float TOKEN_READY_TIMEOUT = 3f;

    private readonly TokenView.OnTokenReady onTokenReady;
    private readonly TimerManager.TimerCompleteDelegate onDeployTimer;
    private readonly TimerManager.TimerCompleteDelegate onSummonTimer;
    private readonly WaitBound readyTimeout = new();
    private readonly List<uint> timers = new();
    private readonly HashSet<Sequence> ended = new();
    private readonly List<TokenView> requested = new();
    private bool placed;

    public JudgmentDaySequence()
    {
        onTokenReady = OnTokenReady;
        onDeployTimer = OnDeployTimer;
        onSummonTimer = OnSummonTimer;
    }

    /// <summary>The summon records gathered, in log order.</summary>
    public List<CardTransitionCCGEvent> CCGEvents { get; } = new();

    /// <summary>The new pieces, one per record, at the record's index once ready.</summary>
    public List<TokenView?> Tokens { get; } = new();

    /// <summary>One summon per record, in record order, once the pieces stand in their slots.</summary>
    public List<Sequence> Sequences { get; } = new();

    /// <summary>The first record's owner is the local player.</summary>
    public bool IsLocal { get; private set; }

    public override bool IsHoldingSequences => true;

    /// <summary>A summon record of the mass-summon trait.</summary>
    public static bool IsEvent(CCGEventData? record) => record is CardTransitionCCGEvent { traitID: TRAIT_ID };

    public void AddEvent(CardTransitionCCGEvent record) => CCGEvents.Add(record);

    public override void Start()
    {
        base.Start();
        if (CCGEvents.Count == 0)
        {
            IsComplete = true;
            return;
        }
        IsLocal = CCGEvents[0].playerOwner == BoardSides.LocalIndex(UI);
        var cards = new Card?[CCGEvents.Count];
        using (CurrentMatch.Enter())
        {
            for (var i = 0; i < CCGEvents.Count; i++)
                cards[i] = CardUtility.Find(CCGEvents[i].cardId, CCGEvents[i].playerOwner);
        }
        for (var i = 0; i < CCGEvents.Count; i++)
        {
            if (cards[i] is null || TokenPool.Instance is not { } pool)
            {
                GameDebug.Error("Failed to find {0}", SequenceUtility.CardDebugName(CCGEvents[i].cardId, CCGEvents[i].playerOwner));
                // The pieces asked for so far would stand in the pool's staging area for good.
                ReleaseUnplacedPieces();
                IsComplete = true;
                return;
            }
            Tokens.Add(null);
            if (pool.CreateToken(cards[i], onTokenReady) is { } piece)
                requested.Add(piece);
        }
        if (!IsComplete && !placed)
            readyTimeout.StartOnTimers(this, "the pieces of the summoned cards", TOKEN_READY_TIMEOUT, OnReadyTimeout);
    }

    public override void Update()
    {
        base.Update();
        var done = 0;
        foreach (var summon in Sequences)
        {
            if (!summon.IsComplete)
                continue;
            done++;
            if (ended.Add(summon))
                summon.End();
        }
        if (Sequences.Count > 0 && done == Sequences.Count)
            IsComplete = true;
    }

    public override void ArrangeFieldComplete()
    {
        base.ArrangeFieldComplete();
        if (!placed || Sequences.Count > 0 || IsComplete)
            return;
        var random = TokenPool.Instance?.World?.Runtime.Random;
        foreach (var record in CCGEvents)
        {
            var summon = new SummonSequence(record, isPreArranged: true);
            Sequences.Add(summon);
            var delay = random?.Range(0f, START_RANGE) ?? 0f;
            timers.Add(TimerManager.Instance.AddTimer(delay, onSummonTimer, summon));
        }
    }

    public override void Stop()
    {
        base.Stop();
        foreach (var summon in Sequences)
        {
            if (summon.IsRunning && ended.Add(summon))
                summon.Stop();
        }
    }

    public override void Cleanup()
    {
        base.Cleanup();
        readyTimeout.End();
        foreach (var timer in timers)
            TimerManager.Instance.RemoveTimer(timer);
        timers.Clear();
        if (!placed)
            ReleaseUnplacedPieces();
    }

    private void OnTokenReady(TokenView token)
    {
        if (IsComplete || placed)
            return;
        var index = RecordOf(token);
        if (index < 0)
            return;
        if (TokenPool.Instance?.StagingParent is { } staging)
            token.SetPosition(staging.Transform.Position);
        Tokens[index] = token;
        foreach (var piece in Tokens)
        {
            if (piece is null)
                return;
        }
        readyTimeout.End();
        timers.Add(TimerManager.Instance.AddTimer(TimerManager.ONE_FRAME, onDeployTimer));
    }

    /// <summary>The first record without a piece yet whose card the piece shows.</summary>
    private int RecordOf(TokenView token)
    {
        var card = token.GetCard();
        for (var i = 0; i < CCGEvents.Count; i++)
        {
            if (Tokens[i] is null && card is not null && card.instanceId == CCGEvents[i].cardId && card.activeData?.owner == CCGEvents[i].playerOwner)
                return i;
        }
        return -1;
    }

    private void OnDeployTimer(object? data, string? tag)
    {
        if (IsComplete || placed)
            return;
        placed = true;
        var field = UI?.GameField?.GetField(IsLocal);
        if (field is null)
        {
            GameDebug.Error(LogGroup.Sequence, "{0}: no field to summon onto; the board's rebuild shows the cards", this);
            foreach (var piece in Tokens)
                TokenPool.Instance?.DestroyToken(piece);
            IsComplete = true;
            return;
        }
        for (var i = 0; i < CCGEvents.Count; i++)
        {
            var record = CCGEvents[i];
            var piece = Tokens[i]!;
            if (record.targetSlot < 0 || record.targetSlot >= field.Slots.Length || !field.MakeEmpty(record.targetSlot, record.dir))
            {
                GameDebug.Error(LogGroup.Sequence, "{0}: no room at slot {1}; the board's rebuild shows the card", this, record.targetSlot);
                TokenPool.Instance?.DestroyToken(piece);
                Tokens[i] = null;
                continue;
            }
            field.SetToken(record.targetSlot, piece);
            piece.Node.SetActive(false);
        }
        ArrangeField(field, -1, 0);
    }

    private void OnSummonTimer(object? data, string? tag)
    {
        if (data is not SummonSequence summon || IsComplete || ended.Contains(summon))
            return;
        try
        {
            summon.Start();
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.Sequence, "Sequence {0} failed in Start: {1}", summon, e);
            ended.Add(summon);
            summon.Stop();
            // Counted as done: the board's rebuild puts its card right.
            Sequences.Remove(summon);
        }
    }

    private void OnReadyTimeout()
    {
        ReleaseUnplacedPieces();
        IsComplete = true;
    }

    /// <summary>Every piece asked for and not put on the board goes back to the pool, ready or not.</summary>
    private void ReleaseUnplacedPieces()
    {
        foreach (var piece in requested)
        {
            if (!TokenView.IsNullOrDestroyed(piece))
                TokenPool.Instance?.DestroyToken(piece);
        }
        requested.Clear();
        for (var i = 0; i < Tokens.Count; i++)
            Tokens[i] = null;
    }
}
