using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Pieces;

// The eleven templates of the pool: the base piece, one tile per card type, the two commander tiles and the
// dissolve effect. The load ends once every one has answered: the waiting callbacks then run once, whether
// all arrived or not (a failure is logged, IsLoaded stays false and no piece can be made), so that no
// holder waits for ever.
public sealed partial class TokenPool
{
    private const int NumTileTypes = (int)CardType.NumTypes;

    private Node? baseTokenBlueprint;
    private Node?[] tileBlueprints = new Node?[NumTileTypes];
    private Node? playerCommanderBlueprint;
    private Node? opponentCommanderBlueprint;
    private Node? tokenDissolveBlueprint;
    private readonly List<ContentRequest> templateRequests = new();
    private int unanswered;
    private OnLoadComplete? onLoadComplete;

    /// <summary>All eleven templates have arrived.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Every template asked for has answered, with or without it.</summary>
    public bool IsLoadFinished => templateRequests.Count > 0 && unanswered == 0;

    public void AddLoadComplete(OnLoadComplete callback)
    {
        if (IsLoadFinished)
            callback();
        else
            onLoadComplete += callback;
    }

    /// <summary>Asks for the templates; a second call asks again for whatever has not arrived.</summary>
    public void LoadTokens()
    {
        UnloadTokens();
        tileBlueprints = new Node?[NumTileTypes];
        unanswered = 4 + NumTileTypes;
        Request(baseTokenBlueprintName, "base piece", t => baseTokenBlueprint = t);
        for (var i = 0; i < NumTileTypes; i++)
        {
            var slot = i;
            Request(EnumUtility<CardType>.ToString((CardType)i) + tileSuffixName, "card tile", t => tileBlueprints[slot] = t);
        }
        Request(playerCommanderTileName, "player commander tile", t => playerCommanderBlueprint = t);
        Request(opponentCommanderTileName, "opponent commander tile", t => opponentCommanderBlueprint = t);
        Request(tokenDissolveName, "dissolve effect", t => tokenDissolveBlueprint = t);
    }

    /// <summary>Gives back every template held and withdraws the requests still pending.</summary>
    public void UnloadTokens()
    {
        foreach (var request in templateRequests)
            request.Release();
        templateRequests.Clear();
        baseTokenBlueprint = null;
        Array.Clear(tileBlueprints);
        playerCommanderBlueprint = null;
        opponentCommanderBlueprint = null;
        tokenDissolveBlueprint = null;
        IsLoaded = false;
        unanswered = 0;
    }

    private void Request(string name, string what, Action<Node> keep)
    {
        var request = new ContentRequest(asset =>
        {
            if (NodeTemplates.Of(asset) is { } template)
                keep(template);
            else
                GameDebug.Error("TokenPool: the {0} template {1} failed to load", what, name);
            Answered();
        });
        templateRequests.Add(request);
        request.Load(name);
    }

    private void Answered()
    {
        unanswered--;
        IsLoaded = baseTokenBlueprint is not null && playerCommanderBlueprint is not null && opponentCommanderBlueprint is not null
            && tokenDissolveBlueprint is not null && Array.TrueForAll(tileBlueprints, t => t is not null);
        if (unanswered > 0)
            return;
        if (!IsLoaded)
            GameDebug.Error("TokenPool: not every piece template loaded; no piece can be made");
        var waiting = onLoadComplete;
        onLoadComplete = null;
        waiting?.Invoke();
    }
}
