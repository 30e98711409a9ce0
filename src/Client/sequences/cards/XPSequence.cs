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
        if (Target.Token is null)
        {
            GameDebug.Error("Cannot find Target {0} for {1}", SequenceUtility.DebugName(Target), this);
            return;
        }
        if (!Target.IsLocal || !(Target.IsPilot || Target.IsColossar))
            return;
        var config = new BlingConfig { ["number"] = XP, ["type"] = "xp" };
        BlingId = BlingManager.Instance.PlayBling(BLING_XP, true, config, Target.TileNode, null, null, null);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "XPSequence - {0}, {1} XP",
        SequenceUtility.CardDebugName(CCGEvent.instanceId, CCGEvent.owner), XP);
}
