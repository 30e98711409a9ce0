using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Rules;

namespace CardClient.Pieces;

/// <summary>
/// The burn-out effect over a dying piece: a copy of the piece's tile shape (or of its card face while it
/// is docked) takes the piece's place and burns away as the fade curve drives the materials' "_Clip". The
/// real piece is hidden once the curve first reaches 1; when the curve ends, the completion callback runs
/// once (the pool then retires the piece and removes the effect).
/// </summary>
public sealed class TokenDissolveView : Component
{
    public delegate void OnCompleteDelegate(TokenDissolveView view);

    private static readonly int ClipId = Shader.PropertyToId("_Clip");

    /// <summary>Burn-out copies of the tile shapes, one per card type.</summary>
    public Node?[]? Tiles;
    public Node? CommandFrame;
    public Node? Card;

    /// <summary>The clip value over seconds.</summary>
    public Curve? Fade;

    private readonly List<Renderer> renderers = new();
    private readonly MaterialPropertyBlock properties = new();
    private TileView? tile;
    private float time;
    private float hideTime;
    private float endTime;
    private OnCompleteDelegate? onComplete;
    private bool hasRenderers;

    public TokenView? Token { get; private set; }

    public float HideTime => hideTime;
    public float EndTime => endTime;

    protected override void OnCreate()
    {
        if (Fade is not { KeyCount: > 0 } fade)
            return;
        foreach (var key in fade.Keys)
        {
            if (key.Value >= 1f)
            {
                hideTime = key.Time;
                break;
            }
        }
        endTime = fade.Keys[^1].Time;
    }

    /// <summary>Takes the piece's place with the copy of its shape and starts burning at clip 0.</summary>
    public void SetToken(TokenView token, OnCompleteDelegate? complete)
    {
        Token = token;
        tile = token.GetTileView();
        Transform.Position = token.Transform.Position;
        Transform.Rotation = token.Transform.Rotation;
        Transform.LocalScale = token.Transform.LocalScale;
        Node? copy = null;
        var card = token.GetCard();
        var type = token.GetCardType();
        if (card?.GetTemplate() is not null && type != CardType.NumTypes && Tiles is not null && (int)type < Tiles.Length)
        {
            copy = Tiles[(int)type];
            copy?.SetActive(true);
        }
        if (token.IsDocked)
        {
            CommandFrame?.SetActive(true);
            Card?.SetActive(true);
        }
        else if (copy is not null && tile is not null)
        {
            copy.Transform.Position = tile.Transform.Position;
            copy.Transform.Rotation = tile.Transform.Rotation;
            copy.Transform.LocalScale = tile.Transform.LocalScale;
        }
        renderers.Clear();
        foreach (var renderer in Node.GetComponentsInChildren<Renderer>())
            renderers.Add(renderer);
        hasRenderers = true;
        properties.Clear();
        SetClipValue(0f);
        onComplete = complete;
    }

    public void SetClipValue(float value)
    {
        if (!hasRenderers)
            return;
        properties.SetFloat(ClipId, value);
        foreach (var renderer in renderers)
            renderer.SetPropertyBlock(properties);
    }

    protected override void Tick()
    {
        if (Token is null || !hasRenderers)
            return;
        if (time >= endTime && onComplete is { } complete)
        {
            onComplete = null;
            complete(this);
            if (IsDestroyed)
                return;
        }
        if (time >= hideTime && Token.Alive() && Token.Node.ActiveSelf)
            Token.Node.SetActive(false);
        SetClipValue(Fade?.Evaluate(time) ?? 0f);
        time += World?.Runtime.Clock.DeltaTime ?? 0f;
    }
}
