namespace CardClient.Rules;

/// <summary>A turn beginning or its end-of-turn step.</summary>
public partial class TurnChangeCCGEvent : CCGEventData
{
    /// <summary>NewTurn or EndTurn.</summary>
    public CCGEventType changeType = CCGEventType.NewTurn;

    /// <summary>Whose turn.</summary>
    public sbyte playerIndex;

    public TurnChangeCCGEvent()
    {
    }

    public TurnChangeCCGEvent(CCGEventType changeType, sbyte playerIndex)
    {
        this.changeType = changeType;
        this.playerIndex = playerIndex;
    }

    public override CCGEventType Type() => changeType;
}
