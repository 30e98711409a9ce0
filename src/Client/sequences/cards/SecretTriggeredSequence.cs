using System.Globalization;
using System.Numerics;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// A secret that went off: a piece for it grows out of the unit that held it (or out of its side's reveal
/// anchor), is shown at the anchor, goes back to the pool, and the holder's or the board's secrets show
/// what is left. It holds the queue until a moment after the reveal.
/// </summary>
public class SecretTriggeredSequence : Sequence
{
    /// <summary>Seconds between the end of the reveal and the sequence's end.</summary>
    public const float END_DELAY = 0.1f;

    private readonly TimerManager.TimerCompleteDelegate onEndTimer;
    private uint timerId;
    private bool local;

    public SecretTriggeredSequence(TraitInfoCCGEvent record)
    {
        CCGEvent = record;
        onEndTimer = OnEndTimer;
    }

    public TraitInfoCCGEvent CCGEvent { get; }

    public Card? SecretCard { get; private set; }

    /// <summary>The piece made to show the secret.</summary>
    public TokenView? SecretToken { get; private set; }

    /// <summary>The unit that carried the secret; none for a secret of the board.</summary>
    public SequenceTarget? Holder { get; private set; }

    public override bool IsHoldingSequences => true;

    public override void Start()
    {
        base.Start();
        Card? holder;
        using (CurrentMatch.Enter())
        {
            SecretCard = CardUtility.Find(CCGEvent.sourceCardID, CCGEvent.sourceOwner);
            holder = CardUtility.GetSecretHolder(SecretCard);
            local = SecretCard is not null ? CardUtility.IsLocal(SecretCard) : CCGEvent.sourceOwner == BoardSides.LocalIndex(UI);
        }
        if (holder is not null)
            Holder = GetTargetInfo(holder.instanceId, holder.activeData?.owner ?? CCGEvent.sourceOwner, willAnimate: false, findSecretHolder: false);
        var start = Holder?.TileNode is { } tile ? tile.Transform.Position : GetRevealPosition(local);
        SecretToken = SecretCard is null ? null : TokenPool.Instance?.CreateToken(SecretCard, null);
        if (SecretToken is not { } piece)
        {
            GameDebug.Error(LogGroup.Sequence, "{0}: no piece for the secret; its markers follow the match", this);
            RefreshSecrets();
            IsComplete = true;
            return;
        }
        piece.SetPosition(start);
        piece.SetRotation(FaceDown);
        piece.Transform.LocalScale = Vector3.Zero;
        Reveal(piece, false, true, REVEAL_DISPLAY_TIME, REVEAL_ANIMATE_TIME);
        // The reveal grows the piece on its way; it turns face up alongside.
        if (!TokenView.IsNullOrDestroyed(piece))
            Fx.ProceduralAnimator.Instance.AddAnimation(Fx.ProceduralAnimation.Rotate(piece.Node, Quaternion.Identity, REVEAL_ANIMATE_TIME));
    }

    public override void RevealComplete()
    {
        ReleasePiece();
        RefreshSecrets();
        timerId = TimerManager.Instance.AddTimer(END_DELAY, onEndTimer);
    }

    public override void Cleanup()
    {
        base.Cleanup();
        if (timerId != 0)
            TimerManager.Instance.RemoveTimer(timerId);
        timerId = 0;
        ReleasePiece();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "SecretTriggeredSequence - Secret {0}, Holder {1}",
        SequenceUtility.CardDebugName(CCGEvent.sourceCardID, CCGEvent.sourceOwner), Holder is null ? "[Board]" : SequenceUtility.DebugName(Holder));

    private void RefreshSecrets()
    {
        if (Holder is not null)
            Holder.RefreshUI(SequenceTarget.UI.Secret, false);
        else
            UI?.RefreshPlayerSecretUI(local, true);
    }

    private void ReleasePiece()
    {
        if (SecretToken is { } piece && !TokenView.IsNullOrDestroyed(piece))
            TokenPool.Instance?.DestroyToken(piece);
        SecretToken = null;
    }

    private void OnEndTimer(object? data, string? tag)
    {
        timerId = 0;
        IsComplete = true;
    }
}
