using System.Globalization;
using CardClient.Fx;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>Experience a unit of the local player earned: its "Xp" bling shows the points over the unit. Completes at once.</summary>
public class XPSequence : Sequence
{
    public const string BLING_XP = "Xp";

    public XPSequence(CardInfoCCGEvent record) => CCGEvent = record;

    public CardInfoCCGEvent CCGEvent { get; }

    public SequenceTarget? Target { get; private set; }

    public int XP => CCGEvent.data;

    /// <summary>The name of the experience trigger.</summary>
    public string? Trigger => CCGEvent.info;

    /// <summary>The bling started; 0 when none.</summary>
    public uint BlingId { get; private set; }

    public override void Start()
    {
        base.Start();
        IsComplete = true;
        if (GameShell.IsTutorial() || XP <= 0)
            return;
        Target = GetTargetInfo(CCGEvent.instanceId, CCGEvent.owner, willAnimate: false, findSecretHolder: true);
        var origin = Target.TileNode;
        if (Target.Token is null)
        {
            // The XP is the card's already; only its showing needs a piece. An embarked pilot shows on the
            // Colossar that carries it; a unit gone from the board (killed in the same blow, the match over)
            // shows nowhere. Only a card the match does not know is a fault.
            if (Target.Card is null)
            {
                GameDebug.Error("Cannot find Target {0} for {1}", SequenceUtility.DebugName(Target), this);
                return;
            }
            origin = Board?.FindCarrier(CCGEvent.instanceId, CCGEvent.owner)?.GetTileView()?.Node;
            if (origin is null)
            {
                GameDebug.Info("{0} has no piece on the board: its XP is not shown", this);
                return;
            }
        }
        if (!Target.IsLocal || !(Target.IsPilot || Target.IsColossar))
            return;
        var config = new BlingConfig { ["number"] = XP, ["type"] = "xp" };
        BlingId = BlingManager.Instance.PlayBling(BLING_XP, true, config, origin, null, null, null);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "XPSequence - {0}, {1} XP",
        SequenceUtility.CardDebugName(CCGEvent.instanceId, CCGEvent.owner), XP);
}
