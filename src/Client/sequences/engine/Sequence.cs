namespace CardClient.Sequences;

/// <summary>A presentation step of the battle board, played from the match's event log.</summary>
public abstract class Sequence
{
    /// <summary>The sequence kinds; a kind's name is also the name of its presentation lookup table.</summary>
    public enum Type
    {
        None = 0,
        Combat = 1,
        Death = 2,
        Deploy = 3,
        Move = 4,
        Trait = 5,
        Draw = 6,
    }
}
