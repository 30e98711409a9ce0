using System.Text;

namespace CardClient.Engine.Xmpp;

internal sealed class SaslException(string message) : Exception(message);

/// <summary>One client side of a SASL exchange: the initial response, answers to challenges, the success check.</summary>
internal abstract class SaslMechanism
{
    public const string ScramSha256 = "SCRAM-SHA-256";
    public const string ScramSha1 = "SCRAM-SHA-1";
    public const string Plain = "PLAIN";

    public static readonly IReadOnlyList<string> Supported = new[] { ScramSha256, ScramSha1, Plain };

    public abstract string Name { get; }

    public abstract byte[] InitialResponse();

    public abstract byte[] Respond(byte[] challenge);

    /// <summary>Checks the additional data of the server's success; throws when the server did not prove itself.</summary>
    public virtual void VerifySuccess(byte[] additionalData)
    {
    }

    /// <summary>
    /// Makes the mechanism when it is supported and allowed on this connection: PLAIN sends the password
    /// itself, so only over TLS or to this machine.
    /// </summary>
    public static SaslMechanism? Create(string name, string user, string password, bool passwordMayTravelInClear) => name switch
    {
        ScramSha256 => new ScramMechanism(ScramMechanism.Sha256, user, password),
        ScramSha1 => new ScramMechanism(ScramMechanism.Sha1, user, password),
        Plain when passwordMayTravelInClear => new PlainMechanism(user, password),
        _ => null,
    };

    /// <summary>
    /// The string preparation applied to user names and passwords. The ids and session tokens this client
    /// signs in with are printable ASCII, which is left as it is; anything else gets the compatibility
    /// normal form with other spaces mapped to a space and the characters that map to nothing removed.
    /// </summary>
    public static string Prepare(string text)
    {
        if (text.All(c => c >= 0x20 && c < 0x7F))
            return text;
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is '\u00AD' or '\u034F' or '\u1806' or '\u180B' or '\u180C' or '\u180D' or '\u200B' or '\u200C'
                or '\u200D' or '\u2060' or '\uFEFF' || (c >= '\uFE00' && c <= '\uFE0F'))
                continue;
            if (char.IsControl(c))
                throw new SaslException("The credentials contain a control character.");
            sb.Append(c != ' ' && char.IsSeparator(c) ? ' ' : c);
        }
        return sb.ToString().Normalize(NormalizationForm.FormKC);
    }
}

internal sealed class PlainMechanism(string user, string password) : SaslMechanism
{
    public override string Name => Plain;

    public override byte[] InitialResponse() => Encoding.UTF8.GetBytes("\0" + Prepare(user) + "\0" + Prepare(password));

    public override byte[] Respond(byte[] challenge) => throw new SaslException("PLAIN takes no challenge.");
}
