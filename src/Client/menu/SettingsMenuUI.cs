using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>
/// The settings page of the main menu: music and sound volumes (kept on the device and applied to the
/// mixer by the shell), the sign-in switches, the help site, the credits and the sign-out.
/// </summary>
public sealed class SettingsMenuUI : Component
{
    public const string MusicVolumeKey = "musicVolume";
    public const string SfxVolumeKey = "sfxVolume";

    public Button? ExitButton;
    public Button? TOSButton;
    public Button? CreditsButton;
    public Button? LogoutButton;
    public Slider? MusicSlider;
    public Slider? SoundSlider;
    public Toggle? EmailToggle;
    public Toggle? PlatformToggle;
    public Toggle? FacebookToggle;
    public Toggle? HelpToggle;
    public Label? UserIdText;

    /// <summary>The publisher's help site, a setting of the page; none takes "help" on the web site of the server-address file.</summary>
    public string helpSiteAddress = string.Empty;

    /// <summary>The help site's address; none when no site is known.</summary>
    public string? HelpSiteAddress => helpSiteAddress.Length > 0 ? helpSiteAddress : BaseAddresses.WebSite is { } site ? site + HelpPath : null;

    public const string HelpPath = "help";

    /// <summary>The credits view made by the credits button.</summary>
    public Node? CreditsBlueprint;

    [NotSerialized]
    public Node? credits;

    protected override void OnBegin()
    {
        if (SettingsManager.Instance is { } settings)
        {
            Set(MusicSlider, settings.musicVolume, OnMusicVolumeChanged);
            Set(SoundSlider, settings.sfxVolume, OnSoundVolumeChanged);
            Set(EmailToggle, settings.emailEnabled, on => settings.emailEnabled = on);
            Set(PlatformToggle, settings.platformServicesEnabled, on => settings.platformServicesEnabled = on);
            Set(FacebookToggle, settings.facebookEnabled, on => settings.facebookEnabled = on);
        }
        else
        {
            GameDebug.Warning("No settings manager: the settings page changes nothing");
        }
        ExitButton?.OnClick.AddListener(OnExit);
        TOSButton?.OnClick.AddListener(OnTermsOfService);
        CreditsButton?.OnClick.AddListener(OnCredits);
        HelpToggle?.OnValueChanged.AddListener(OnHelp);
        LogoutButton?.OnClick.AddListener(OnLogout);
        if (UserIdText.Alive())
            UserIdText.Text = string.Format(CultureInfo.InvariantCulture, "User Id :{0}", AccountManager.profile?.userId);
    }

    public void OnMusicVolumeChanged(float value)
    {
        if (SettingsManager.Instance is { } settings)
            settings.musicVolume = value;
        World!.Runtime.Store.SetFloat(MusicVolumeKey, value);
    }

    public void OnSoundVolumeChanged(float value)
    {
        if (SettingsManager.Instance is { } settings)
            settings.sfxVolume = value;
        World!.Runtime.Store.SetFloat(SfxVolumeKey, value);
    }

    public void OnHelp(bool on)
    {
        if (HelpSiteAddress is { } help)
            World!.Runtime.Device.OpenUrl(help);
        else
            GameDebug.Error("No web site is known: the help site cannot be opened");
    }

    public void OnTermsOfService()
    {
    }

    public void OnCredits()
    {
        if (credits.Alive() || !CreditsBlueprint.Alive())
            return;
        credits = World!.Instantiate(CreditsBlueprint, Node);
        credits.SetActive(true);
    }

    /// <summary>Only from the main screen: the first-run panel, the sign-out, and the page closes.</summary>
    public void OnLogout()
    {
        if (BaseUI.ActiveUI is not MainUI mainUI)
            return;
        mainUI.SwitchMode(MainUI.Mode.FirstUser);
        if (GameShell.Instance is { } shell)
            shell.Logout();
        else
            AccountManager.Logout();
        OnExit();
    }

    public void OnExit() => Node.SetActive(false);

    private static void Set(Slider? slider, float value, Action<float> changed)
    {
        if (!slider.Alive())
            return;
        slider.Value = value;
        slider.OnValueChanged.AddListener(changed);
    }

    private static void Set(Toggle? toggle, bool value, Action<bool> changed)
    {
        if (!toggle.Alive())
            return;
        toggle.IsOn = value;
        toggle.OnValueChanged.AddListener(changed);
    }
}
