using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Fx;
using CardClient.Hangar;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Tests.Pieces;

namespace CardClient.Tests.Hangar;

/// <summary>
/// The hangar's widgets on their shipped templates (the bundle "scenes") with the shipped card pieces: a
/// loaded pool, and builders for owned copies and collection stacks.
/// </summary>
public abstract class HangarWidgetTest : PieceTest
{
    private readonly AssetBundle _scenes;
    private int _nextCopy = 1000;

    protected HangarWidgetTest()
    {
        _scenes = SampleBundle.Open(Host.Runtime, "scenes") ?? throw new InvalidOperationException("No sample bundle scenes");
        Pool = StartPool();
    }

    protected TokenPool Pool { get; }

    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    protected Template HangarTemplate(string name) =>
        _scenes.LoadAsset(name) as Template ?? throw new InvalidOperationException($"No template {name} in the bundle scenes");

    /// <summary>An owned copy of a card of the shipped rule set.</summary>
    protected Card Copy(int templateId, int rank = 1, int xp = 0, ePvECardState state = ePvECardState.None)
    {
        var card = NewCard(templateId);
        card.instanceId = _nextCopy++;
        card.rank = (sbyte)rank;
        card.xp = xp;
        if (state != ePvECardState.None)
            card.availability = new CardAvailability { PvECardState = state };
        return card;
    }

    /// <summary>A stack from the shipped template holding the copies, added in order.</summary>
    protected StackedCards Stack(string name, params Card[] copies) => Stack(name, new Color(0.8f, 0.85f, 0.95f, 0.9f), copies);

    protected StackedCards Stack(string name, Color tint, params Card[] copies)
    {
        var stack = HangarTemplate("HangarStack").Instantiate(Host.World, Scene.CreateNode("Stacks")).GetComponent<StackedCards>()!;
        Host.RunFrames(1);
        stack.Init(name, tint);
        foreach (var copy in copies)
            stack.AddCard(copy);
        return stack;
    }

    protected static Node Container(StackedCards stack) => stack.CardContainer!;

    /// <summary>What the container holds, front first: "piece:instance id" or "mock:instance id".</summary>
    protected static string[] Fan(StackedCards stack) =>
        Container(stack).Children.Select(c => c.GetComponent<TokenView>() is { } piece
            ? "piece:" + piece.GetCard()!.instanceId
            : "mock:" + c.GetComponent<StackedMockCard>()!.CardData!.instanceId).ToArray();
}
