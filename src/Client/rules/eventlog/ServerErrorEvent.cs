namespace CardClient.Rules;

/// <summary>An error the server reports; the client does not read it.</summary>
public partial class ServerErrorEvent : CCGEventData
{
    public string? errorMsg;

    public ServerErrorEvent()
    {
    }

    public ServerErrorEvent(string? errorMsg)
    {
        this.errorMsg = errorMsg;
    }

    public override CCGEventType Type() => CCGEventType.ServerError;
}
