using System.Globalization;
using System.Text;
using CardClient.Shell;

namespace CardClient.Net.AccountSdk;

/// <summary>Makes a request of a type, bound to the session, with the cipher that type uses.</summary>
public static class PellixRequestFactory
{
    private static readonly RunScoped<PellixInfoObject?> Info = new(() => null);

    /// <summary>The SDK settings, loaded when the facade is made; none when the resource is missing.</summary>
    public static PellixInfoObject? PellixInfo
    {
        get => Info.Value;
        set => Info.Value = value;
    }

    public static AbstractPellixRequest CreateRequest(PellixRequestType requestType, PellixSession session)
    {
        var crypto = MakeCrypto(requestType, session);
        return requestType switch
        {
            PellixRequestType.GetUserInfo => new PellixGetUserInfoRequest(session, crypto),
            PellixRequestType.CheckEmailAccountRegistered => new PellixCheckEmailAccountRegisteredRequest(session, crypto),
            PellixRequestType.EmailAccountSignUp => new PellixEmailAccountSignUpRequest(session, crypto),
            PellixRequestType.EmailAccountResetPassword => new PellixEmailAccountResetPasswordRequest(session, crypto),
            PellixRequestType.GetEmailUserInfo => new PellixGetEmailUserInfoRequest(session, crypto),
            PellixRequestType.EnterPellix => new PellixEnterRequest(session, crypto),
            PellixRequestType.LoginWithEmail or PellixRequestType.LoginWithGuest => new PellixLoginRequest(requestType, session, crypto),
            _ => throw new ArgumentOutOfRangeException(nameof(requestType), requestType, null),
        };
    }

    public static IPellixCrypto MakeCrypto(PellixRequestType requestType, PellixSession session) => requestType switch
    {
        PellixRequestType.GetUserInfo => new PellixAesCrypto(SessionKey(session.Ovsn)),
        PellixRequestType.GetEmailUserInfo => new PellixNoEncryption(),
        PellixRequestType.EnterPellix => new PellixAesCryptoNoDecrypt(CommonKey()),
        PellixRequestType.CheckEmailAccountRegistered or PellixRequestType.EmailAccountSignUp
            or PellixRequestType.EmailAccountResetPassword or PellixRequestType.LoginWithEmail
            or PellixRequestType.LoginWithGuest => new PellixAesCrypto(CommonKey()),
        _ => throw new ArgumentOutOfRangeException(nameof(requestType), requestType, null),
    };

    /// <summary>
    /// The key of a user-info request, made afresh from the member number each time: the number as 19
    /// digits, its last 15 digits enciphered once under its last 16 digits (both as UTF-8 text).
    /// </summary>
    public static byte[] SessionKey(long ovsn)
    {
        var digits = ovsn.ToString("D19", CultureInfo.InvariantCulture);
        return PellixCrypto.Encrypt(digits[^16..], Encoding.UTF8.GetBytes(digits[^15..]));
    }

    /// <summary>The common request key of the settings; empty (so enciphering fails) when it is missing or not hexadecimal.</summary>
    internal static byte[] CommonKey()
    {
        var hex = PellixInfo?.CommonAesKey;
        if (string.IsNullOrEmpty(hex))
            return Array.Empty<byte>();
        try
        {
            return PellixByteUtil.HexToBytes(hex);
        }
        catch (FormatException)
        {
            return Array.Empty<byte>();
        }
    }
}
