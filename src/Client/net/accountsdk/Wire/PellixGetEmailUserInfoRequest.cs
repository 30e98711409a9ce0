namespace CardClient.Net.AccountSdk;

/// <summary>Asks for the e-mail member's information; sent and answered without a cipher. Nothing sends it yet.</summary>
public sealed class PellixGetEmailUserInfoRequest(PellixSession boundSession, IPellixCrypto cipher)
    : PellixRequest<PellixEmailUserInfoResult>(PellixRequestType.GetEmailUserInfo, boundSession, cipher);
