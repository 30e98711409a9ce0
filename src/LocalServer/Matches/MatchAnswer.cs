namespace CardClient.LocalServer.Matches;

/// <summary>What a match answers a request: the HTTP status and the body (JSON on success, a reason otherwise).</summary>
public readonly record struct MatchAnswer(int Status, string Body)
{
    public bool IsSuccess => Status == StatusCodes.Status200OK;

    public IResult ToResult() => IsSuccess
        ? Results.Text(Body, "application/json", statusCode: Status)
        : Results.Text(Body, "text/plain; charset=utf-8", statusCode: Status);

    public static MatchAnswer Ok(string json) => new(StatusCodes.Status200OK, json);

    public static MatchAnswer Refused(int status, string reason) => new(status, reason);
}
