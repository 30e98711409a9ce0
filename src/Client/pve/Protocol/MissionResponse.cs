namespace CardClient.PvE;

/// <summary>The answer for one stage handed to the mission screens' callbacks.</summary>
public sealed class MissionResponse
{
    public MissionStageStatus.eMessageState MsgState = MissionStageStatus.eMessageState.Success;
    public string Message = string.Empty;
    public MissionKey Key = new();

    public MissionResponse()
    {
    }

    public MissionResponse(MissionStageStatus.eMessageState state, string message, MissionKey key)
    {
        MsgState = state;
        Message = message;
        Key = key;
    }

    public bool Success => MsgState == MissionStageStatus.eMessageState.Success;
}

/// <summary>The answers of one mission request, one per stage it touched.</summary>
public sealed class MissionResponseGroup
{
    public readonly List<MissionResponse> Responses = new();

    public void AddResponse(MissionResponse response) => Responses.Add(response);

    public void AddResponse(MissionStageStatus.eMessageState state, string message, MissionKey key) =>
        Responses.Add(new MissionResponse(state, message, key));

    /// <summary>A group answering a request that failed: one failure for the key.</summary>
    public static MissionResponseGroup Failure(string message, MissionKey? key)
    {
        var group = new MissionResponseGroup();
        group.AddResponse(MissionStageStatus.eMessageState.GenericFailure, message, key ?? new MissionKey());
        return group;
    }
}
