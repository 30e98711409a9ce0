using CardClient.Engine;

namespace CardClient.Battle;

/// <summary>A quick-chat bubble hides itself <see cref="Lifetime"/> seconds after it was shown, so the next message can show.</summary>
public sealed class ChatBubble : Component
{
    public float Lifetime = 3f;

    private float shownFor;

    protected override void OnActivate() => shownFor = 0f;

    protected override void Tick()
    {
        shownFor += World!.Runtime.Clock.DeltaTime;
        if (shownFor >= Lifetime)
            Node.SetActive(false);
    }
}
