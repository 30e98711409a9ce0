namespace CardClient.Net;

/// <summary>The platform the client tells the server it runs on; written by name.</summary>
public enum ClientPlatform
{
    iOS = 0,
    Android = 1,
    Linux = 2,
    Windows = 3,
    Mac = 4,
    WebGL = 5,
    NumPlatforms = 6,
}

/// <summary>The language the client asks the server for; written by name.</summary>
public enum ClientLanguage
{
    English = 0,
    NumLanguages = 1,
}
