using CardClient.Board;
using CardClient.Pieces;

namespace CardClient.Sequences;

// The board the sequences put pieces on and take them off: the battle screen's fields and the piece pool.
public abstract partial class Sequence
{
    /// <summary>The battle screen's fields and rows; none before the board is built.</summary>
    protected GameField? Board => UI?.GameField;

    /// <summary>The pool that makes and takes back card pieces; none outside a battle screen.</summary>
    protected static TokenPool? Pool => TokenPool.Instance;
}
