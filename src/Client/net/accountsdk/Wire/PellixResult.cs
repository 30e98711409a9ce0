namespace CardClient.Net.AccountSdk;

/// <summary>
/// The base of every answer of the account service: "errorCode" (0 = success), "errorDetail" and
/// "errorText" as the service sent them. A request that never got a readable answer reports one of these
/// with <see cref="FailedCode"/> and the reason in both texts.
/// </summary>
public class PellixResult
{
    /// <summary>The code of a request that failed on this side: transport, time-out, cipher or record.</summary>
    public const int FailedCode = -1;

    public int errorCode;
    public string? errorDetail;
    public string? errorText;

    internal static TResult Failure<TResult>(string reason) where TResult : PellixResult, new() =>
        new() { errorCode = FailedCode, errorDetail = reason, errorText = reason };
}
