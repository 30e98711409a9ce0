/*
 * Pieces move through a fixed cycle here, and the lists record where each one stands. Create gets
 * a piece from GetToken, which reuses a free one or instantiates the template and attaches a tile
 * from GetTile, then enters it in activeTokens. DestroyToken moves it from there to
 * destroyedQueue, and Tick later passes it to Recycle, which either stacks piece and tile
 * separately for reuse or destroys the node. OnCreate must have built the three parent nodes and
 * the templates must be loaded before a piece can be made.
 */
using System.Numerics;
using System.Text;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// The one place where card pieces are made, recycled and destroyed. Holders ask it for a piece showing a
/// card and hand the piece back once when done; a retired piece stays hidden under "Pool" until the
/// pool's step of the next frame, then its piece and its tile go back to their free stacks (up to
/// <see cref="MaxPoolSize"/> pieces, tiles per card type) for the next card. Commanders get tiles of their
/// own, made fresh and destroyed with their piece. Every piece made or retired is announced on the
/// board-event bus. A scene singleton; the start-up asks it to load its templates once.
/// </summary>
public sealed partial class TokenPool : SingletonComponent<TokenPool>
{
    public delegate void OnLoadComplete();

    public const int TOKEN_LAYER = 8;

    /// <summary>
    /// Limits the free pieces kept by Recycle; zero or less means no limit. With 50 already free,
    /// the next retired piece is destroyed together with its tile.
    /// </summary>
    public int MaxPoolSize = 50;
    public string baseTokenBlueprintName = "BaseTokenPrefab";
    public string tileSuffixName = "Tile";
    public string playerCommanderTileName = "PlayerCommanderTile";
    public string opponentCommanderTileName = "OpponentCommanderTile";
    public string tokenDissolveName = "TokenDissolve";
    public Vector3 stagingPosition = new(1000f, 1000f, 1000f);

    private readonly Stack<TokenView> tokenPool = new();
    /// <summary>
    /// One stack per card type, indexed by the type's number, so an index must be checked against
    /// NumTileTypes first.
    /// </summary>
    private readonly Stack<TileView>[] tilePools = NewTileStacks();
    private readonly List<TokenView?> destroyedQueue = new();
    /// <summary>
    /// Scratch list for Tick, kept as a field to avoid an allocation per frame and empty again when
    /// Tick ends.
    /// </summary>
    private readonly List<TokenView?> destroyed = new();
    /// <summary>
    /// Pieces made with an override tile name. Recycle destroys these instead of stacking them, so
    /// a commander tile never reaches the stacks of ordinary tiles.
    /// </summary>
    private readonly List<TokenView> customTokens = new();
    private readonly List<TokenView> activeTokens = new();
    private readonly TokenView.OnTokenReady placeWhenReady;
    private readonly TokenDissolveView.OnCompleteDelegate dissolveComplete;
    private uint frame;
    private Node? poolParent;
    private Node? stagingParent;
    private Node? activeParent;

    public TokenPool()
    {
        // Both delegates are created once and reused, since converting an instance method at each
        // call would allocate a new one.
        placeWhenReady = OnStagedTokenReady;
        dissolveComplete = OnDissolveComplete;
    }

    public uint Frame => frame;
    public Node? PoolParent => poolParent;
    public Node? StagingParent => stagingParent;
    public Node? ActiveParent => activeParent;
    public int FreeTokenCount => tokenPool.Count;

    public int FreeTileCount(CardType type) => (int)type is >= 0 and < NumTileTypes ? tilePools[(int)type].Count : 0;

    /// <summary>
    /// False for a piece that is retired but still queued; it becomes true when Recycle has pushed
    /// it.
    /// </summary>
    public bool IsFree(TokenView token) => tokenPool.Contains(token);

    public bool IsFree(TileView tile) => Array.Exists(tilePools, stack => stack.Contains(tile));

    protected override void OnCreate()
    {
        base.OnCreate();
        GameDebug.Info("{0}: TokenPool OnCreate", Node.Name);
        poolParent = Child("Pool");
        stagingParent = Child("Staging");
        activeParent = Child("Active");
        stagingParent.Transform.Position = stagingPosition;
        // Gives the UI a way to clear the board without a reference to the pool; OnRemove takes
        // the hook away again.
        UIServices.DestroyAllTokens = DestroyAllTokens;
    }

    protected override void OnRemove()
    {
        GameDebug.Info("TokenPool Destroyed");
        // The lists are simply emptied: no piece is retired one by one and no destruction event is
        // posted.
        activeTokens.Clear();
        tokenPool.Clear();
        destroyedQueue.Clear();
        destroyed.Clear();
        customTokens.Clear();
        UnloadTokens();
        UIServices.DestroyAllTokens = null;
    }

    /// <summary>A piece for a card with the tile of the card's type; with a ready callback it waits off screen until ready.</summary>
    public TokenView? CreateToken(Card? card, TokenView.OnTokenReady? onReady) => Create(card, null, onReady);

    public TokenView? CreatePlayerCommanderToken(Card? card) => Create(card, playerCommanderTileName, null);

    public TokenView? CreateOpponentCommanderToken(Card? card) => Create(card, opponentCommanderTileName, null);

    /// <summary>Retires a piece: hidden under "Pool" until the next frame's step recycles it. A second retirement is refused.</summary>
    public void DestroyToken(TokenView? token)
    {
        if (token is null)
            return;
        var card = token.GetCard();
        // The flag is set on retirement and cleared when GetToken hands the piece out again. The
        // list test also refuses a piece that is not currently handed out by this pool.
        if (token.IsRetired || !activeTokens.Contains(token))
        {
            GameDebug.Error("Destroy Token: Card {0}:{1} is retired already; the second retirement is refused",
                card?.instanceId, card?.activeData?.owner);
            return;
        }
        GameDebug.Trace("Destroy Token: Card {0}:{1}", card?.instanceId, card?.activeData?.owner);
        activeTokens.Remove(token);
        token.IsRetired = true;
        token.Node.SetActive(false);
        // The world pose is kept, so the retired piece stays where it was last seen instead of
        // jumping with its new parent.
        ParentKeepingWorld(token.Node, poolParent);
        // Tick recycles when this number is below the counter. Retired at frame 10, the piece gets
        // 11; the step that makes the counter 11 keeps it, and the one that makes it 12 recycles
        // it.
        token.DestroyedFrame = frame + 1;
        destroyedQueue.Add(token);
        // Posted last, so listeners find the piece already hidden, flagged and out of
        // activeTokens, but with its card not yet reset.
        EventManager.Instance.Post(new TokenDestructionEvent(token));
    }

    public void DestroyToken(Node? node) => DestroyToken(node?.GetComponent<TokenView>());

    /// <summary>Plays the burn-out over a piece and retires it when the burn-out ends.</summary>
    public void DissolveToken(TokenView? token)
    {
        if (token is null || World is not { } world)
            return;
        if (tokenDissolveBlueprint is null)
        {
            GameDebug.Error("Dissolve Token: no dissolve template is loaded; the piece is retired at once");
            DestroyToken(token);
            return;
        }
        var effect = world.Instantiate(tokenDissolveBlueprint, scene: Node.Scene);
        if (effect.GetComponentInChildren<TokenDissolveView>(includeInactive: true) is not { } view)
        {
            GameDebug.Error("Dissolve Token: the dissolve template has no TokenDissolveView; the piece is retired at once");
            world.Destroy(effect);
            DestroyToken(token);
            return;
        }
        // The piece stays in activeTokens during the burn-out; OnDissolveComplete retires it.
        view.SetToken(token, dissolveComplete);
    }

    public void DestroyAllTokens()
    {
        if (activeTokens.Count == 0)
            return;
        // Iterates over a copy, because DestroyToken removes from activeTokens and would break a
        // foreach over the list itself.
        foreach (var token in activeTokens.ToArray())
            DestroyToken(token);
        activeTokens.Clear();
    }

    /// <summary>
    /// Returns the live list, not a copy. Creating or retiring a piece inside a foreach over it
    /// makes the loop throw, so copy it first.
    /// </summary>
    public List<TokenView> GetActiveTokens() => activeTokens;

    /// <summary>Some shown piece is moving or waiting for its tile: the board counts as busy.</summary>
    public bool HasActiveAnimatingTokens()
    {
        for (var i = 0; i < activeTokens.Count; i++)
        {
            var token = activeTokens[i];
            if (token.Alive() && token.Node.ActiveInHierarchy && token.IsAnimating)
                return true;
        }
        return false;
    }

    public void DebugOutAnimatingTokens(StringBuilder? text)
    {
        if (text is null)
            return;
        text.Append("Animating Tokens:\n");
        foreach (var token in activeTokens)
        {
            if (token.Alive() && token.Node.ActiveInHierarchy && token.IsAnimating)
                text.AppendFormat("  {0}\n", token.Node.Name);
        }
    }

    /// <summary>
    /// True from the moment of retirement, as DestroyToken reparents at once, whereas IsFree waits
    /// for the recycling step.
    /// </summary>
    public bool IsPooled(TokenView? token) => token is not null && poolParent is not null && ReferenceEquals(token.Node.Parent, poolParent);

    protected override void Tick()
    {
        frame++;
        // Due entries are collected first and removed in a second loop, so that removal does not
        // shift the indexes being walked. Null entries count as due and Recycle ignores them.
        for (var i = 0; i < destroyedQueue.Count; i++)
        {
            var token = destroyedQueue[i];
            if (token is null || token.DestroyedFrame < frame)
                destroyed.Add(token);
        }
        for (var i = 0; i < destroyed.Count; i++)
        {
            destroyedQueue.Remove(destroyed[i]);
            Recycle(destroyed[i]);
        }
        destroyed.Clear();
    }

    private TokenView? Create(Card? card, string? overrideName, TokenView.OnTokenReady? onReady)
    {
        if (card is null)
            return null;
        // GetToken and GetTile use the templates without null checks of their own, so this test
        // has to come before them.
        if (!IsLoaded)
        {
            GameDebug.Error("Create Token: Card {0}:{1} is asked for before the piece templates have loaded; no piece is made",
                card.instanceId, card.activeData?.owner);
            return null;
        }
        GameDebug.Trace("Create Token: Card {0}:{1}", card.instanceId, card.activeData?.owner);
        if (GetToken(card, overrideName) is not { } token)
            return null;
        token.SetDocked(true);
        activeTokens.Add(token);
        if (!string.IsNullOrEmpty(overrideName))
            customTokens.Add(token);
        // Listeners get the piece while it is still under the active node; a move to staging
        // follows only afterwards.
        EventManager.Instance.Post(new TokenCreationEvent(token));
        if (onReady is not null)
        {
            token.Node.SetParent(stagingParent);
            // The pool's handler is set before the holder's, so the piece is back at the origin
            // when the holder's callback places it.
            token.SetOnReady(placeWhenReady);
            token.SetOnReady(onReady);
        }
        return token;
    }

    private TokenView? GetToken(Card card, string? overrideName)
    {
        TokenView? token = null;
        while (token is null && tokenPool.Count > 0)
        {
            // A stacked piece may have been destroyed meanwhile; dead ones are dropped until a
            // live one turns up or the stack is empty.
            var free = tokenPool.Pop();
            if (free.Alive())
                token = free;
        }
        if (token is null)
        {
            var node = World!.Instantiate(baseTokenBlueprint!, activeParent);
            token = node.GetComponent<TokenView>();
            if (token is null)
            {
                GameDebug.Error("Create Token: the piece template {0} has no TokenView", baseTokenBlueprintName);
                World!.Destroy(node);
                return null;
            }
        }
        token.Node.SetActive(true);
        token.Node.SetParent(activeParent);
        Place(token.Node);
        // The tile is attached before Init runs. A card without a usable tile still gets a piece,
        // only with no tile under it.
        if (GetTile(card, overrideName) is { } tile)
            tile.Node.SetParent(token.Node);
        token.Init(card, true);
        token.IsRetired = false;
        // Goes up at each handout, so two uses of the same recycled piece can be told apart.
        token.Generation++;
        var template = card.GetTemplate();
        // Card instance 12 of owner 1 gives Token.12.p1 followed by a dot and the card name, or
        // just Token.12.p1 without a template. A missing owner counts as 0.
        token.Node.Name = template is not null
            ? $"Token.{card.instanceId}.p{card.activeData?.owner ?? 0}.{token.GetCardName()}"
            : $"Token.{card.instanceId}.p{card.activeData?.owner ?? 0}";
        return token;
    }

    private TileView? GetTile(Card card, string? overrideName)
    {
        if (card.templateId == 0 || card.GetTemplate() is not { } template)
            return null;
        Node? blueprint = null;
        if (!string.IsNullOrEmpty(overrideName))
        {
            if (overrideName == playerCommanderTileName)
                blueprint = playerCommanderBlueprint;
            else if (overrideName == opponentCommanderTileName)
                blueprint = opponentCommanderBlueprint;
        }
        TileView? tile = null;
        // An override template skips the stacks, so its tile is always new. If the name matches
        // neither commander or that template is null, the card type's tile is used.
        if (blueprint is null)
        {
            var type = (int)template.type;
            if (type is < 0 or >= NumTileTypes)
            {
                GameDebug.Error("Create Token: no tile for card type {0}", template.type);
                return null;
            }
            while (tile is null && tilePools[type].Count > 0)
            {
                var free = tilePools[type].Pop();
                if (free.Alive())
                    tile = free;
            }
            // Set even when a stacked tile was found, but used only if a new one must be made.
            blueprint = tileBlueprints[type];
        }
        if (tile is null)
        {
            var node = World!.Instantiate(blueprint!, activeParent);
            tile = node.GetComponent<TileView>();
            if (tile is null)
            {
                GameDebug.Error("Create Token: the tile template {0} has no TileView", blueprint?.Name);
                World!.Destroy(node);
                return null;
            }
        }
        Place(tile.Node);
        tile.IsRetired = false;
        tile.Node.SetActive(true);
        return tile;
    }

    private void Recycle(TokenView? token)
    {
        // The stack test keeps a piece from being pushed twice and later handed to two holders.
        if (token is null || tokenPool.Contains(token) || !token.Alive())
            return;
        if (customTokens.Remove(token))
        {
            World?.Destroy(token.Node);
            return;
        }
        if (MaxPoolSize <= 0 || tokenPool.Count < MaxPoolSize)
        {
            // The tile is read and detached before the piece is reset, because it goes back on its
            // own to the stack of its type and may next serve another piece.
            var tile = token.GetTileView();
            token.SetTileView(null);
            ReturnToken(token);
            ReturnTile(tile);
            return;
        }
        World?.Destroy(token.Node);
    }

    private void ReturnToken(TokenView token)
    {
        // Release events run before Reset, while the piece still has its state.
        token.InvokeReleaseEvents();
        token.Reset();
        tokenPool.Push(token);
    }

    private void ReturnTile(TileView? tile)
    {
        if (tile is null)
            return;
        // The type is read before Reset, as it chooses the stack. A type outside the range has no
        // stack, so that tile is destroyed.
        var type = (int)tile.GetCardType();
        tile.IsRetired = true;
        tile.Node.SetActive(false);
        ParentKeepingWorld(tile.Node, poolParent);
        tile.Reset();
        if (type is >= 0 and < NumTileTypes)
            tilePools[type].Push(tile);
        else
            World?.Destroy(tile.Node);
    }

    /// <summary>The pool's handler runs before the holder's: the piece leaves the staging node for the active one, at the origin.</summary>
    private void OnStagedTokenReady(TokenView token)
    {
        // A piece retired while waiting must stay under the pool node; moving it would put a
        // hidden, queued piece among the active ones.
        if (token.IsRetired)
            return;
        token.Node.SetParent(activeParent);
        Place(token.Node);
    }

    private void OnDissolveComplete(TokenDissolveView view)
    {
        // If the piece was retired during the burn-out, DestroyToken logs and refuses it, and the
        // effect is still removed.
        DestroyToken(view.Token);
        World?.Destroy(view.Node.Root);
    }

    private Node Child(string name)
    {
        var child = new Node(name);
        child.SetParent(Node);
        return child;
    }

    private static void Place(Node node)
    {
        // Position and rotation are world values, so callers reparent the piece first; the scale
        // is relative to the parent.
        node.Transform.Position = Vector3.Zero;
        node.Transform.Rotation = Quaternion.Identity;
        node.Transform.LocalScale = Vector3.One;
    }

    private static void ParentKeepingWorld(Node node, Node? parent)
    {
        // The pose is read before the parent changes and written back afterwards. Scale is not
        // restored.
        var position = node.Transform.Position;
        var rotation = node.Transform.Rotation;
        node.SetParent(parent);
        node.Transform.Position = position;
        node.Transform.Rotation = rotation;
    }

    private static Stack<TileView>[] NewTileStacks()
    {
        // A new array holds only nulls, so each slot needs its own stack. The method is static
        // because a field initializer calls it.
        var stacks = new Stack<TileView>[NumTileTypes];
        for (var i = 0; i < stacks.Length; i++)
            stacks[i] = new Stack<TileView>();
        return stacks;
    }
}
