namespace CardClient.Sequences;

/// <summary>One card taking part in a sequence, with the piece that shows it.</summary>
public class SequenceTarget
{
    public int InstanceId { get; set; }

    public sbyte OwnerId { get; set; }

    /// <summary>The card's piece; none when the board has no piece for it.</summary>
    public ITokenView? Token { get; set; }
}
