namespace CardClient.Rules;

/// <summary>A random number or a new instance id that the server drew.</summary>
public partial class ServerDataEvent : CCGEventData
{
    /// <summary>ServerRandomInt or ServerNewID.</summary>
    public CCGEventType dataType;

    public int dataValue;

    public ServerDataEvent()
    {
    }

    public ServerDataEvent(CCGEventType dataType, int dataValue)
    {
        this.dataType = dataType;
        this.dataValue = dataValue;
    }

    public override CCGEventType Type() => dataType;
}
