using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The death of a commander, which ends the match presentation: after a fatal record, or after a
/// surrender (no record). Until the board can show it, it ends as soon as it starts.
/// </summary>
public class CommanderDeathSequence : Sequence
{
    public CommanderDeathSequence(CardTraumaCCGEvent record) => CCGEvent = record;

    public CommanderDeathSequence(bool isLocalSurrender) => this.isLocalSurrender = isLocalSurrender;

    /// <summary>The local player surrendered (for a surrender only).</summary>
    protected readonly bool isLocalSurrender;

    /// <summary>The commander's fatal record; none for a surrender.</summary>
    public CardTraumaCCGEvent? CCGEvent { get; }

    public bool IsLocalSurrender => isLocalSurrender;

    public override Type SequenceType => Type.Death;

    public override void Start()
    {
        base.Start();
        GameDebug.Info(LogGroup.Sequence, "No Sequence: {0} completes at once", this);
        IsComplete = true;
    }
}
