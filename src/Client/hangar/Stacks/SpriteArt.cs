using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;

namespace CardClient.Hangar;

/// <summary>Gives the sprite renderer of its node a sprite of a picture of the bundles (templates name pictures, not sprites).</summary>
public sealed class SpriteArt : Component
{
    public Texture? Art;

    protected override void OnCreate()
    {
        if (Art is not null && GetComponent<SpriteRenderer>() is { Sprite: null } renderer)
            renderer.Sprite = new Sprite(Art) { Name = Art.Name };
    }
}
