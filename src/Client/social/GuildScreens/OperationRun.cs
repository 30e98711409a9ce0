using System.Collections;
using CardClient.Engine.Rest;

namespace CardClient.Social;

/// <summary>
/// One guild operation sent and waited for frame by frame, as the guild screens run them. The operation's
/// own time-out ends every wait; a cancelled run ends at once, its callbacks never heard.
/// </summary>
public sealed class OperationRun
{
    public OperationRun(RestOperation operation) => Operation = operation;

    public RestOperation Operation { get; }

    /// <summary>Sent and not yet answered (nor cancelled).</summary>
    public bool Pending { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>The answer; none before it arrives.</summary>
    public RestResponse? Response { get; private set; }

    /// <summary>The answer's text, for the logs of a failure.</summary>
    public string ResponseText => Response?.Error ?? Response?.Text ?? string.Empty;

    /// <summary>Sends the operation and waits until it has answered.</summary>
    public IEnumerator Run()
    {
        Pending = true;
        Succeeded = false;
        Operation.Send((_, response) => Answered(response, true), (_, response) => Answered(response, false), (_, _) => Pending = false);
        while (Pending)
            yield return null;
    }

    public void Cancel()
    {
        Operation.CancelRequest();
        Pending = false;
    }

    private void Answered(RestResponse response, bool succeeded)
    {
        Response = response;
        Succeeded = succeeded;
    }
}
