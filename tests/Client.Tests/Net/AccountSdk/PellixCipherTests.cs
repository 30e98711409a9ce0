/*
 * Checks the account SDK's byte and cipher layer: hex conversion, AES encryption, request paths,
 * and the factory that pairs a request type with a request class and a cipher. The cases build
 * upward, from PellixByteUtil through the cipher classes to PellixRequestFactory, and later cases
 * use the lower helpers to state their expected values. Because the ciphers work in ECB mode
 * without an initialisation vector, equal keys and data give equal bytes, so results can be
 * compared directly. The factory takes its common key from the static PellixInfo, which has to be
 * set before a cipher is asked for.
 */
using System.Security.Cryptography;
using System.Text;
using CardClient.Net.AccountSdk;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.AccountSdk;

public sealed class PellixCipherTests : ClientTest
{
    /// <summary>
    /// Sixteen bytes, so AES runs with a 128-bit key. The platform parses the text, which keeps
    /// this key independent of PellixByteUtil.
    /// </summary>
    private static readonly byte[] Key = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");

    [Fact]
    public void Bytes_become_two_lower_case_digits_each_and_hex_text_becomes_the_same_bytes()
    {
        // The 10 must become 0a: without the leading zero the digits after it would pair up
        // wrongly when read back.
        Assert.Equal("000aff", PellixByteUtil.BytesToHex(new byte[] { 0, 10, 255 }));
        Assert.Equal("", PellixByteUtil.BytesToHex(Array.Empty<byte>()));
        // The input mixes ff and 7C, so the reader must take both letter cases although the writer
        // gives lower case.
        Assert.Equal(new byte[] { 0, 10, 255, 0x7c }, PellixByteUtil.HexToBytes("000aff7C"));
        var random = RandomNumberGenerator.GetBytes(16);
        Assert.Equal(random, PellixByteUtil.HexToBytes(PellixByteUtil.BytesToHex(random)));
    }

    /// <summary>
    /// Each text breaks a different rule: abc has an odd length, zz has no hex digits, and "00 1"
    /// has an even length, so it must fail on its space.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("zz")]
    [InlineData("00 1")]
    public void Hex_text_that_is_not_whole_digit_pairs_is_refused(string text) =>
        Assert.Throws<FormatException>(() => PellixByteUtil.HexToBytes(text));

    // Reference values from the openssl command line: AES-128-ECB of the last 15 digits under the last 16.
    [Theory]
    [InlineData(0L, "4ae49e64f5aab8aef3d98ef9ad7019f5")]
    [InlineData(42L, "9777ad07ce0a5d32207e8bad063a5228")]
    [InlineData(1234567890123456789L, "c1a2160b2df68b0095b9afb55dd77ca4")]
    public void The_per_session_key_of_a_member_number_is_one_block_made_from_its_digits(long ovsn, string expected) =>
        Assert.Equal(expected, PellixByteUtil.BytesToHex(PellixRequestFactory.SessionKey(ovsn)));

    [Fact]
    public void The_aes_cipher_is_ecb_with_padding_and_reads_back_what_it_wrote()
    {
        // This JSON is 28 bytes, so PKCS7 adds four and the result fills two 16-byte blocks, the
        // 32 bytes checked below.
        var data = Encoding.UTF8.GetBytes("{\"userID\":\"ana@example.com\"}");
        var sealedBytes = new PellixAesCrypto(Key).Encrypt(data);

        // The platform's AES serves as the reference, because a round trip alone would also pass
        // with a different mode or padding.
        using var aes = Aes.Create();
        aes.Key = Key;
        Assert.Equal(aes.EncryptEcb(data, PaddingMode.PKCS7), sealedBytes);
        Assert.Equal(32, sealedBytes.Length);
        Assert.Equal(data, new PellixAesCrypto(Key).Decrypt(sealedBytes));
    }

    [Fact]
    public void The_entry_cipher_enciphers_but_leaves_answers_as_they_came_and_no_encryption_changes_nothing()
    {
        var data = Encoding.UTF8.GetBytes("{}");
        Assert.Equal(new PellixAesCrypto(Key).Encrypt(data), new PellixAesCryptoNoDecrypt(Key).Encrypt(data));
        // Two bytes are not a whole block, so a cipher that really deciphered would throw here
        // instead of returning them.
        Assert.Equal(data, new PellixAesCryptoNoDecrypt(Key).Decrypt(data));
        Assert.Equal(data, new PellixNoEncryption().Encrypt(data));
        Assert.Equal(data, new PellixNoEncryption().Decrypt(data));
    }

    [Fact]
    public void A_text_key_is_its_utf8_bytes()
    {
        // Fifteen bytes plus one of padding make one block. The key text is sixteen ASCII
        // characters and so sixteen bytes, a valid AES key length.
        var data = Encoding.UTF8.GetBytes("123456789012345");
        Assert.Equal(PellixCrypto.Encrypt(Encoding.UTF8.GetBytes("0123456789012345"), data), PellixCrypto.Encrypt("0123456789012345", data));
    }

    /// <summary>
    /// The lengths lie one below and one above the block size. ThrowsAny also accepts exceptions
    /// derived from CryptographicException.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(17)]
    public void Data_that_is_not_whole_blocks_does_not_decipher(int length) =>
        Assert.ThrowsAny<CryptographicException>(() => new PellixAesCrypto(Key).Decrypt(new byte[length]));

    [Theory]
    [InlineData(PellixRequestType.GetUserInfo, "/sdk/getUserInfo.qz")]
    [InlineData(PellixRequestType.CheckEmailAccountRegistered, "/sdk/isRegisteredOvAA.qz")]
    [InlineData(PellixRequestType.EmailAccountSignUp, "/sdk/signUpOvAA.qz")]
    [InlineData(PellixRequestType.EmailAccountResetPassword, "/sdk/requestResetPasswordOvAA.qz")]
    [InlineData(PellixRequestType.GetEmailUserInfo, "/auth/me.qz")]
    [InlineData(PellixRequestType.EnterPellix, "/sdk/enterPellix.qz")]
    [InlineData(PellixRequestType.LoginWithEmail, "/sdk/signIn.qz")]
    [InlineData(PellixRequestType.LoginWithGuest, "/sdk/signIn.qz")]
    public void Each_request_type_has_its_path(PellixRequestType type, string path) =>
        Assert.Equal(path, PellixRequest.GetRequestPath(type));

    /// <summary>
    /// IsType compares the exact class, so a row naming PellixAesCrypto would not accept a class
    /// derived from it.
    /// </summary>
    public static TheoryData<PellixRequestType, Type, Type> Kinds => new()
    {
        { PellixRequestType.GetUserInfo, typeof(PellixGetUserInfoRequest), typeof(PellixAesCrypto) },
        { PellixRequestType.CheckEmailAccountRegistered, typeof(PellixCheckEmailAccountRegisteredRequest), typeof(PellixAesCrypto) },
        { PellixRequestType.EmailAccountSignUp, typeof(PellixEmailAccountSignUpRequest), typeof(PellixAesCrypto) },
        { PellixRequestType.EmailAccountResetPassword, typeof(PellixEmailAccountResetPasswordRequest), typeof(PellixAesCrypto) },
        { PellixRequestType.GetEmailUserInfo, typeof(PellixGetEmailUserInfoRequest), typeof(PellixNoEncryption) },
        { PellixRequestType.EnterPellix, typeof(PellixEnterRequest), typeof(PellixAesCryptoNoDecrypt) },
        { PellixRequestType.LoginWithEmail, typeof(PellixLoginRequest), typeof(PellixAesCrypto) },
        { PellixRequestType.LoginWithGuest, typeof(PellixLoginRequest), typeof(PellixAesCrypto) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_factory_makes_each_type_with_its_request_class_and_cipher(PellixRequestType type, Type request, Type cipher)
    {
        var session = new PellixSession();
        Assert.IsType(request, PellixRequestFactory.CreateRequest(type, session));
        Assert.IsType(cipher, PellixRequestFactory.MakeCrypto(type, session));
    }

    [Fact]
    public void The_user_info_cipher_uses_the_per_session_key_and_the_others_the_common_key()
    {
        // CommonAesKey holds hex text, not raw bytes, hence the conversion.
        PellixRequestFactory.PellixInfo = new PellixInfoObject { CommonAesKey = PellixByteUtil.BytesToHex(Key) };
        var session = new PellixSession { Ovsn = 42 };
        var data = Encoding.UTF8.GetBytes("{}");

        Assert.Equal(PellixCrypto.Encrypt(PellixRequestFactory.SessionKey(42), data), PellixRequestFactory.MakeCrypto(PellixRequestType.GetUserInfo, session).Encrypt(data));
        Assert.Equal(PellixCrypto.Encrypt(Key, data), PellixRequestFactory.MakeCrypto(PellixRequestType.LoginWithGuest, session).Encrypt(data));
    }

    [Fact]
    public void A_type_outside_the_operations_is_refused_naming_the_argument()
    {
        var session = new PellixSession();
        // C# casts any integer to an enum unchecked, so each method must refuse such values
        // itself. Comparing ParamName means that renaming the parameter breaks this test.
        Assert.Equal("requestType", Assert.Throws<ArgumentOutOfRangeException>(() => PellixRequestFactory.CreateRequest((PellixRequestType)8, session)).ParamName);
        Assert.Equal("requestType", Assert.Throws<ArgumentOutOfRangeException>(() => PellixRequestFactory.MakeCrypto((PellixRequestType)(-1), session)).ParamName);
        Assert.Equal("requestType", Assert.Throws<ArgumentOutOfRangeException>(() => PellixRequest.GetRequestPath((PellixRequestType)8)).ParamName);
    }
}
