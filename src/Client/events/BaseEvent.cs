namespace CardClient.Events;

/// <summary>
/// A record on the board-event bus about something that happened on the battle board. Records are plain
/// objects made by their poster and owned by nobody once delivered.
/// </summary>
public abstract class BaseEvent
{
    /// <summary>The record kinds; a kind's value is its listener slot on the bus.</summary>
    public enum Type
    {
        TraitActivation = 0,
        TraitDeactivation = 1,
        BlingEvent = 2,
        AnimationEvent = 3,
        // Spelled so: the tutorial scripts and the content name it this way.
        SeqeuenceComplete = 4,
        Creation = 5,
        Destruction = 6,
        Death = 7,
        Disembark = 8,
        Move = 9,
        Deploy = 10,
        Embark = 11,
        Combat = 12,
        Turn = 13,
        Match = 14,
        Draw = 15,
        Vignette = 16,
        /// <summary>The number of kinds; no slot.</summary>
        NumEvents = 17,
    }

    /// <summary>The record's kind, which picks the listeners it reaches.</summary>
    public abstract Type EventType();

    /// <summary>Nothing reads it: every record waits for the next drain.</summary>
    public virtual bool IsImmediate() => false;
}
