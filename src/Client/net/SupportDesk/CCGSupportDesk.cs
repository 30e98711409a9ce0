using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// Sets up the support-desk SDK and opens its conversation and FAQ screens, for buttons of a screen to
/// call. The API key, domain and app id are deployment settings of the component: the client ships none,
/// and the key is never logged. Before set-up there is no SDK instance and the calls do nothing.
/// </summary>
public sealed class CCGSupportDesk : Component
{
    /// <summary>The support-desk API key: 32 lower-case hexadecimal digits.</summary>
    public string API_KEY = string.Empty;

    /// <summary>The publisher's support-desk host name.</summary>
    public string DOMAIN_NAME = string.Empty;

    /// <summary>The support-desk app id.</summary>
    public string APP_ID = string.Empty;

    /// <summary>The SDK instance; none until set-up.</summary>
    [NotSerialized]
    public ISupportDeskSdk? help;

    /// <summary>The SDK's configuration, which is also the player metadata it is given.</summary>
    [NotSerialized]
    public Dictionary<string, object> configMap = new();

    [NotSerialized]
    public bool isSetup;

    /// <summary>The SDK that set-up takes; none ships with the client.</summary>
    public ISupportDeskSdk Sdk { get; set; } = NullSupportDeskSdk.Instance;

    /// <summary>Installs the SDK once per component.</summary>
    public void SetupSupportDesk()
    {
        if (isSetup)
            return;
        isSetup = true;
        GameDebug.Log("CCGSupportDesk: getting the SDK");
        help = Sdk;
        GameDebug.Log("CCGSupportDesk: configuring");
        configMap = new Dictionary<string, object>
        {
            ["showConversationResolutionQuestion"] = "no",
            ["showSearchOnNewConversation"] = "yes",
            ["enableContactUs"] = "after_viewing_faqs",
            [help.CallbackNodeKey] = Node.Name,
            ["enableInAppNotification"] = "no",
        };
        GameDebug.Log("CCGSupportDesk: installing for {0}", DOMAIN_NAME);
        help.Install(API_KEY, DOMAIN_NAME, APP_ID, configMap);
        GameDebug.Log("CCGSupportDesk: installed; updating the metadata");
        help.UpdateMetaData(configMap);
        GameDebug.Log("CCGSupportDesk: set up");
    }

    /// <summary>Gives the SDK the signed-in player's id, name and counters (the argument is not read).</summary>
    public void updateMetaData(string ignored)
    {
        if (help is null)
            return;
        if (AccountManager.profile is not { } profile)
        {
            GameDebug.Warning("CCGSupportDesk: no signed-in account; the metadata stays as it is");
            return;
        }
        var details = profile.details;
        // Set by key: a second update replaces the first one's values.
        configMap["UserId"] = profile.userId;
        configMap["UserName"] = profile.name ?? string.Empty;
        configMap["Tokens"] = details?.Tokens ?? PlayerProfile.Details.NONE;
        configMap["Credits"] = details?.Credits ?? PlayerProfile.Details.NONE;
        configMap["Supply"] = details?.Supply ?? PlayerProfile.Details.NONE;
        configMap["XP"] = details?.XP ?? PlayerProfile.Details.NONE;
        help.UpdateMetaData(configMap);
    }

    public void ShowConversation() => help?.ShowConversation(configMap);

    public void ShowFAQs() => help?.ShowFAQs(configMap);
}
