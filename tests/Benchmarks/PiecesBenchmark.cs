using System.Numerics;
using CardClient.Battle;
using CardClient.Engine.Hosting;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Benchmarks;

/// <summary>
/// A headless frame of card pieces on screen, drawn: the cards sample's 14 pieces plus more from the
/// shipped rule set up to 60 (default), half docked and half standing deployed on the board, a third of
/// them sliding back and forth all the time and a tile clip triggered on another every few frames.
/// Arguments: the number of pieces; "--idle" times the same pieces standing still; "--no-draw" times the frame without drawing.
/// </summary>
public sealed class PiecesBenchmark : IBenchmark
{
    private static readonly int[] Cards = { 200, 201, 202, 203, 210, 211, 212, 220, 221, 222, 300, 301, 310, 600 };

    public string Name => "pieces";

    public int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 60;
        using var host = new HeadlessHost(inMemoryStore: true) { Draw = !args.Contains("--no-draw") };
        ClientBoot.Start(host.Runtime, CardsScreen.ScreenName);
        host.RunUntil(() => TokenPool.Instance is { IsLoaded: true } p && p.GetActiveTokens().Count == 14, 300);
        var pool = TokenPool.Instance!;
        var path = Path.Combine(AppContext.BaseDirectory, "SampleBundles", CardsScreen.RulesetFile);
        var rules = JsonMapper.Read<Ruleset>(File.ReadAllText(path))!.cardsRuleset!;
        for (var i = pool.GetActiveTokens().Count; i < count; i++)
        {
            var card = rules.GetCardTemplate(Cards[i % Cards.Length], 1)!.GenerateCard(rules)!;
            card.Setup();
            card.instanceId = 100 + i;
            var docked = i % 2 == 0;
            pool.CreateToken(card, piece =>
            {
                piece.SetPosition(new Vector3((i % 10 - 4.5f) * 1.3f, (i / 10 - 3f) * 1.1f, 0f));
                if (docked)
                    return;
                piece.SetDocked(false);
                piece.SetDeployed(true);
                piece.RefreshUI(false, false);
            });
        }
        host.RunUntil(() => pool.GetActiveTokens().Count == count && pool.GetActiveTokens().All(t => t.IsReady), 600);
        var pieces = pool.GetActiveTokens().ToArray();
        var frame = 0;
        var idle = args.Contains("--idle");
        void Step()
        {
            frame++;
            if (idle)
            {
                host.Step();
                return;
            }
            for (var i = 0; i < pieces.Length; i += 3)
            {
                var piece = pieces[i];
                if (!piece.Sliding)
                    piece.SlideTokenToPosition(piece.Transform.Position + new Vector3(frame % 2 == 0 ? 0.2f : -0.2f, 0f, 0f), null, false, null);
            }
            if (frame % 5 == 0 && pieces[(frame / 5) % pieces.Length] is { IsDocked: false } onBoard)
                onBoard.StartAnimRequest("Hit");
            host.Step();
        }
        Measure.WarmUp(Step, 2.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var samples = Measure.Samples(Step, 2000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Measure.Report($"frame, {pieces.Length} pieces ({pieces.Count(p => p.IsDocked)} docked, {host.Renderer.Scene.DrawCount} draws)", samples);
        Console.WriteLine($"allocated per frame once warm: {allocated / 2000.0:F1} bytes");
        return 0;
    }
}
