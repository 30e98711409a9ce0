/*
 * Takes a fresh connection from the TCP connect to a bound address. RunAsync leads: it opens the
 * stream, upgrades to TLS when offered, authenticates and binds a resource, restarting the stream
 * after TLS and after authentication because each restart brings new features. AuthenticateAsync
 * and BindAsync work from the latest features, and QueryAsync sends one request and waits for its
 * answer. Refusals by the server are thrown as XmppSessionException, while I/O errors and
 * cancellation pass through to the caller.
 */
using System.Xml.Linq;

namespace CardClient.Engine.Xmpp;

/// <summary>
/// The stream set-up of one connection: TLS, authentication, resource binding, in that order. Anything
/// the server does not allow ends the attempt with an <see cref="XmppSessionException"/>.
/// </summary>
internal static class XmppNegotiation
{
    private static readonly XNamespace Tls = XmppNamespaces.Tls;
    private static readonly XNamespace Sasl = XmppNamespaces.Sasl;
    private static readonly XNamespace Bind = XmppNamespaces.Bind;
    private static readonly XNamespace Session = XmppNamespaces.Session;
    private static readonly XNamespace Client = XmppNamespaces.Client;

    /// <summary>Runs the set-up and answers the bound address.</summary>
    public static async Task<Jid> RunAsync(XmppConnection connection, XmppClientOptions options,
        Action<XmppSessionState> setState, CancellationToken ct)
    {
        setState(XmppSessionState.Connecting);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        var features = await connection.StartStreamAsync(ct).ConfigureAwait(false);

        // TLS is used whenever it is offered, on loopback too; without it only a loopback
        // connection goes on, unencrypted.
        if (features.Element(Tls + "starttls") is not null)
        {
            setState(XmppSessionState.Securing);
            await connection.WriteAsync("<starttls xmlns='urn:ietf:params:xml:ns:xmpp-tls'/>", ct).ConfigureAwait(false);
            var answer = await connection.ReadElementAsync(ct).ConfigureAwait(false);
            if (answer.Name != Tls + "proceed")
                throw Fail(XmppErrorKind.TlsFailed, "The server refused to start TLS.");
            try
            {
                await connection.UpgradeToTlsAsync(ct).ConfigureAwait(false);
            }
            catch (System.Security.Authentication.AuthenticationException e)
            {
                throw Fail(XmppErrorKind.TlsFailed, "TLS failed: " + e.Message);
            }
            // The features read before TLS came unencrypted, so they are replaced by those sent
            // inside TLS.
            features = await connection.StartStreamAsync(ct).ConfigureAwait(false);
        }
        else if (!connection.IsLoopback)
        {
            throw Fail(XmppErrorKind.TlsNotAvailable, "The server offers no TLS; an unencrypted stream is allowed only to this machine.");
        }

        setState(XmppSessionState.Authenticating);
        await AuthenticateAsync(connection, options, features, ct).ConfigureAwait(false);
        features = await connection.StartStreamAsync(ct).ConfigureAwait(false);

        setState(XmppSessionState.Binding);
        return await BindAsync(connection, options, features, ct).ConfigureAwait(false);
    }

    private static async Task AuthenticateAsync(XmppConnection connection, XmppClientOptions options, XElement features, CancellationToken ct)
    {
        // A missing mechanisms element gives an empty set, which ends below as NoSupportedAuth.
        var offered = features.Element(Sasl + "mechanisms")?.Elements(Sasl + "mechanism").Select(m => m.Value.Trim()).ToHashSet()
            ?? new HashSet<string>();
        // True over TLS or on loopback; SaslMechanism.Create receives it and can answer null for a
        // mechanism.
        var inClear = connection.IsSecure || connection.IsLoopback;
        SaslMechanism? mechanism = null;
        // The order of options.Mechanisms decides, not the server's: with A, B preferred and B, A
        // offered, A is tried first. When Create answers null, the search goes on to the next
        // name.
        foreach (var name in options.Mechanisms)
        {
            if (offered.Contains(name) && (mechanism = SaslMechanism.Create(name, options.Address.Local, options.Password, inClear)) is not null)
                break;
        }
        if (mechanism is null)
            throw Fail(XmppErrorKind.NoSupportedAuth, "No usable authentication mechanism among: " + string.Join(", ", offered));

        try
        {
            // XMPP sends an empty initial response as '=', since an empty element would mean that
            // none was given.
            var initial = mechanism.InitialResponse();
            await connection.WriteAsync(new XElement(Sasl + "auth", new XAttribute("mechanism", mechanism.Name),
                initial.Length == 0 ? "=" : Convert.ToBase64String(initial)).ToString(SaveOptions.DisableFormatting), ct).ConfigureAwait(false);
            while (true)
            {
                var answer = await connection.ReadElementAsync(ct).ConfigureAwait(false);
                if (answer.Name == Sasl + "challenge")
                {
                    var response = mechanism.Respond(DecodeSaslData(answer.Value));
                    await connection.WriteAsync(new XElement(Sasl + "response", Convert.ToBase64String(response))
                        .ToString(SaveOptions.DisableFormatting), ct).ConfigureAwait(false);
                }
                else if (answer.Name == Sasl + "success")
                {
                    // The mechanism gets the server's closing data before the method returns, so a
                    // SaslException here still fails the login despite the success element.
                    mechanism.VerifySuccess(DecodeSaslData(answer.Value));
                    return;
                }
                else if (answer.Name == Sasl + "failure")
                    throw Fail(XmppErrorKind.AuthenticationFailed, "Authentication failed: " + XmppConnection.DescribeError(answer));
                else
                    throw Fail(XmppErrorKind.ParseError, "Unexpected element during authentication: " + answer.Name.LocalName);
            }
        }
        catch (SaslException e)
        {
            throw Fail(XmppErrorKind.AuthenticationFailed, "Authentication failed: " + e.Message);
        }
    }

    private static async Task<Jid> BindAsync(XmppConnection connection, XmppClientOptions options, XElement features, CancellationToken ct)
    {
        if (features.Element(Bind + "bind") is null)
            throw Fail(XmppErrorKind.StreamError, "The server offers no resource binding.");
        var bind = new XElement(Bind + "bind");
        if (!string.IsNullOrEmpty(options.Resource))
            bind.Add(new XElement(Bind + "resource", options.Resource));
        var result = await QueryAsync(connection, "bind_1", bind, ct).ConfigureAwait(false);
        var jid = Jid.TryParse(result.Element(Bind + "bind")?.Element(Bind + "jid")?.Value);
        // The server may give another resource than the one asked for, but the account must be
        // ours: for user@domain, user@domain/x passes and other@domain/x does not.
        if (jid is null || !jid.BareEquals(options.Address))
            throw Fail(XmppErrorKind.StreamError, "The server bound an unexpected address.");

        // Older servers still want the session request; newer ones mark it optional or leave it out.
        var session = features.Element(Session + "session");
        if (session is not null && session.Element(Session + "optional") is null)
            await QueryAsync(connection, "session_1", new XElement(Session + "session"), ct).ConfigureAwait(false);
        return jid;
    }

    /// <summary>
    /// Sends an iq of type set and returns the result with the same id. Fixed ids are enough
    /// because each query is awaited before the next is sent.
    /// </summary>
    private static async Task<XElement> QueryAsync(XmppConnection connection, string id, XElement payload, CancellationToken ct)
    {
        var iq = new XElement(Client + "iq", new XAttribute("type", "set"), new XAttribute("id", id), payload);
        await connection.WriteAsync(StanzaXml.Write(iq), ct).ConfigureAwait(false);
        while (true)
        {
            var answer = await connection.ReadElementAsync(ct).ConfigureAwait(false);
            // Other elements that arrive meanwhile are read and dropped; the wait ends with the
            // matching answer, an exception or cancellation.
            if (answer.Name != Client + "iq" || (string?)answer.Attribute("id") != id)
                continue;
            if ((string?)answer.Attribute("type") == "result")
                return answer;
            // Any type but result counts as a refusal, and the error child, if there is one,
            // supplies the reason, such as 'conflict'.
            var error = answer.Element(Client + "error");
            throw Fail(XmppErrorKind.StreamError, $"The server refused '{payload.Name.LocalName}': "
                + (error is null ? "no reason given" : XmppConnection.DescribeError(error)));
        }
    }

    /// <summary>
    /// Turns element text into bytes: empty text and '=' both give an empty array, 'YWJj' gives the
    /// bytes of 'abc'. Bad base64 becomes a SaslException, which AuthenticateAsync reports as
    /// AuthenticationFailed.
    /// </summary>
    private static byte[] DecodeSaslData(string text)
    {
        text = text.Trim();
        if (text.Length == 0 || text == "=")
            return Array.Empty<byte>();
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new SaslException("The server sent data that is not base64.");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write 'throw Fail(...)' and
    /// the compiler sees that the path ends there.
    /// </summary>
    private static XmppSessionException Fail(XmppErrorKind kind, string message) => new(new XmppError(kind, message));

}
