namespace CardClient.Engine.Audio;

/// <summary>The ears of the world: positioned sources pan and fade by where they lie from this node. The most recently activated listener counts.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnActivate()
    {
        if (World is { } world)
            AudioSystem.Of(world).Listen(this);
    }

    protected internal override void OnDeactivate()
    {
        if (World is { } world)
            AudioSystem.Of(world).StopListening(this);
    }
}
