using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CardClient.Launch;
using CardClient.Tests.Launch;
using Xunit.Abstractions;

namespace CardClient.Tests.FirstHour;

/// <summary>
/// A new player's first hour with the real client program in a window of the display, on a fresh data
/// folder, played by pointer and keys only and read from the UI tree, the pieces and the window's
/// pictures; then the client started again on the same folder. Runs with CARDCLIENT_FIRST_HOUR=1 (it
/// takes minutes); each step records the client's CPU time per frame and its working set, and a failing
/// step is named with the picture of the window at that moment kept beside the report.
/// </summary>
public sealed class FirstHourRoadTests : IDisposable
{
    public const string Switch = "CARDCLIENT_FIRST_HOUR";

    /// <summary>Where the run's report and pictures go (kept); a fresh temporary folder when unset.</summary>
    public const string OutputSwitch = "CARDCLIENT_FIRST_HOUR_OUT";

    private const string CallSign = "Vexa";

    private const string Picker = "AccountProfileCustomizer(Clone)/Panel/CallsignInput";

    // The mission stages run this many times faster on the road's server, so a five-minute stage ends within the hour.
    private const string MissionTimeScale = "600";

    private static readonly TimeSpan ScreenBound = TimeSpan.FromSeconds(90);

    private readonly ITestOutputHelper _output;
    private readonly string _folder;
    private readonly string _data;
    private readonly RoadRecord _record = new();
    private WindowedClient? _client;
    private Process? _server;
    private string _stepName = "start";

    public FirstHourRoadTests(ITestOutputHelper output)
    {
        _output = output;
        _folder = Environment.GetEnvironmentVariable(OutputSwitch) is { Length: > 0 } chosen
            ? Path.GetFullPath(chosen)
            : Path.Combine(Path.GetTempPath(), "cardclient-first-hour-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(_folder);
        _data = Path.Combine(_folder, "data");
    }

    private WindowedClient Client => _client ?? throw new InvalidOperationException("no client is running");

    [SkippableFact]
    public void A_new_players_first_hour_in_the_window_and_the_next_start_keeps_what_it_won()
    {
        Skip.IfNot(Environment.GetEnvironmentVariable(Switch) == "1", $"the first hour runs with {Switch}=1");
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var (address, program) = BuiltClient.Copy(_folder);
        var clock = Stopwatch.StartNew();
        try
        {
            // The first start: the server a player's client starts beside it, here with the mission clock moved on faster.
            StartServer(program, address);
            _client = WindowedClient.Start(program, _data);
            Step("start-up to the first match", () => ClickWhenReady(Play, TimeSpan.FromSeconds(180)));
            Step("the first match, as the guide leads", PlayFirstMatch);
            Step("call-sign picker", PickCallSign);
            Step("main menu", () => AwaitMenu());
            var tokens = Step("store: buy a booster pack with tokens", BuyBoosterPack);
            _output.WriteLine($"tokens in the store: {tokens.Before} before the pack, {tokens.After} after");
            var before = Step("hangar: open a pack", () => VisitHangar(openPacks: true));
            Step("battle against the stand-in", PlayMatch);
            if (ChatServerPresent())
                Step("chat", SendChatLine);
            else
                _output.WriteLine("no prosody on this machine: the chat step is left out");
            var after = Step("hangar after the match", () => VisitHangar(openPacks: false));
            Step("missions", RunFirstMission);
            // What the second start must show: the hangar once more when the missions gave the menu back.
            var last = MenuShown(Client.Tree()) ? Step("hangar after the mission", () => VisitHangar(openPacks: false)) : after;
            Step("quit", Quit);
            StopServer();

            // The second start on the same folder: the client starts its own server; the picker does not come back.
            _client = WindowedClient.Start(program, _data);
            Step("second start to the main menu", () => AwaitMenu(TimeSpan.FromSeconds(180), refusePicker: true));
            var kept = Step("hangar on the second start", () => VisitHangar(openPacks: false));
            _output.WriteLine($"holdings: first hangar {before}; after the match {after}; last {last}; on the second start {kept}");
            // The hangar's first screenful of the collection is not the same from one start to the next, so the
            // cards in view are recorded, not compared.
            Assert.Equal(last.Packs, kept.Packs);
            if (!ReferenceEquals(last, after))
                Assert.Equal(last.Currencies, kept.Currencies);
            Step("quit again", Quit);
        }
        finally
        {
            var report = _record.Report($"First hour, {clock.Elapsed.TotalMinutes:F1} min, step '{_stepName}' last", ErrorLines());
            File.WriteAllText(Path.Combine(_folder, "report.txt"), report);
            _output.WriteLine(report);
            _output.WriteLine($"report and pictures: {_folder}");
        }
    }

    /// <summary>Runs a step; its frames are recorded, and a failure names it and keeps the window's picture of that moment.</summary>
    private T Step<T>(string name, Func<T> act)
    {
        _stepName = name;
        var watch = Stopwatch.StartNew();
        T result;
        try
        {
            result = act();
        }
        catch (Exception e) when (e is not SkipException)
        {
            var picture = Path.Combine(_folder, "failed-" + FileName(name) + ".png");
            var tree = Path.Combine(_folder, "failed-" + FileName(name) + ".tree.txt");
            try
            {
                Client.Shot(picture);
                File.WriteAllLines(tree, Client.Tree().Select(n => $"{n.Path}\t{(n.Interactable ? "i" : "")}{(n.Reached ? "h" : "")}\t{n.Rect}\t{n.Text}"));
            }
            catch (Exception shot) when (shot is InvalidOperationException or TimeoutException or IOException)
            {
                picture = $"(no picture: {shot.Message})";
            }
            var log = _client is null ? string.Empty : string.Join("\n", _client.Log.TakeLast(40));
            throw new Xunit.Sdk.XunitException($"The road failed at step '{name}' after {watch.Elapsed.TotalSeconds:F0} s: {e.Message}\nThe window then: {picture}\nIts UI: {tree}\nThe client's last lines:\n{log}", e);
        }
        if (Client.Process.HasExited)
        {
            // The quit: the frames since the last step went with the process.
            _record.Add(new StepRecord(name, watch.Elapsed, new FrameStats(Array.Empty<double>(), 0, 0, 0)));
            return result;
        }
        _record.Add(new StepRecord(name, watch.Elapsed, Client.Stats()));
        Client.Shot(Path.Combine(_folder, $"{_record.Steps.Count:D2}-{FileName(name)}.png"));
        return result;
    }

    private void Step(string name, Action act) => Step(name, () =>
    {
        act();
        return 0;
    });

    private static string FileName(string name) => string.Concat(name.Select(c => char.IsLetterOrDigit(c) ? c : '-'));

    private void StartServer(string program, Uri address)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var server = BuiltClient.ServerAssembly(Path.GetDirectoryName(program)!);
        Directory.CreateDirectory(_data);
        foreach (var argument in new[] { "exec", server, "--port", address.Port.ToString(CultureInfo.InvariantCulture), "--db", Path.Combine(_data, LocalServerProcess.WorldFileName),
                     "--stop-on-input-end", "--mission-time-scale", MissionTimeScale })
            start.ArgumentList.Add(argument);
        _server = Process.Start(start)!;
        _server.OutputDataReceived += (_, _) => { };
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        Assert.True(LaunchFixtures.Eventually(() => LocalServerProbe.Answers(address), TimeSpan.FromSeconds(60)), "the road's local server answers");
    }

    private void StopServer()
    {
        if (_server is null)
            return;
        _server.StandardInput.Close();
        if (!_server.WaitForExit(TimeSpan.FromSeconds(30)))
            _server.Kill(entireProcessTree: true);
        _server.Dispose();
        _server = null;
    }

    // ---- reading the window ----

    private static UiNode? Find(IReadOnlyList<UiNode> tree, string pathEnd) =>
        tree.FirstOrDefault(n => n.Path.EndsWith(pathEnd, StringComparison.Ordinal));

    private static string? TextOf(IReadOnlyList<UiNode> tree, string pathEnd) => Find(tree, pathEnd)?.Text;

    /// <summary>Reads the tree until the condition holds; the last tree read.</summary>
    private IReadOnlyList<UiNode> Await(string what, Func<IReadOnlyList<UiNode>, bool> condition, TimeSpan? bound = null)
    {
        var watch = Stopwatch.StartNew();
        var limit = bound ?? ScreenBound;
        while (true)
        {
            var tree = Client.Tree();
            if (condition(tree))
                return tree;
            if (watch.Elapsed > limit)
                throw new TimeoutException($"{what} did not show within {limit.TotalSeconds:F0} s");
            Client.Wait(15);
        }
    }

    private UiNode AwaitClickable(string pathEnd, TimeSpan? bound = null) =>
        Find(Await($"a usable '{pathEnd}'", t => Find(t, pathEnd) is { Clickable: true }, bound), pathEnd)!;

    /// <summary>Clicks the control once it is usable and has kept still for a moment, as a player's eye and hand take it.</summary>
    private void ClickWhenReady(string pathEnd, TimeSpan? bound = null)
    {
        var seen = AwaitClickable(pathEnd, bound);
        for (var look = 0; look < 20; look++)
        {
            Client.Wait(12);
            var now = AwaitClickable(pathEnd, bound);
            if (now.Rect == seen.Rect)
                break;
            seen = now;
        }
        Client.Click(seen.Center);
    }

    /// <summary>The advisor's tips that hold the screen: each one is read and tapped on, until the screen is free.</summary>
    private void ReadTips(int most = 12)
    {
        for (var i = 0; i < most; i++)
        {
            var tree = Client.Tree();
            if (Find(tree, "/TutorialBlocker") is not { Reached: true } blocker)
                return;
            Client.Click(blocker.Center);
            Client.Wait(45);
        }
    }

    private IReadOnlyList<UiNode> AwaitMenu(TimeSpan? bound = null, bool refusePicker = false) => Await("the main menu with the player's call sign", tree =>
    {
        if (refusePicker && Find(tree, "AccountProfileCustomizer(Clone)/Panel/CallsignInput") is not null)
            throw new InvalidOperationException("the call-sign picker shows again on a later start");
        if (refusePicker && Find(tree, Play) is not null)
            throw new InvalidOperationException("the first match shows again on a later start");
        return MenuShown(tree);
    }, bound);

    // ---- the road's stages ----

    private const string Play = "PlaySimulationScreen/PlayButton";

    // The guide's arrow: its node stands at the lit card, its head over the place the card goes.
    private const string Arrow = "TutorialArrow";
    private const string ArrowHead = "TutorialArrowEndMesh";

    /// <summary>The arrow's two ends in the window, once it has kept still for a moment; null while no arrow shows.</summary>
    private (Vector2 From, Vector2 To)? ArrowShown()
    {
        (Vector2, Vector2)? Read()
        {
            var found = Client.Find(Arrow, ArrowHead);
            var from = found.FirstOrDefault(f => f.Name == Arrow);
            var to = found.FirstOrDefault(f => f.Name == ArrowHead);
            return from is null || to is null ? null : (from.At, to.At);
        }
        var seen = Read();
        for (var look = 0; seen is not null && look < 20; look++)
        {
            Client.Wait(10);
            var now = Read();
            if (now == seen)
                break;
            seen = now;
        }
        return seen;
    }

    // The first match's hand cards stand below this line, its board above.
    private const float HandCardsBelow = 500f;

    // The head stands a little above the place it points at: the drop goes at the head, else a little below it.
    private static readonly float[] BelowHead = { 0f, 24f, 40f, 12f, 56f };

    /// <summary>
    /// The first match, played as the guide leads: each time the arrow shows, its lit card is carried from the
    /// arrow's start to its head (a card of the hand lifted straight up first); End Turn when it is offered;
    /// the advisor's tips are read as they come; Continue on the end screen.
    /// </summary>
    private void PlayFirstMatch()
    {
        var watch = Stopwatch.StartNew();
        var moves = 0;
        var tips = new List<string>();
        while (true)
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(8))
                throw new TimeoutException($"the first match did not end within 8 minutes ({moves} guided moves; the last tip: '{tips.LastOrDefault()}')");
            var tree = Client.Tree();
            if (TextOf(tree, "Canvas/TalkBubble/Label") is { Length: > 0 } tip && tips.LastOrDefault() != tip)
                tips.Add(tip);
            if (Find(tree, "EndOfMatchScreen/Canvas/ContinueButton") is { Clickable: true })
            {
                Assert.Equal("VICTORY", TextOf(tree, "EndOfMatchScreen/Canvas/Victory/Label"));
                ClickWhenReady("EndOfMatchScreen/Canvas/ContinueButton");
                break;
            }
            if (ArrowShown() is { } arrow)
            {
                FollowArrow(arrow, tips.LastOrDefault());
                moves++;
                continue;
            }
            if (Find(tree, "FUE_GameUI(Clone)/Canvas/EndTurnButton") is { Clickable: true })
            {
                ClickWhenReady("FUE_GameUI(Clone)/Canvas/EndTurnButton");
                Client.Wait(30);
                continue;
            }
            Client.Wait(30);
        }
        _output.WriteLine($"the first match: {moves} guided moves in {watch.Elapsed.TotalSeconds:F0} s; the tips: {string.Join(" | ", tips)}");
        Assert.True(moves > 0, "the guide's arrow led the player's moves");
    }

    private void FollowArrow((Vector2 From, Vector2 To) arrow, string? tip)
    {
        foreach (var below in BelowHead)
        {
            var to = arrow.To + new Vector2(0, below);
            if (arrow.From.Y > HandCardsBelow)
                Client.Drag(arrow.From, arrow.From - new Vector2(0, 90), to);
            else
                Client.Drag(arrow.From, to);
            Client.Wait(30);
            if (ArrowShown() != arrow)
                return;
        }
        throw new InvalidOperationException($"the move the arrow shows from {arrow.From} to {arrow.To} was not taken (the tip: '{tip}')");
    }

    private void PickCallSign()
    {
        ClickWhenReady("Panel/CallsignInput");
        Client.Type(CallSign);
        ClickWhenReady("Panel/AvatarView/Avatar_avatar_03");
        ClickWhenReady("Panel/EnterButton");
    }

    /// <summary>A button of the menu, or the guide's copy of it where the guide holds the menu, as a player sees it lit.</summary>
    private void ClickMenu(string button)
    {
        // The menu takes no press while its intro plays: a press it let pass is made again, as a player would.
        for (var press = 0; press < 6; press++)
        {
            var tree = Await($"the menu's {button}", t => Find(t, "MainMenu/TutorialBlocker/" + button) is { Clickable: true } || Find(t, "MainMenu/" + button) is { Clickable: true });
            ClickWhenReady(Find(tree, "MainMenu/TutorialBlocker/" + button) is { Clickable: true } ? "MainMenu/TutorialBlocker/" + button : "MainMenu/" + button);
            if (LaunchFixtures.Eventually(() => !MenuShown(Client.Tree()), TimeSpan.FromSeconds(8)))
                return;
            _output.WriteLine($"the menu let a press of {button} pass; pressed again");
        }
        throw new InvalidOperationException($"the menu's {button} did not leave the menu");
    }

    private const string Store = "StoreUI/Canvas/";

    /// <summary>The store: a booster pack bought with tokens (its price clicked, BUY, the success), then back to the menu. The tokens before and after.</summary>
    private (int Before, int After) BuyBoosterPack()
    {
        ClickMenu("StoreButton");
        var tree = Await("the store's booster pack for tokens", t => TextOf(t, Store + "Header/Title") == "STORE"
                                                                      && t.Any(n => n.Path.EndsWith("/Name", StringComparison.Ordinal) && n.Text == "BOOSTER PACK")
                                                                      && TextOf(t, Store + "Header/Currencies/Tokens/Amount") is { Length: > 0 });
        var tokens = Amount(TextOf(tree, Store + "Header/Currencies/Tokens/Amount"));
        var offer = tree.First(n => n.Path.EndsWith("/Name", StringComparison.Ordinal) && n.Text == "BOOSTER PACK").Path[..^"/Name".Length];
        var price = Amount(TextOf(tree, offer + "/TokenButton/Price"));
        Assert.True(tokens >= price, $"a new player has the {price} tokens of a booster pack (has {tokens})");
        ClickWhenReady(offer + "/TokenButton");
        var question = Await("the question to buy", t => Find(t, Store + "ConfirmationDialog/Panel/ConfirmButton") is { Clickable: true });
        Assert.Equal("Do you want to buy 'Booster Pack'?", TextOf(question, Store + "ConfirmationDialog/Panel/ProductLabel"));
        ClickWhenReady(Store + "ConfirmationDialog/Panel/ConfirmButton");
        var done = Await("the purchase's answer", t => Find(t, Store + "PostPurchaseDialog/Panel/Buttons/CloseButton") is { Clickable: true });
        Assert.Equal("Purchase Succeeded", TextOf(done, Store + "PostPurchaseDialog/Panel/Header"));
        ClickWhenReady(Store + "PostPurchaseDialog/Panel/Buttons/CloseButton");
        var after = Await("the tokens paid", t => Find(t, Store + "PostPurchaseDialog") is null && Amount(TextOf(t, Store + "Header/Currencies/Tokens/Amount")) == tokens - price);
        ClickWhenReady(Store + "BackButton");
        AwaitMenu();
        return (tokens, Amount(TextOf(after, Store + "Header/Currencies/Tokens/Amount")));
    }

    private static int Amount(string? text) =>
        int.Parse((text ?? throw new InvalidOperationException("no amount shown")).Replace(",", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>What the hangar shows of the player's collection: the card pieces in view (not the whole collection), the counters, the unopened packs.</summary>
    public sealed record Holdings(IReadOnlyList<string> Cards, string Currencies, string Packs)
    {
        public override string ToString() => $"packs {Packs}, {Currencies}, cards in view: {string.Join(", ", Cards)}";
    }

    private const string Booster = "Hangar(Clone)/Canvas/OpenBoosterPopup";

    /// <summary>The hangar: its collection and counters read, a waiting pack opened (from the guide's highlighted button or the bar's), the dropships looked at.</summary>
    private Holdings VisitHangar(bool openPacks)
    {
        ClickMenu("HangarButton");
        var tree = Await("the hangar's collection", t => (Find(t, "Hangar(Clone)/Canvas/BottomBar/DropshipsButton") is { Clickable: true }
                                                          || Find(t, "Canvas/TutorialBlocker/BoosterPackButton") is { Clickable: true })
                                                         && TextOf(t, "Currencies/Credits/Amount") is { Length: > 0 });
        var packs = TextOf(tree, "BoosterPacksButton/BadgeCount") ?? "0";
        if (openPacks && packs != "0")
        {
            ClickWhenReady(Find(tree, "Canvas/TutorialBlocker/BoosterPackButton") is { Clickable: true } ? "Canvas/TutorialBlocker/BoosterPackButton" : "BottomBar/BoosterPacksButton");
            var pack = OpenPack();
            Await("the hangar after the pack", t => Find(t, "Hangar(Clone)/Canvas/BottomBar/DropshipsButton") is { Clickable: true });
            LookAtNewCard(pack);
            tree = Client.Tree();
        }
        var currencies = string.Join(" ", new[] { "Credits", "Tokens", "Supplies" }.Select(c => $"{c} {TextOf(tree, $"Currencies/{c}/Amount")}"));
        // The cards wholly in view: the carousel's edges show parts of cards that come and go with its rest.
        var cards = Client.Pieces().Where(p => p.Path.Contains("/CarouselRoot/Carousel/", StringComparison.Ordinal) && p.At.X is > 100 and < 1180)
            .Select(p => p.CardName).OfType<string>().Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(cards.Count > 0, "the hangar shows cards of the collection");

        ClickWhenReady("BottomBar/DropshipsButton");
        Await("the dropships", t => TextOf(t, "DropshipsPopup/Panel/Header") == "DROPSHIPS");
        ReadTips();
        ClickWhenReady("DropshipsPopup/Panel/CloseButton");
        ReadTips();
        ClickWhenReady("Hangar(Clone)/Canvas/TopBar/BackButton");
        AwaitMenu();
        return new Holdings(cards, currencies, TextOf(tree, "BoosterPacksButton/BadgeCount") ?? "0");
    }

    /// <summary>The pack's cards come out and turn; each is looked at in turn, then Continue files them into the collection.</summary>
    /// <summary>The pack's cards come out and turn; each is looked at in turn, then Continue files them into the collection. The names of its cards.</summary>
    private IReadOnlyList<string> OpenPack()
    {
        AwaitClickable(Booster + "/BottomPanel/ContinueButton", TimeSpan.FromSeconds(60));
        var cards = new HashSet<string>(StringComparer.Ordinal);
        void Look() => cards.UnionWith(Client.Pieces().Where(p => p.Path.Contains("/BoosterStage/", StringComparison.Ordinal)).Select(p => p.CardName).OfType<string>());
        Look();
        for (var i = 0; i < 6 && Find(Client.Tree(), Booster + "/BottomPanel/NextButton") is { Clickable: true }; i++)
        {
            ClickWhenReady(Booster + "/BottomPanel/NextButton");
            Client.Wait(60);
            Look();
        }
        _output.WriteLine($"the pack: {TextOf(Client.Tree(), Booster + "/BottomPanel/Position")}, cards {string.Join(", ", cards)}");
        Assert.NotEmpty(cards);
        ClickWhenReady(Booster + "/BottomPanel/ContinueButton");
        Await("the pack filed", t => Find(t, Booster + "/BottomPanel/ContinueButton") is null, TimeSpan.FromSeconds(30));
        return cards.ToList();
    }

    private const string Detail = "Hangar(Clone)/Canvas/DetailView/";

    /// <summary>A card of the pack tapped in the collection: its detail view (promotion track, actions, its copies), then BACK to the stacks.</summary>
    private void LookAtNewCard(IReadOnlyList<string> pack)
    {
        Client.Wait(60);
        var card = Client.Pieces().FirstOrDefault(p => p.Path.Contains("/CarouselRoot/Carousel/", StringComparison.Ordinal) && p.CardName is { } name && pack.Contains(name))
                   ?? throw new InvalidOperationException($"no card of the pack ({string.Join(", ", pack)}) is in view in the collection");
        Client.Click(card.At);
        var tree = Await($"the detail view of {card.CardName}", t => TextOf(t, Detail + "Panels/PromotionTrack/Title") == "PROMOTION TRACK"
                                                                      && TextOf(t, Detail + "Navigation/PositionLabel") is { Length: > 0 });
        var position = TextOf(tree, Detail + "Navigation/PositionLabel")!;
        Assert.StartsWith("1 of ", position, StringComparison.Ordinal);
        // Its actions: the retire buttons, or the dropship that holds it (then only the XP boost).
        Assert.True(Find(tree, Detail + "Panels/Actions/RetireForCreditsButton") is not null || TextOf(tree, Detail + "Panels/SlottedPanel/SlottedMessage") is { Length: > 0 },
            "the detail view offers the card's retirement or names the dropship that holds it");
        if (position != "1 of 1")
        {
            ClickWhenReady(Detail + "Navigation/NextButton");
            Await("the next copy", t => TextOf(t, Detail + "Navigation/PositionLabel") == "2" + position[1..]);
        }
        _output.WriteLine($"the detail view of {card.CardName}: {position} copies, {TextOf(tree, Detail + "Panels/SlottedPanel/SlottedMessage")}, {string.Join(" | ", tree.Where(n => n.Path.Contains("/RanksContainer/", StringComparison.Ordinal) && n.Path.EndsWith("/Header", StringComparison.Ordinal)).Select(n => n.Text.Replace("\n", " ", StringComparison.Ordinal)))}");
        ClickWhenReady("Hangar(Clone)/Canvas/TopBar/BackButton");
        Await("the collection again", t => Find(t, Detail + "Panels") is null && Find(t, "Hangar(Clone)/Canvas/BottomBar/DropshipsButton") is { Clickable: true });
    }

    private const string Dialog = "MatchPanels(Clone)/MulliganDialog/Canvas/ContinueButton";

    private const string EndTurn = "GameUI(Clone)/Canvas/EndTurnButton";

    // The player's own turns the road plays before it gives the match up from the commander menu.
    private const int TurnsBeforeSurrender = 6;

    private void PlayMatch()
    {
        ClickMenu("BattleButton");
        var redraw = AwaitClickable(Dialog, TimeSpan.FromSeconds(180));
        Client.Wait(60);
        // The redraw by clicks: one card of the starting hand is marked to swap, then the hand goes back.
        var hand = Cards(Client.Pieces()).Where(IsOwnCard).ToList();
        Assert.NotEmpty(hand);
        Client.Click(hand[0].At);
        Client.Wait(30);
        Client.Click(redraw.Center);

        var watch = Stopwatch.StartNew();
        var turns = 0;
        var played = 0;
        while (true)
        {
            var tree = Await("the player's turn or the match's end", t => Find(t, EndTurn) is { Clickable: true } || MatchEnded(t) || Notice(t) is not null, TimeSpan.FromSeconds(240));
            if (Notice(tree) is { } notice)
            {
                // A notice over the match (e.g. the match loaded again after a refused play): read, then closed.
                _output.WriteLine($"a notice in the match: {TextOf(tree, "Window/Panel/Title")}: {TextOf(tree, "Window/Panel/Body")}");
                Client.Click(notice.Center);
                Client.Wait(60);
                continue;
            }
            if (MatchEnded(tree))
                break;
            turns++;
            if (turns > TurnsBeforeSurrender)
            {
                Surrender();
                break;
            }
            Client.Wait(30);
            played += PlayTurn();
            if (!MatchEnded(Client.Tree()) && Notice(Client.Tree()) is null)
                ClickWhenReady(EndTurn);
        }
        _output.WriteLine($"the match: {turns} turns of the player, {played} plays taken, {watch.Elapsed.TotalSeconds:F0} s");
        Assert.True(played > 0, "the player's drags deployed, moved or attacked");
        ClickWhenReady("EndOfMatchScreen/Canvas/ContinueButton", TimeSpan.FromSeconds(120));
        AwaitMenu(TimeSpan.FromSeconds(120));
    }

    /// <summary>A popup's only button (a notice with nothing to choose), when one shows.</summary>
    private static UiNode? Notice(IReadOnlyList<UiNode> tree) =>
        tree.Any(n => n.Path.StartsWith("PopUpManager/", StringComparison.Ordinal) && n.Path.EndsWith("/Buttons/Button1", StringComparison.Ordinal))
            ? null
            : tree.FirstOrDefault(n => n.Clickable && n.Path.StartsWith("PopUpManager/", StringComparison.Ordinal) && n.Path.EndsWith("/Buttons/Button0", StringComparison.Ordinal));

    private void Surrender()
    {
        ClickWhenReady("HUDCanvas/CommanderMenuButton");
        ClickWhenReady("CommanderMenu/BackgroundTop/Surrender");
        // The question first: its Yes, read off the button's label.
        static UiNode? Yes(IReadOnlyList<UiNode> tree) => tree.FirstOrDefault(n => n.Text == "Yes" && n.Path.StartsWith("PopUpManager/", StringComparison.Ordinal));
        Await("the question to give up", t => Yes(t) is not null);
        Client.Wait(20);
        var yes = Yes(Client.Tree()) ?? throw new InvalidOperationException("the question to give up went away");
        Client.Click(yes.Center);
        Await("the end of the match", MatchEnded, TimeSpan.FromSeconds(120));
    }

    private static bool IsOwnCard(Piece p) =>
        p.Token is { } token && token.Contains(".p0.", StringComparison.Ordinal) && !token.Contains("Commander", StringComparison.Ordinal);

    /// <summary>One point of each card piece: the pieces' nodes (a card and its tile) come one a line.</summary>
    private static IEnumerable<Piece> Cards(IEnumerable<Piece> pieces) => pieces.Where(p => p.Token is not null).DistinctBy(p => p.Token);

    private static bool MatchEnded(IReadOnlyList<UiNode> tree) => tree.Any(n => n.Path.Contains("/EndOfMatchScreen/", StringComparison.Ordinal));

    // The hand lies along the bottom of the window, the player's field above it.
    private const float HandTop = 560f;

    /// <summary>The plays the client took, by its log.</summary>
    private int Plays() => Client.Log.Count(l => l.Contains("Queueing event ", StringComparison.Ordinal));

    // The lights the battle screen shows on the places a carried card may go: the fields, the hard points, a card's tile.
    private static readonly string[] LitPlaces =
    {
        "TargetHighlight", "HardPoint1ContextHighlight", "HardPoint2ContextHighlight", "HardPoint3ContextHighlight",
        "HardPoint4ContextHighlight", "HardPoint5ContextHighlight", "playerContextHighlight", "opponentContextHighlight",
    };

    /// <summary>The player's own cards on the screen (hand and field), each at its middle.</summary>
    private IReadOnlyList<Found> OwnCards() => Client.Find("Token.*")
        .Where(f => f.Name.Contains(".p0.", StringComparison.Ordinal) && !f.Name.Contains("Commander", StringComparison.Ordinal) && f.Path.Contains("/TokenPool/Active/", StringComparison.Ordinal))
        .ToList();

    /// <summary>
    /// Each card of the hand is taken up and carried over the board, each unit of the field taken up and moved
    /// a little; where the screen then lights places for it, it goes to one (the opponent's cards first, then
    /// the hard points, then a field), else it is let go where it was taken. The number of plays the client took.
    /// </summary>
    private int PlayTurn()
    {
        var start = Plays();
        foreach (var card in OwnCards().Where(c => c.At.Y > HandTop).Select(c => c.Name).ToList())
        {
            if (MatchEnded(Client.Tree()))
                break;
            if (OwnCards().FirstOrDefault(c => c.Name == card) is { } now && now.At.Y > HandTop)
                CarryToLitPlace(now.At, now.At - new Vector2(0, 90), new Vector2(640, 430));
        }
        foreach (var unit in OwnCards().Where(c => c.At.Y is > 250 and <= HandTop).Select(c => c.Name).ToList())
        {
            if (MatchEnded(Client.Tree()))
                break;
            if (OwnCards().FirstOrDefault(c => c.Name == unit) is { } now && now.At.Y is > 250 and <= HandTop)
                CarryToLitPlace(now.At, now.At - new Vector2(0, 40), now.At - new Vector2(0, 80));
        }
        return Plays() - start;
    }

    private void CarryToLitPlace(Vector2 from, params Vector2[] through)
    {
        Client.Press(from);
        foreach (var point in through)
            Client.Move(point);
        Client.Wait(3);
        var lit = Client.Find(LitPlaces);
        var to = lit.Where(f => f.Path.Contains(".p1.", StringComparison.Ordinal)).OrderByDescending(f => f.Path.Contains("Commander", StringComparison.Ordinal))
            .Concat(lit.Where(f => f.Name.StartsWith("HardPoint", StringComparison.Ordinal)))
            .Concat(lit.Where(f => f.Name == "playerContextHighlight"))
            .Concat(lit.Where(f => f.Name == "opponentContextHighlight"))
            .Select(f => (Vector2?)f.At).FirstOrDefault();
        var end = to ?? from;
        Client.Move(end);
        Client.Wait(2);
        Client.Release(end);
        Client.Wait(to is null ? 10 : 45);
    }

    private void RunFirstMission()
    {
        ClickWhenReady("MainMenu/MissionsButton");
        Await("the mission list", t => Find(t, "MissionSelect/RegionBar/RegionNameText") is not null);
        ReadTips();
        ClickWhenReady("AvailableButtonRoot");
        Await("the mission's brief", t => Find(t, "/Slot0") is not null);
        ReadTips();
        ClickWhenReady("/Slot0");
        Await("the card picker", t => Find(t, "SlottingOverlay/SlottingPanel/SlottingAcceptButton") is not null);
        ReadTips();
        PickMissionCard();
        ReadTips();
        ClickWhenReady("SlottingAcceptButton");
        ReadTips();
        ClickWhenReady("/StartButton");
        CollectResults();
        // The guide of the next mission may hold the screen: Back, else the back key; the road ends its first
        // start here either way (the quit follows).
        ClickWhenReady("Header/BackButton");
        if (!LaunchFixtures.Eventually(() => MenuShown(Client.Tree()), TimeSpan.FromSeconds(10)))
        {
            Client.Key("Escape");
            if (!LaunchFixtures.Eventually(() => MenuShown(Client.Tree()), TimeSpan.FromSeconds(10)))
                _output.WriteLine("after the first mission the next mission's guide holds the screen: Back and the back key do not leave it");
        }
    }

    /// <summary>The menu with the player's call sign, free or held by a guide that lights one of its buttons.</summary>
    private static bool MenuShown(IReadOnlyList<UiNode> tree) =>
        TextOf(tree, "MainMenu/TopBar/PlayerName") == CallSign
        && (Find(tree, "MainMenu/BattleButton") is { Clickable: true } || tree.Any(n => n.Clickable && n.Path.Contains("MainMenu/TutorialBlocker/", StringComparison.Ordinal)));

    private static bool CardInSlot(IReadOnlyList<UiNode> tree) => TextOf(tree, "OverlaySlot/OCardInfoRoot/OCardNameText") is { Length: > 0 };

    /// <summary>A card of the picker tapped once the carousel has come to rest: where the pointer reaches one, else along its front row.</summary>
    private void PickMissionCard()
    {
        for (var attempt = 0; attempt < 12; attempt++)
        {
            Client.Wait(30);
            var cards = Cards(Client.Pieces()).Where(p => p.Path.Contains("SlottingCarouselRoot", StringComparison.Ordinal)).Select(p => p.At);
            var row = Enumerable.Range(0, 8).Select(i => new Vector2(380 + 80 * i, 240));
            var at = cards.Concat(row).ElementAt(attempt % 8);
            Client.Click(at);
            Client.Wait(20);
            if (CardInSlot(Client.Tree()))
                return;
        }
        throw new InvalidOperationException("no tap on the picker put a card in the slot");
    }

    private static readonly string[] ResultSteps =
    {
        // The guide moves a button it points at under an attach of its own: the buttons go by their own names.
        "/AcceptRoot/AcceptButton", "/ContinueRoot/ContinueButton", "/CompleteButton", "/CompletedButtonRoot",
    };

    /// <summary>The stage runs on the server's faster clock; once done, its results are opened and accepted from the mission screens.</summary>
    private void CollectResults()
    {
        var watch = Stopwatch.StartNew();
        var accepted = false;
        while (true)
        {
            ReadTips();
            var tree = Client.Tree();
            var next = ResultSteps.Select(step => Find(tree, step)).FirstOrDefault(n => n is { Clickable: true });
            if (next is not null)
            {
                accepted |= next.Path.Contains("MissionResults/", StringComparison.Ordinal);
                Client.Wait(20);
                Client.Click(next.Center);
                Client.Wait(30);
                continue;
            }
            if (accepted && !tree.Any(n => n.Path.Contains("/MissionResults/", StringComparison.Ordinal)))
                return;
            if (watch.Elapsed > TimeSpan.FromMinutes(4))
                throw new TimeoutException("the mission's results were not collected within 4 minutes");
            Client.Wait(30);
        }
    }

    private const string ChatInput = "ChatPanel/ChatArea/EntryBar/InputField";

    private void SendChatLine()
    {
        ClickWhenReady("MainMenu/ChatButton");
        ClickWhenReady(ChatInput);
        const string Line = "Hello from the hangar";
        Client.Type(Line);
        Client.Key("Enter");
        Await("the line in the chat", t => t.Any(n => n.Text.Contains(Line, StringComparison.Ordinal) && !n.Path.Contains(ChatInput, StringComparison.Ordinal)), TimeSpan.FromSeconds(60));
        Client.Key("Escape");
        Client.Wait(30);
        if (Find(Client.Tree(), ChatInput) is not null)
            ClickWhenReady("MainMenu/ChatButton");
        AwaitMenu();
    }

    /// <summary>The chat server the local server starts beside it, when the machine has one.</summary>
    private static bool ChatServerPresent() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, "prosody")));

    private void Quit()
    {
        var code = Client.Quit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"the client quits with code 0 (it ended with {code?.ToString(CultureInfo.InvariantCulture) ?? "nothing: it did not end"})");
    }

    private IEnumerable<string> ErrorLines()
    {
        var log = Path.Combine(_data, "logs", "client.log");
        if (!File.Exists(log))
            return Array.Empty<string>();
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("[Critical]", StringComparison.Ordinal)).ToList();
    }

    public void Dispose()
    {
        _client?.Dispose();
        StopServer();
    }
}
