/*
 * Runs one sign-in with SCRAM over SHA-1 or SHA-256, as chosen by the ScramHash given to the
 * constructor. The calls must come in order: InitialResponse, then Respond once, then
 * VerifySuccess. InitialResponse keeps the text that Respond signs, and Respond keeps the
 * signature that VerifySuccess compares, so an instance cannot serve a second exchange.
 * ParseFields splits the server's messages, and a value that fails its check raises a
 * SaslException.
 */
using System.Security.Cryptography;
using System.Text;

namespace CardClient.Engine.Xmpp;

/// <summary>
/// Salted challenge-response authentication without channel binding. The password never leaves the
/// machine, and the server must prove in its success message that it knows the stored key too.
/// </summary>
internal sealed class ScramMechanism : SaslMechanism
{
    public static readonly ScramHash Sha1 = new(ScramSha1, HashAlgorithmName.SHA1, 20);
    public static readonly ScramHash Sha256 = new(ScramSha256, HashAlgorithmName.SHA256, 32);

    /// <summary>
    /// Says that the client does not support channel binding and asks for no other identity. It
    /// opens the first message and comes back in base64 as "c=biws" in the final one, so both
    /// places must use the same value.
    /// </summary>
    private const string Gs2Header = "n,,";
    /// <summary>
    /// The server picks the iteration count and the PBKDF2 time grows with it, so this cap bounds
    /// the work one challenge can cause.
    /// </summary>
    private const int MaxIterations = 10_000_000;

    private readonly ScramHash _hash;
    private readonly string _user;
    private readonly string _password;
    private readonly string _clientNonce;
    /// <summary>
    /// Null until InitialResponse runs, which is how Respond notices a challenge that comes too
    /// early.
    /// </summary>
    private string? _clientFirstBare;
    /// <summary>
    /// Null until Respond has accepted a challenge; once set, Respond refuses another and
    /// VerifySuccess can compare.
    /// </summary>
    private byte[]? _expectedServerSignature;

    public ScramMechanism(ScramHash hash, string user, string password, string? clientNonce = null)
    {
        _hash = hash;
        _user = user;
        _password = password;
        // 24 random bytes make 32 base64 characters without padding, and base64 has no comma that
        // could split the field.
        _clientNonce = clientNonce ?? Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
    }

    public override string Name => _hash.Name;

    public override byte[] InitialResponse()
    {
        // Escaping comes after Prepare because normalization can itself produce a delimiter, for
        // example from a full-width comma. A user "a=b,c" is sent as "a=3Db=2Cc".
        _clientFirstBare = "n=" + EscapeName(Prepare(_user)) + ",r=" + _clientNonce;
        return Encoding.UTF8.GetBytes(Gs2Header + _clientFirstBare);
    }

    public override byte[] Respond(byte[] challenge)
    {
        if (_clientFirstBare is null || _expectedServerSignature is not null)
            throw new SaslException("Unexpected challenge.");
        var serverFirst = Encoding.UTF8.GetString(challenge);
        var fields = ParseFields(serverFirst);
        if (fields.ContainsKey('m'))
            throw new SaslException("The server asks for an extension this client does not know.");
        // The nonce must begin with ours and add at least one character, which ties the answer to
        // this exchange and shows that the server contributed its part.
        if (!fields.TryGetValue('r', out var nonce) || !nonce.StartsWith(_clientNonce, StringComparison.Ordinal) || nonce.Length == _clientNonce.Length)
            throw new SaslException("The server's nonce does not extend the client's.");
        if (!fields.TryGetValue('s', out var saltText) || !TryBase64(saltText, out var salt) || salt.Length == 0)
            throw new SaslException("The server sent no valid salt.");
        if (!fields.TryGetValue('i', out var iterText) || !int.TryParse(iterText, out var iterations) || iterations < 1 || iterations > MaxIterations)
            throw new SaslException("The server sent no valid iteration count.");

        var clientFinalWithoutProof = "c=" + Convert.ToBase64String(Encoding.ASCII.GetBytes(Gs2Header)) + ",r=" + nonce;
        // Both sides sign this exact text, so the server's message goes in as received; rebuilding
        // it from the parsed fields could change the order or drop fields and break both
        // signatures.
        var authMessage = Encoding.UTF8.GetBytes(_clientFirstBare + "," + serverFirst + "," + clientFinalWithoutProof);

        var salted = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Prepare(_password)), salt, iterations, _hash.Algorithm, _hash.Length);
        var clientKey = Hmac(salted, "Client Key"u8.ToArray());
        var storedKey = Hash(clientKey);
        var clientSignature = Hmac(storedKey, authMessage);
        // The proof masks the client key with the signature: 0x5A ^ 0x0F sends 0x55. A server
        // holding the stored key computes the same signature, gets 0x5A back and checks its hash.
        var proof = new byte[clientKey.Length];
        for (var i = 0; i < proof.Length; i++)
            proof[i] = (byte)(clientKey[i] ^ clientSignature[i]);
        var serverKey = Hmac(salted, "Server Key"u8.ToArray());
        _expectedServerSignature = Hmac(serverKey, authMessage);

        return Encoding.UTF8.GetBytes(clientFinalWithoutProof + ",p=" + Convert.ToBase64String(proof));
    }

    public override void VerifySuccess(byte[] additionalData)
    {
        if (_expectedServerSignature is null)
            throw new SaslException("The server reported success before the exchange ended.");
        var fields = ParseFields(Encoding.UTF8.GetString(additionalData));
        if (fields.TryGetValue('e', out var error))
            throw new SaslException("The server reported: " + error);
        // FixedTimeEquals returns false for unequal lengths, so a verifier of the wrong size is
        // refused like a wrong one.
        if (!fields.TryGetValue('v', out var verifier) || !TryBase64(verifier, out var signature)
            || !CryptographicOperations.FixedTimeEquals(signature, _expectedServerSignature))
            throw new SaslException("The server did not prove that it knows the password.");
    }

    /// <summary>User names escape the two characters that delimit the fields.</summary>
    internal static string EscapeName(string name) => name.Replace("=", "=3D").Replace(",", "=2C");

    /// <summary>
    /// Anything but SHA-1 is computed as SHA-256, so a third ScramHash would need its own branch
    /// here and in Hash.
    /// </summary>
    private byte[] Hmac(byte[] key, byte[] data) => _hash.Algorithm == HashAlgorithmName.SHA1
        ? HMACSHA1.HashData(key, data)
        : HMACSHA256.HashData(key, data);

    private byte[] Hash(byte[] data) => _hash.Algorithm == HashAlgorithmName.SHA1 ? SHA1.HashData(data) : SHA256.HashData(data);

    /// <summary>
    /// Only the second character is tested for '=', so base64 padding stays in the value: "s=QUI="
    /// gives 's' with "QUI=". The first of repeated letters wins, and parts of another shape are
    /// skipped.
    /// </summary>
    private static Dictionary<char, string> ParseFields(string text)
    {
        var fields = new Dictionary<char, string>();
        foreach (var part in text.Split(','))
        {
            if (part.Length >= 2 && part[1] == '=')
                fields.TryAdd(part[0], part[2..]);
        }
        return fields;
    }

    private static bool TryBase64(string text, out byte[] bytes)
    {
        try
        {
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = Array.Empty<byte>();
            return false;
        }
    }
}

/// <summary>
/// Length is the digest size in bytes and also the length of the PBKDF2 output, so it must agree
/// with Algorithm.
/// </summary>
internal sealed record ScramHash(string Name, HashAlgorithmName Algorithm, int Length);
