using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Rules;

namespace CardClient.Pieces;

/// <summary>
/// The outline the battle screen shows where a dragged card would land: the outline of a pilot, a
/// Colossar or a support card. Any other type keeps the outline shown last.
/// </summary>
public sealed class GhostTile : Component
{
    private static readonly int MainTexId = Shader.PropertyToId("_MainTex");

    public Texture? pilotOutline;
    public Texture? colossarOutline;
    public Texture? supportOutline;
    public Renderer? render;

    private CardType currentType = CardType.NumTypes;

    public CardType CurrentType
    {
        get => currentType;
        set
        {
            currentType = value;
            var outline = value switch
            {
                CardType.Pilot => pilotOutline,
                CardType.Colossar => colossarOutline,
                CardType.Support => supportOutline,
                _ => null,
            };
            // Through the renderer's property block: every ghost keeps sharing its material.
            if (outline is not null && render is not null)
                MaterialUtility.SetTexture(render, MainTexId, outline, true);
        }
    }
}
