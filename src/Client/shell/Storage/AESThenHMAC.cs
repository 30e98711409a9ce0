/*
 * Seals a text under a password into one Base64 string and opens it again, as EncryptedPrefs needs
 * for its stored values. Sealing draws fresh salts and a fresh IV and writes them in clear at the
 * front of the record, so opening can derive the same two keys from the password alone. Opening
 * runs the checks in a fixed order: password, Base64, length, tag, and only then decryption. No
 * state is kept between calls, and expected failures come back as false with a reason.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace CardClient.Shell;

/// <summary>
/// AES-256-CBC then HMAC-SHA256, both keys from PBKDF2 of a password. A sealed text is the Base64 of
/// [cipher-key salt 8][auth-key salt 8][IV 16][cipher text, PKCS#7, n × 16][HMAC 32], the HMAC taken over
/// everything before it. Stored values rely on this layout: do not change it.
/// </summary>
internal static class AESThenHMAC
{
    public const int BlockBitSize = 128;
    public const int KeyBitSize = 256;
    public const int SaltBitSize = 64;
    /// <summary>
    /// Goes into both derived keys but is not written in the record, so another count makes
    /// existing values fail authentication.
    /// </summary>
    public const int Iterations = 1000;
    public const int MinPasswordLength = 12;

    private const int SaltBytes = SaltBitSize / 8;
    private const int KeyBytes = KeyBitSize / 8;
    private const int IvBytes = BlockBitSize / 8;
    private const int TagBytes = 32;
    private const int HeaderBytes = 2 * SaltBytes + IvBytes;
    /// <summary>
    /// 32 header bytes + one cipher block of 16 + 32 tag bytes = 80, which is 108 characters of
    /// Base64.
    /// </summary>
    private const int SmallestSealed = HeaderBytes + IvBytes + TagBytes;

    public static bool TryEncrypt(string? message, string? password, out string sealedText, out string? error)
    {
        sealedText = string.Empty;
        // Only null or empty is refused; a message of blanks is sealed like any other.
        if (string.IsNullOrEmpty(message))
        {
            error = "Secret Message Required!";
            return false;
        }
        if (!IsUsablePassword(password, out error))
            return false;

        var cipherSalt = RandomNumberGenerator.GetBytes(SaltBytes);
        var authSalt = RandomNumberGenerator.GetBytes(SaltBytes);
        var iv = RandomNumberGenerator.GetBytes(IvBytes);
        var cipherKey = DeriveKey(password!, cipherSalt);
        var authKey = DeriveKey(password!, authSalt);

        byte[] cipherText;
        using (var aes = Aes.Create())
        {
            aes.Key = cipherKey;
            // PKCS#7 adds 1 to 16 bytes, so 5 bytes of text give 16 of cipher text and 16 give 32.
            cipherText = aes.EncryptCbc(Encoding.UTF8.GetBytes(message), iv, PaddingMode.PKCS7);
        }

        var sealedBytes = new byte[HeaderBytes + cipherText.Length + TagBytes];
        cipherSalt.CopyTo(sealedBytes, 0);
        authSalt.CopyTo(sealedBytes, SaltBytes);
        iv.CopyTo(sealedBytes, 2 * SaltBytes);
        cipherText.CopyTo(sealedBytes, HeaderBytes);
        var signedLength = HeaderBytes + cipherText.Length;
        // Writes the tag straight into the last 32 bytes; salts and IV are covered too, so a
        // change to any of them is detected.
        HMACSHA256.HashData(authKey, sealedBytes.AsSpan(0, signedLength), sealedBytes.AsSpan(signedLength));
        sealedText = Convert.ToBase64String(sealedBytes);
        error = null;
        return true;
    }

    /// <summary>Opens a sealed text; false with a reason for anything malformed, forged or sealed under another password.</summary>
    public static bool TryDecrypt(string? sealedText, string? password, out string message, out string? error)
    {
        message = string.Empty;
        if (string.IsNullOrEmpty(sealedText))
        {
            error = "Encrypted Message Required!";
            return false;
        }
        if (!IsUsablePassword(password, out error))
            return false;

        // Base64 decodes to fewer bytes than it has characters, so this size suffices; length then
        // holds the real count.
        var buffer = new byte[sealedText.Length];
        if (!Convert.TryFromBase64String(sealedText, buffer, out var length))
        {
            error = "The encrypted message is not Base64 text.";
            return false;
        }
        // Keeps the slices below in range and the cipher text in whole blocks: 80 bytes leave 16
        // and pass, 90 leave 26 and fail.
        if (length < SmallestSealed || (length - HeaderBytes - TagBytes) % IvBytes != 0)
        {
            error = "The encrypted message is too short or not whole.";
            return false;
        }

        var sealedBytes = buffer.AsSpan(0, length);
        var signedLength = length - TagBytes;
        var authKey = DeriveKey(password!, sealedBytes.Slice(SaltBytes, SaltBytes).ToArray());
        Span<byte> expectedTag = stackalloc byte[TagBytes];
        HMACSHA256.HashData(authKey, sealedBytes[..signedLength], expectedTag);
        // Compares all 32 bytes whatever they hold, so the time taken tells nothing about the tag.
        if (!CryptographicOperations.FixedTimeEquals(expectedTag, sealedBytes[signedLength..]))
        {
            error = "The encrypted message failed authentication.";
            return false;
        }

        // Derived only after the tag matched, so a rejected record costs one key derivation, not
        // two.
        var cipherKey = DeriveKey(password!, sealedBytes[..SaltBytes].ToArray());
        try
        {
            using var aes = Aes.Create();
            aes.Key = cipherKey;
            var plain = aes.DecryptCbc(sealedBytes[HeaderBytes..signedLength], sealedBytes.Slice(2 * SaltBytes, IvBytes), PaddingMode.PKCS7);
            message = Encoding.UTF8.GetString(plain);
            error = null;
            return true;
        }
        catch (CryptographicException)
        {
            // Decryption threw before message was assigned, so the caller still gets the empty
            // string.
            error = "The encrypted message could not be decrypted.";
            return false;
        }
    }

    /// <summary>Whether a text has the shape of a sealed text (Base64 of a whole record), whatever it opens to.</summary>
    public static bool HasSealedShape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        var buffer = new byte[text.Length];
        // Same length rule as in TryDecrypt, and the two must stay in step; no password is needed
        // because no tag is checked.
        return Convert.TryFromBase64String(text, buffer, out var length)
               && length >= SmallestSealed && (length - HeaderBytes - TagBytes) % IvBytes == 0;
    }

    /// <summary>
    /// The same password and salt give the same key; the separate salts are what make the cipher
    /// and authentication keys differ.
    /// </summary>
    internal static byte[] DeriveKey(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, KeyBytes);

    private static bool IsUsablePassword(string? password, out string? error)
    {
        // Length counts UTF-16 characters, not bytes: 11 fail, 12 pass, and blanks alone fail at
        // any length.
        if (string.IsNullOrWhiteSpace(password) || password.Length < MinPasswordLength)
        {
            error = string.Format(CultureInfo.InvariantCulture, "Must have a password of at least {0} characters!", MinPasswordLength);
            return false;
        }
        error = null;
        return true;
    }
}
