namespace CardClient.Shell;

/// <summary>The start-up screen's view: the logo and the loading bar (their behaviour comes with the start-up road).</summary>
public sealed class StartupUI : BaseUI
{
    /// <summary>Child path of the logo.</summary>
    public string LogoSplash = "Canvas/LogoSplash";

    /// <summary>The logo clip has finished or is not played.</summary>
    public bool IsLogoSplashDone => _complete;

    private bool _complete = true;
}
