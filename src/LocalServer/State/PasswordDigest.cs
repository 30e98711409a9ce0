using System.Security.Cryptography;
using System.Text;

namespace CardClient.LocalServer.State;

/// <summary>
/// A salted, slow hash of a password: what the account service keeps in place of the deciphered text,
/// which lives no longer than the request that carried it.
/// </summary>
public sealed class PasswordDigest
{
    // Enough to make a stolen digest costly to test; low enough for a stand-in that tests sign in to often.
    private const int Iterations = 10_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly byte[] _salt;
    private readonly byte[] _hash;

    private PasswordDigest(byte[] salt, byte[] hash)
    {
        _salt = salt;
        _hash = hash;
    }

    public static PasswordDigest Of(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordDigest(salt, Digest(password, salt));
    }

    /// <summary>A digest as the world keeps it; none when either part is missing or of the wrong length.</summary>
    public static PasswordDigest? FromStored(byte[]? salt, byte[]? hash) =>
        salt is { Length: SaltBytes } && hash is { Length: HashBytes } ? new PasswordDigest(salt, hash) : null;

    internal byte[] Salt => _salt;

    internal byte[] Hash => _hash;

    public bool Matches(string? candidate) =>
        candidate is not null && CryptographicOperations.FixedTimeEquals(_hash, Digest(candidate, _salt));

    private static byte[] Digest(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
}
