using System.Collections;
using System.Security.Cryptography;
using System.Text;
using CardClient.Engine;
using CardClient.Engine.Web;
using CardClient.Shell;
using Newtonsoft.Json;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// One request to the account service and its answer record. Its routine writes the request's public
/// properties as JSON, enciphers them, posts them with the SDK's headers, waits frame by frame, deciphers
/// and reads the answer, runs the request's post-step and hands the record to the listener. A request
/// that gets no readable answer (no settings, a refused address, a transport failure or time-out, an
/// answer that does not decipher or is not the record) reports a failure record
/// (<see cref="PellixResult.FailedCode"/> and the reason) instead, so every caller's wait ends.
/// </summary>
public abstract class PellixRequest<TResult> : AbstractPellixRequest where TResult : PellixResult, new()
{
    public const string ContentType = "application/x-www-form-urlencoded";

    // None of these goes into the body: only public properties do.
    internal readonly PellixRequestType requestType;
    internal readonly PellixSession session;
    internal readonly IPellixCrypto crypto;
    internal readonly Dictionary<string, string> headers = new(StringComparer.Ordinal);
    internal Action<TResult>? listener;

    protected PellixRequest(PellixRequestType requestType, PellixSession session, IPellixCrypto crypto)
    {
        this.requestType = requestType;
        this.session = session ?? throw new ArgumentNullException(nameof(session));
        this.crypto = crypto ?? throw new ArgumentNullException(nameof(crypto));
    }

    public override IEnumerator Execute() => Run();

    /// <summary>Runs first; false ends the request without sending or reporting.</summary>
    protected virtual bool OnPreExecute() => true;

    /// <summary>Hands the record to the listener; requests that change the session do so before.</summary>
    protected virtual void OnPostExecute(TResult result) => listener?.Invoke(result);

    /// <summary>An extra header, sent after the SDK's own.</summary>
    public void PutHeader(string key, string value) => headers[key] = value;

    public void SetListener(Action<TResult>? callback) => listener = callback;

    /// <summary>Reports a failure record to the listener (the post-step does not run).</summary>
    protected void ReportFailure(string reason)
    {
        GameDebug.Warning(LogGroup.ServerInterface, "[PELLIX] {0} failed: {1}", requestType, reason);
        listener?.Invoke(PellixResult.Failure<TResult>(reason));
    }

    private IEnumerator Run()
    {
        if (!OnPreExecute())
            yield break;
        var web = Prepare(out var failure);
        if (web is null)
        {
            ReportFailure(failure!);
            yield break;
        }
        using (web)
        {
            web.Send();
            while (!web.IsDone)
                yield return null;
            var record = Read(web, out failure);
            if (record is null)
            {
                ReportFailure(failure!);
                yield break;
            }
            OnPostExecute(record);
        }
    }

    private EngineWebRequest? Prepare(out string? failure)
    {
        var info = PellixRequestFactory.PellixInfo;
        if (info is null)
        {
            failure = "There are no account service settings (PellixInfo).";
            return null;
        }
        if (!PellixAddress.IsAllowed(info.PellixUrl))
        {
            failure = PellixAddress.RefusedText;
            GameDebug.Error(LogGroup.ServerInterface, "[PELLIX] {0} Refused {1}.", failure, info.PellixUrl ?? "no address");
            return null;
        }
        byte[] body;
        string ovparams;
        try
        {
            body = crypto.Encrypt(Encoding.UTF8.GetBytes(PellixConstants.Write(this)));
            var parameters = new PellixOvParams { SvcId = session.ServiceId, OvToken = session.OvToken };
            ovparams = PellixByteUtil.BytesToHex(crypto.Encrypt(Encoding.UTF8.GetBytes(PellixConstants.Write(parameters))));
        }
        catch (CryptographicException e)
        {
            failure = "The request could not be enciphered: " + e.Message;
            return null;
        }

        var web = new EngineWebRequest(info.PellixUrl + PellixRequest.GetRequestPath(requestType), WebMethod.Post);
        if (info.RequestTimeoutSeconds > 0f)
            web.Timeout = TimeSpan.FromSeconds(info.RequestTimeoutSeconds);
        web.SetBody(body, ContentType);
        web.SetRequestHeader("ovparams", ovparams);
        web.SetRequestHeader("acceptLanguage", "en_US");
        web.SetRequestHeader("acceptCountry", "US");
        web.SetRequestHeader("uuid", PellixPlatformInfo.Instance.GetUuid());
        web.SetRequestHeader("ovsn", session.Ovsn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (key, value) in headers)
            web.SetRequestHeader(key, value);
        failure = null;
        return web;
    }

    // The HTTP status is not looked at: the service answers its own error codes inside the record.
    private TResult? Read(EngineWebRequest web, out string? failure)
    {
        if (web.ResponseCode == 0)
        {
            failure = "The account service could not be reached: " + (web.Error ?? "no answer");
            return null;
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(crypto.Decrypt(web.Data ?? Array.Empty<byte>()));
        }
        catch (CryptographicException)
        {
            failure = "The answer could not be deciphered.";
            return null;
        }
        catch (DecoderFallbackException)
        {
            failure = "The answer is not UTF-8 text.";
            return null;
        }
        try
        {
            var record = JsonConvert.DeserializeObject<TResult>(text, PellixConstants.JsonSettings);
            failure = record is null ? $"The answer is not a {typeof(TResult).Name} record." : null;
            return record;
        }
        catch (PellixConversionException e)
        {
            failure = $"The answer is not a {typeof(TResult).Name} record: {e.Message}";
        }
        catch (JsonException e)
        {
            // Only the position: the reader's own message may quote the answer's values.
            failure = $"The answer is not a {typeof(TResult).Name} record" + (e is JsonReaderException r ? $" (line {r.LineNumber}, position {r.LinePosition})." : ".");
        }
        return null;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}

/// <summary>The request paths, by type.</summary>
public static class PellixRequest
{
    public static string GetRequestPath(PellixRequestType requestType) => requestType switch
    {
        PellixRequestType.GetUserInfo => "/sdk/getUserInfo.qz",
        PellixRequestType.CheckEmailAccountRegistered => "/sdk/isRegisteredOvAA.qz",
        PellixRequestType.EmailAccountSignUp => "/sdk/signUpOvAA.qz",
        PellixRequestType.EmailAccountResetPassword => "/sdk/requestResetPasswordOvAA.qz",
        PellixRequestType.GetEmailUserInfo => "/auth/me.qz",
        PellixRequestType.EnterPellix => "/sdk/enterPellix.qz",
        PellixRequestType.LoginWithEmail => "/sdk/signIn.qz",
        PellixRequestType.LoginWithGuest => "/sdk/signIn.qz",
        _ => throw new ArgumentOutOfRangeException(nameof(requestType), requestType, null),
    };
}

/// <summary>What the "ovparams" header carries, enciphered like the body.</summary>
internal sealed class PellixOvParams
{
    public string SdkVer { get; } = PellixVersion.VERSION;
    public string Os { get; } = PellixPlatformInfo.Os;

    [JsonProperty("svcID")]
    public string? SvcId { get; init; }

    public string? OvToken { get; init; }
}
