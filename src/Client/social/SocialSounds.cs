namespace CardClient.Social;

/// <summary>The interface sounds the social screens play (through <see cref="SocialLinks.PlaySound"/>).</summary>
public static class SocialSounds
{
    public const string Press = "UI_press";
    public const string Back = "UI_back";
    public const string Invalid = "UI_invalid";

    public static void Play(string name) => SocialLinks.PlaySound?.Invoke(name);
}
