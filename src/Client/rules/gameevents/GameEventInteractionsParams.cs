namespace CardClient.Rules;

/// <summary>A notice to the opponent of what the player is handling, sent over chat.</summary>
public partial class GameEventInteractionsParams : GameEventParams
{
    /// <summary>Marks the chat subject of an interaction notice.</summary>
    public const string InteractionTitleMarker = "INTERACTIONEVENT";

    public int type;
    public TargetableArea location;
    public int instanceID;
}
