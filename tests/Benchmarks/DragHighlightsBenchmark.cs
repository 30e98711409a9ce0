using CardClient.Battle;
using CardClient.Engine.Hosting;
using CardClient.Pieces;

namespace CardClient.Benchmarks;

/// <summary>
/// Working out what a picked-up card lights, on the battle sample's board: for each hand card the deploy
/// targets, for each own unit the move and attack targets, as a drag begins. One sample is one card's
/// highlights, the cards taken in turn.
/// </summary>
public sealed class DragHighlightsBenchmark : IBenchmark
{
    public string Name => "drag-highlights";

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(inMemoryStore: true) { Draw = false };
        ClientBoot.Start(host.Runtime, BattleScreen.ScreenName);
        GameUI? screen = null;
        host.RunUntil(() => (screen = host.World.FindComponent<GameUI>()) is { IsBoardBuilt: true } && !screen.IsGameBoardBusy(), 1200);
        if (screen is not { IsBoardBuilt: true })
        {
            Console.WriteLine("the battle sample's board was not built");
            return 1;
        }
        var hand = screen.PlayerHands!.LocalHand.Hand.ToArray();
        var units = screen.GameField!.LocalField.Slots.Where(p => p is not null).Cast<TokenView>().ToArray();
        var next = 0;
        void Step()
        {
            var i = next++ % (hand.Length + units.Length);
            if (i < hand.Length)
            {
                screen.TrySelectPlayersHand(hand[i].Node);
                screen.HighlightDeployTargets();
            }
            else
            {
                var unit = units[i - hand.Length];
                screen.SetSelectedTile(unit, unit.GetTileView()!.Node);
            }
            screen.ResetAllFieldHighlights();
            screen.UnselectObject();
        }
        Measure.WarmUp(Step, 2.0);
        var samples = Measure.Samples(Step, 4000);
        Measure.Report($"one card's drag highlights ({hand.Length} hand cards, {units.Length} units, with the reset after)", samples);
        return 0;
    }
}
