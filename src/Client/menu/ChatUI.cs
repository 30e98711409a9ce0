/*
 * Wires the open and close buttons at creation, after which showing and hiding nodes is all that
 * happens. Opening shows the channel bar and hides the back button found through the MainUI above
 * this node; closing reverses both. Each activation starts with the bar closed, however it was
 * left.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Social;

namespace CardClient.Menu;

/// <summary>
/// The frame of the main menu's chat panel: the bar of channel buttons, opened over the panel (the
/// menu's back button hidden meanwhile) and closed again.
/// </summary>
public sealed class ChatUI : Component
{
    public const string InputFieldPath = "ChatArea/EntryBar/InputField";
    public const float InputFieldLeftOffset = 33.5f;

    public ChatCommPanelUI? CommChannelUI;
    public Button? OpenChannelsButton;
    public Button? CloseChannelsButton;

    private MainUI? mainUI;

    protected override void OnCreate()
    {
        mainUI = Node.GetComponentInParent<MainUI>();
        // Only X changes, so the field's left edge moves while its bottom offset stays as laid
        // out.
        if (Node.FindChild(InputFieldPath)?.GetComponent<RectTransform>() is { } input)
            input.OffsetMin = input.OffsetMin with { X = InputFieldLeftOffset };
        OpenChannelsButton?.OnClick.AddListener(OpenCommChannelUI);
        CloseChannelsButton?.OnClick.AddListener(CloseCommChannelUI);
    }

    protected override void OnActivate()
    {
        if (CommChannelUI.Alive())
            CommChannelUI.Node.SetActive(false);
    }

    public void OpenCommChannelUI()
    {
        SocialSounds.Play(SocialSounds.Press);
        if (CommChannelUI.Alive())
            CommChannelUI.Node.SetActive(true);
        Show(mainUI?.backButton?.Node, false);
    }

    public void CloseCommChannelUI()
    {
        if (CommChannelUI.Alive())
            CommChannelUI.Node.SetActive(false);
        Show(mainUI?.backButton?.Node, true);
    }

    /// <summary>
    /// Takes null, so a panel without a MainUI or back button still opens and closes its bar.
    /// </summary>
    private static void Show(Node? node, bool shown)
    {
        if (node.Alive())
            node.SetActive(shown);
    }
}
