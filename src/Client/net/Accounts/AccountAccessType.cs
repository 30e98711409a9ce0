namespace CardClient.Net;

/// <summary>How the player signs in; written by name.</summary>
public enum AccountAccessType : byte
{
    Facebook = 0,
    GameCenter = 1,
    GooglePlay = 2,
    EmailLogin = 3,
    Guest = 4,

    /// <summary>The publisher's account service.</summary>
    PELLIX = 5,
    NumTypes = 6,
}
