using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Social;

/// <summary>
/// The chat's channel buttons: one image per channel, on its button (by <see cref="ChatManager.ChannelType"/>), the
/// active channel's in <see cref="ActiveChannelColor"/>, every other dimmed. A press makes its channel the
/// active one.
/// </summary>
public sealed class ChatCommPanelUI : Component
{
    public List<Graphic?> ChannelButtonImages = new();
    public Color ActiveChannelColor = new(1f, 1f, 1f, 1f);
    public Color InactiveChannelColor = new(1f, 1f, 1f, 0.13f);

    protected override void OnCreate()
    {
        for (var i = 0; i < ChannelButtonImages.Count; i++)
        {
            var index = i;
            if (ChannelButtonImages[i]?.Node.GetComponentInParent<Button>() is { } button)
                button.OnClick.AddListener(() => OnChannelButtonPressed(index));
        }
    }

    protected override void OnActivate()
    {
        if (ChatManager.Instance is { } chat)
            SetColors((int)chat.ActiveChannel);
    }

    public void OnChannelButtonPressed(int index)
    {
        SetActiveChannel(index);
        SetColors(index);
        SocialSounds.Play(SocialSounds.Press);
    }

    /// <summary>Makes the channel the active one; the channel-changed event fires even when it already was.</summary>
    public void SetActiveChannel(int index)
    {
        if (ChatManager.Instance is { } chat && index >= 0 && index < (int)ChatManager.ChannelType.NumChannelTypes)
            chat.SetActiveChannel((ChatManager.ChannelType)index);
    }

    public void SetColors(int index)
    {
        for (var i = 0; i < ChannelButtonImages.Count; i++)
        {
            if (ChannelButtonImages[i] is { } image)
                image.Color = i == index ? ActiveChannelColor : InactiveChannelColor;
        }
    }
}
