/*
 * Appends a heading and one line per sequence to the caller's StringBuilder through one shared
 * formatter, leaving both lists unchanged.
 */
using System.Globalization;
using System.Text;

namespace CardClient.Sequences;

// The lists as text, for the debug viewer.
public sealed partial class SequenceManager
{
    public void DebugOutActiveSequences(StringBuilder? text) => DebugOut(text, "  Active Sequence {0} :\n", activeSequences);

    public void DebugOutQueuedSequences(StringBuilder? text) => DebugOut(text, "  Queued Sequence {0} :\n", queuedSequences);

    private static void DebugOut(StringBuilder? text, string heading, List<Sequence> list)
    {
        if (text is null)
            return;
        // The count fills {0} in the heading, so an empty list still prints its heading, with 0,
        // and no lines under it.
        text.AppendFormat(CultureInfo.InvariantCulture, heading, list.Count);
        foreach (var sequence in list)
            text.AppendFormat(CultureInfo.InvariantCulture, "    type: {0}, holdGame: {1}, holdSeq: {2}\n",
                sequence.GetType().Name, sequence.IsHoldingGame, sequence.IsHoldingSequences);
    }
}
