namespace CardClient.Net.AccountSdk;

/// <summary>The service entry: its answer tells which login types the service offers.</summary>
public sealed class PellixEnterRequest(PellixSession boundSession, IPellixCrypto cipher)
    : PellixRequest<PellixEnterResult>(PellixRequestType.EnterPellix, boundSession, cipher)
{
    /// <summary>Mobile country and network codes; never known here, so 0.</summary>
    public int Mcc { get; set; }

    public int Mnc { get; set; }

    protected override void OnPostExecute(PellixEnterResult result)
    {
        if (result.errorCode == 0)
        {
            if (result.Result?.Service?.UseMemberships is not { } offered)
            {
                ReportFailure("The service entry answer names no login types.");
                return;
            }
            session.AvailableMemberships = new List<int>(offered);
        }
        base.OnPostExecute(result);
    }
}
