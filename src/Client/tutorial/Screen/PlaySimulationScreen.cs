using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// The first match's start screen: a splash while the board is built, then the advisor's bubble and the
/// play control, which starts the first step and takes the screen away.
/// </summary>
public sealed class PlaySimulationScreen : Component
{
    public const string StartText = "Tutorial:FUE_StartSimulation";

    public Node? SplashScreen;
    public Node? PlayButton;
    public Node? TalkBubbleArea;
    public Label? TalkBubbleText;
    public AudioGroup? vo_Group;

    protected override void OnCreate()
    {
        SplashScreen?.SetActive(true);
        PlayButton?.SetActive(false);
        TalkBubbleArea?.SetActive(false);
        vo_Group?.Node.SetActive(false);
        PlayButton?.GetComponent<Button>()?.OnClick.AddListener(Play);
    }

    /// <summary>The board is up: the splash goes and the play control and the bubble, with its line, come.</summary>
    public void HideSplashScreen()
    {
        SplashScreen?.SetActive(false);
        PlayButton?.SetActive(true);
        if (TalkBubbleText.Alive())
            TalkBubbleText.Text = UIServices.UIText(StartText);
        TalkBubbleArea?.SetActive(true);
        if (vo_Group.Alive())
        {
            vo_Group.Node.SetActive(true);
            vo_Group.PlayIndex(0);
        }
    }

    /// <summary>The play control's action: the start screen goes and the first step begins.</summary>
    public void Play()
    {
        Node.SetActive(false);
        World?.FindComponent<FUE_GameUI>()?.StartTutorial();
    }
}
