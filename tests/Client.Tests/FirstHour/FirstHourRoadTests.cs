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

    /// <summary>What the road met on its way that the figures do not show (how the match ended, what the missions led to).</summary>
    private readonly List<string> _notes = new();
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
            Step("start-up to the first match", () => ClickWhenReady(Play, TimeSpan.FromSeconds(180)), startUp: true);
            Step("the first match, as the guide leads", PlayFirstMatch, screen: "first match");
            Step("call-sign picker", PickCallSign, screen: "call-sign picker");
            Step("main menu", () => AwaitMenu(), screen: "main menu");
            var tokens = Step("store: buy a booster pack with tokens", BuyBoosterPack, screen: "store");
            _output.WriteLine($"tokens in the store: {tokens.Before} before the pack, {tokens.After} after");
            var before = Step("hangar: open a pack", () => VisitHangar(openPacks: true), screen: "hangar");
            _notes.Add("the match against the stand-in: " + Step("battle against the stand-in", PlayMatch, screen: "battle"));
            if (ChatServerPresent())
                Step("chat", SendChatLine, screen: "main menu");
            else
                _output.WriteLine("no prosody on this machine: the chat step is left out");
            var after = Step("hangar after the match", () => VisitHangar(openPacks: false), screen: "hangar");
            _notes.Add("missions: " + Step("missions", RunMissions, screen: "missions"));
            // What the second start must show again: the hangar's holdings and the profile's counters after the missions.
            var last = Step("hangar after the missions", () => VisitHangar(openPacks: false), screen: "hangar");
            var profile = Step("profile after the missions", ReadProfile, screen: "profile");
            Step("quit", Quit);
            StopServer();

            // The second start on the same folder: the client starts its own server; the picker does not come back.
            _client = WindowedClient.Start(program, _data);
            Step("second start to the main menu", () => AwaitMenu(TimeSpan.FromSeconds(180), refusePicker: true), startUp: true);
            var kept = Step("hangar on the second start", () => VisitHangar(openPacks: false), screen: "hangar");
            var keptProfile = Step("profile on the second start", ReadProfile, screen: "profile");
            _notes.Add($"holdings: first hangar {before.Counts}; after the match {after.Counts}; after the missions {last.Counts}; on the second start {kept.Counts}");
            _notes.Add($"profile: after the missions {profile}; on the second start {keptProfile}");
            _output.WriteLine($"cards in view: first hangar {before.InView}; after the missions {last.InView}; on the second start {kept.InView}");
            // The rewards of the match and the missions and the collection's count as the first start left them. The
            // hangar's first screenful of cards is not the same from one start to the next: recorded, not compared.
            Assert.Equal((last.Packs, last.Currencies), (kept.Packs, kept.Currencies));
            Assert.Equal(profile, keptProfile);
            Step("quit again", Quit);
        }
        finally
        {
            var report = _record.Report($"First hour, {clock.Elapsed.TotalMinutes:F1} min, step '{_stepName}' last", ErrorLines(),
                _notes.Concat(_pressedAgain.Select(p => "pressed again: " + p)));
            File.WriteAllText(Path.Combine(_folder, "report.txt"), report);
            _output.WriteLine(report);
            _output.WriteLine($"report and pictures: {_folder}");
        }
    }

    /// <summary>Runs a step; its frames are recorded, and a failure names it and keeps the window's picture of that moment.</summary>
    /// <param name="screen">The screen the step's frames show, for the figures by screen over the whole road.</param>
    private T Step<T>(string name, Func<T> act, bool startUp = false, string? screen = null)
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
            _record.Add(new StepRecord(name, watch.Elapsed, new FrameStats(Array.Empty<double>(), 0, 0, 0), startUp, screen));
            return result;
        }
        _record.Add(new StepRecord(name, watch.Elapsed, Client.Stats(), startUp, screen));
        Client.Shot(Path.Combine(_folder, $"{_record.Steps.Count:D2}-{FileName(name)}.png"));
        return result;
    }

    private void Step(string name, Action act, bool startUp = false, string? screen = null) => Step(name, () =>
    {
        act();
        return 0;
    }, startUp, screen);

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

    /// <summary>The usable control that ends so (the first reached one where several do), else the first node that ends so.</summary>
    private static UiNode? Control(IReadOnlyList<UiNode> tree, string pathEnd) =>
        tree.FirstOrDefault(n => n.Clickable && n.Path.EndsWith(pathEnd, StringComparison.Ordinal)) ?? Find(tree, pathEnd);

    // Frames between the two looks that tell a screen at rest from one still changing.
    private const int SettleFrames = 12;

    // How long a screen may take to show that it took a press before the press is made again.
    private static readonly TimeSpan PressTaken = TimeSpan.FromSeconds(8);

    // The presses a control is given before the road says the screen does not take it.
    private const int MostPresses = 4;

    /// <summary>The presses a screen let pass and the road made again, each named by step and control (in the report).</summary>
    private readonly List<string> _pressedAgain = new();

    /// <summary>A control ready for the pointer: usable and reached at its centre.</summary>
    private static UiNode? Ready(UiNode? node) => node is { Clickable: true } ? node : null;

    /// <summary>Two looks agree on a control: the same node, at the same place, at the same opacity (so not fading in or out).</summary>
    private static bool Same(UiNode a, UiNode b) => a.Path == b.Path && a.Rect == b.Rect && Math.Abs(a.Opacity - b.Opacity) < 0.005f;

    /// <summary>The usable controls the pointer reaches: a guide rising over the screen changes them.</summary>
    private static IEnumerable<string> Reachable(IReadOnlyList<UiNode> tree) => tree.Where(n => n.Clickable).Select(n => n.Path);

    /// <summary>
    /// The control the pick finds once the screen is at rest on it: two looks some frames apart find it ready,
    /// the same and in the same place (with <paramref name="wholeScreen"/>, the same controls reachable around
    /// it). A look that finds it moving, fading, covered or gone looks again, within the bound.
    /// </summary>
    private UiNode AwaitSettled(string what, Func<IReadOnlyList<UiNode>, UiNode?> pick, TimeSpan? bound = null, bool wholeScreen = false)
    {
        var watch = Stopwatch.StartNew();
        var limit = bound ?? ScreenBound;
        UiNode? last = null;
        while (true)
        {
            var first = Client.Tree();
            if (Ready(pick(first)) is { } seen)
            {
                last = seen;
                Client.Wait(SettleFrames);
                var second = Client.Tree();
                if (Ready(pick(second)) is { } now && Same(seen, now) && (!wholeScreen || Reachable(first).SequenceEqual(Reachable(second))))
                    return now;
            }
            if (watch.Elapsed > limit)
            {
                throw new TimeoutException($"{what} did not show at rest within {limit.TotalSeconds:F0} s"
                                           + (last is null ? " (it never showed ready)" : $" (last seen ready: {last.Path} at {last.Rect}, opacity {last.Opacity:F2})"));
            }
            Client.Wait(15);
        }
    }

    /// <summary>Clicks the control once it is usable and has kept still for a moment, as a player's eye and hand take it.</summary>
    private void ClickWhenReady(string pathEnd, TimeSpan? bound = null) =>
        Client.Click(AwaitSettled($"a usable '{pathEnd}'", t => Control(t, pathEnd), bound).Center);

    /// <summary>
    /// Presses the control the pick finds once the screen is at rest on it, until the screen shows it took the
    /// press: when it still shows none after a while, the control (picked again: a guide may have risen over
    /// it) is pressed again, a few times at most. The first tree that shows the press taken.
    /// </summary>
    private IReadOnlyList<UiNode> PressUntil(string what, Func<IReadOnlyList<UiNode>, UiNode?> pick, Func<IReadOnlyList<UiNode>, bool> taken, TimeSpan? bound = null)
    {
        var watch = Stopwatch.StartNew();
        var limit = bound ?? ScreenBound;
        var again = PressTaken;
        var sincePress = new Stopwatch();
        var presses = 0;
        UiNode? pressed = null;
        while (true)
        {
            var tree = Client.Tree();
            if (presses > 0 && taken(tree))
                return tree;
            if (presses == 0 || sincePress.Elapsed > again)
            {
                if (presses == MostPresses)
                    throw new InvalidOperationException($"{what} ({pressed?.Path} at {pressed?.Center}) was pressed {presses} times and the screen did not show it taken");
                if (Ready(pick(tree)) is { } seen)
                {
                    Client.Wait(SettleFrames);
                    var second = Client.Tree();
                    if (presses > 0 && taken(second))
                        return second;
                    if (Ready(pick(second)) is { } now && Same(seen, now) && Reachable(tree).SequenceEqual(Reachable(second)))
                    {
                        if (presses > 0)
                        {
                            _pressedAgain.Add($"{_stepName}: {now.Path}");
                            _output.WriteLine($"{_stepName}: the screen did not take the press of {pressed?.Path} within {again.TotalSeconds:F0} s; {now.Path} pressed again");
                        }
                        Client.Click(now.Center);
                        pressed = now;
                        presses++;
                        sincePress.Restart();
                        continue;
                    }
                }
            }
            if (watch.Elapsed > limit)
                throw new TimeoutException($"{what} did not take a press within {limit.TotalSeconds:F0} s ({presses} presses)");
            Client.Wait(15);
        }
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
    private static UiNode? MenuButton(IReadOnlyList<UiNode> tree, string button) =>
        Ready(Find(tree, "MainMenu/TutorialBlocker/" + button)) ?? Find(tree, "MainMenu/" + button);

    /// <summary>
    /// A button of the menu pressed once the menu is at rest (its intro's fade over, a guide that rises over it
    /// risen), until the menu shows it taken (by default: the menu gone); the tree that shows it.
    /// </summary>
    private IReadOnlyList<UiNode> ClickMenu(string button, Func<IReadOnlyList<UiNode>, bool>? taken = null) =>
        PressUntil($"the menu's {button}", t => MenuButton(t, button), taken ?? (t => !MenuShown(t)));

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
        PressUntil("the booster pack's token price", t => Control(t, offer + "/TokenButton"), t => Find(t, Store + "ConfirmationDialog/Panel/ConfirmButton") is not null);
        var question = Await("the question to buy", t => Find(t, Store + "ConfirmationDialog/Panel/ConfirmButton") is { Clickable: true });
        Assert.Equal("Do you want to buy 'Booster Pack'?", TextOf(question, Store + "ConfirmationDialog/Panel/ProductLabel"));
        PressUntil("BUY", t => Control(t, Store + "ConfirmationDialog/Panel/ConfirmButton"), t => Find(t, Store + "ConfirmationDialog/Panel/ConfirmButton") is null);
        var done = Await("the purchase's answer", t => Find(t, Store + "PostPurchaseDialog/Panel/Buttons/CloseButton") is { Clickable: true });
        Assert.Equal("Purchase Succeeded", TextOf(done, Store + "PostPurchaseDialog/Panel/Header"));
        PressUntil("the purchase's CLOSE", t => Control(t, Store + "PostPurchaseDialog/Panel/Buttons/CloseButton"), t => Find(t, Store + "PostPurchaseDialog") is null);
        var after = Await("the tokens paid", t => Find(t, Store + "PostPurchaseDialog") is null && Amount(TextOf(t, Store + "Header/Currencies/Tokens/Amount")) == tokens - price);
        PressUntil("the store's BACK", t => Control(t, Store + "BackButton"), MenuShown);
        return (tokens, Amount(TextOf(after, Store + "Header/Currencies/Tokens/Amount")));
    }

    private static int Amount(string? text) =>
        int.Parse((text ?? throw new InvalidOperationException("no amount shown")).Replace(",", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>What the hangar shows of the player's collection: the card pieces in view (not the whole collection), the counters, the unopened packs.</summary>
    public sealed record Holdings(IReadOnlyList<string> Cards, string Currencies, string Packs)
    {
        public string Counts => $"packs {Packs}, {Currencies}";

        public string InView => string.Join(", ", Cards);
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
            PressUntil("the hangar's boosters", t => Ready(Find(t, "Canvas/TutorialBlocker/BoosterPackButton")) ?? Control(t, "BottomBar/BoosterPacksButton"), t => Find(t, Booster + "/BottomPanel") is not null);
            var pack = OpenPack();
            Await("the hangar after the pack", t => Find(t, "Hangar(Clone)/Canvas/BottomBar/DropshipsButton") is { Clickable: true });
            LookAtNewCard(pack);
            tree = Client.Tree();
        }
        // The counters count up to their values: read until two reads some frames apart agree.
        static string Currencies(IReadOnlyList<UiNode> t) => string.Join(" ", new[] { "Credits", "Tokens", "Supplies" }.Select(c => $"{c} {TextOf(t, $"Currencies/{c}/Amount")}"));
        var currencies = Currencies(tree);
        tree = Await("the hangar's counters at rest", t =>
        {
            var now = Currencies(t);
            var still = now == currencies;
            currencies = now;
            return still;
        });
        // The cards wholly in view: the carousel's edges show parts of cards that come and go with its rest.
        var cards = Client.Pieces().Where(p => p.Path.Contains("/CarouselRoot/Carousel/", StringComparison.Ordinal) && p.At.X is > 100 and < 1180)
            .Select(p => p.CardName).OfType<string>().Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(cards.Count > 0, "the hangar shows cards of the collection");

        PressUntil("the hangar's dropships", t => Control(t, "BottomBar/DropshipsButton"), t => TextOf(t, "DropshipsPopup/Panel/Header") == "DROPSHIPS");
        ReadTips();
        PressUntil("the dropships' close", t => Control(t, "DropshipsPopup/Panel/CloseButton"), t => Find(t, "DropshipsPopup/Panel") is null);
        ReadTips();
        PressUntil("the hangar's BACK", t => Control(t, "Hangar(Clone)/Canvas/TopBar/BackButton"), MenuShown);
        return new Holdings(cards, currencies, TextOf(tree, "BoosterPacksButton/BadgeCount") ?? "0");
    }

    /// <summary>The pack's cards come out and turn; each is looked at in turn, then Continue files them into the collection. The names of its cards.</summary>
    private IReadOnlyList<string> OpenPack()
    {
        AwaitSettled("the pack's Continue", t => Control(t, Booster + "/BottomPanel/ContinueButton"), TimeSpan.FromSeconds(60));
        var cards = new HashSet<string>(StringComparer.Ordinal);
        void Look() => cards.UnionWith(Client.Pieces().Where(p => p.Path.Contains("/BoosterStage/", StringComparison.Ordinal)).Select(p => p.CardName).OfType<string>());
        Look();
        for (var i = 0; i < 6; i++)
        {
            var position = TextOf(Client.Tree(), Booster + "/BottomPanel/Position");
            if (LastOfPack(position))
                break;
            // NEXT is greyed while the shown card turns face up: pressed once it is lit.
            PressUntil("the pack's NEXT", t => Control(t, Booster + "/BottomPanel/NextButton"), t => TextOf(t, Booster + "/BottomPanel/Position") != position);
            Client.Wait(60);
            Look();
        }
        _output.WriteLine($"the pack: {TextOf(Client.Tree(), Booster + "/BottomPanel/Position")}, cards {string.Join(", ", cards)}");
        Assert.NotEmpty(cards);
        PressUntil("the pack's Continue", t => Control(t, Booster + "/BottomPanel/ContinueButton"), t => Find(t, Booster + "/BottomPanel/ContinueButton") is null);
        return cards.ToList();
    }

    /// <summary>"5 of 5": the pack's last card (or no position shown, a pack of one).</summary>
    private static bool LastOfPack(string? position)
    {
        var parts = position?.Split(" of ");
        return parts is not { Length: 2 } || parts[0].Trim() == parts[1].Trim();
    }

    private const string Detail = "Hangar(Clone)/Canvas/DetailView/";

    /// <summary>A card of the pack tapped in the collection: its detail view (promotion track, actions, its copies), then BACK to the stacks.</summary>
    private void LookAtNewCard(IReadOnlyList<string> pack)
    {
        Client.Wait(60);
        // The pack's cards may all lie beyond the first screenful: the carousel is swiped on until one shows.
        Piece? InView() => Client.Pieces().FirstOrDefault(p => p.Path.Contains("/CarouselRoot/Carousel/", StringComparison.Ordinal)
                                                                 && p.At.X is > 100 and < 1180 && p.CardName is { } name && pack.Contains(name));
        var card = InView();
        for (var swipe = 0; card is null && swipe < 8; swipe++)
        {
            Client.Drag(new Vector2(1000, 330), new Vector2(700, 330), new Vector2(400, 330));
            Client.Wait(90);
            card = InView();
        }
        if (card is null)
            throw new InvalidOperationException($"no card of the pack ({string.Join(", ", pack)}) is in view in the collection, after 8 swipes");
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
            PressUntil("the detail's NEXT", t => Control(t, Detail + "Navigation/NextButton"), t => TextOf(t, Detail + "Navigation/PositionLabel") == "2" + position[1..]);
        }
        _output.WriteLine($"the detail view of {card.CardName}: {position} copies, {TextOf(tree, Detail + "Panels/SlottedPanel/SlottedMessage")}, {string.Join(" | ", tree.Where(n => n.Path.Contains("/RanksContainer/", StringComparison.Ordinal) && n.Path.EndsWith("/Header", StringComparison.Ordinal)).Select(n => n.Text.Replace("\n", " ", StringComparison.Ordinal)))}");
        PressUntil("the detail's BACK", t => Control(t, "Hangar(Clone)/Canvas/TopBar/BackButton"), t => Find(t, Detail + "Panels") is null);
        Await("the collection again", t => Find(t, Detail + "Panels") is null && Find(t, "Hangar(Clone)/Canvas/BottomBar/DropshipsButton") is { Clickable: true });
    }

    private const string Dialog = "MatchPanels(Clone)/MulliganDialog/Canvas/ContinueButton";

    private const string EndTurn = "GameUI(Clone)/Canvas/EndTurnButton";

    // The player's own turns the road plays before it gives the match up from the commander menu.
    private const int TurnsBeforeSurrender = 6;

    /// <summary>
    /// Battle against the stand-in: the redraw, then the player's turns played on what the screen lights; a match
    /// that has not ended by play after a few turns is given up. How it ended, for the report.
    /// </summary>
    private string PlayMatch()
    {
        ClickMenu("BattleButton");
        var redraw = AwaitSettled("the redraw", t => Control(t, Dialog), TimeSpan.FromSeconds(180));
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
        var givenUp = false;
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
                givenUp = true;
                break;
            }
            Client.Wait(30);
            played += PlayTurn();
            if (!MatchEnded(Client.Tree()) && Notice(Client.Tree()) is null)
                ClickWhenReady(EndTurn);
        }
        var end = Client.Tree().FirstOrDefault(n => n.Path.Contains("EndOfMatchScreen/Canvas/", StringComparison.Ordinal) && n.Path.EndsWith("/Label", StringComparison.Ordinal) && n.Text.Length > 0)?.Text ?? "no title";
        var how = $"{(givenUp ? $"given up after {TurnsBeforeSurrender} turns of the player" : $"ended by play in turn {turns} of the player")}, {played} plays taken, "
                  + $"{watch.Elapsed.TotalSeconds:F0} s, the end screen: {end}";
        _output.WriteLine("the match: " + how);
        Assert.True(played > 0, "the player's drags deployed, moved or attacked");
        ClickWhenReady("EndOfMatchScreen/Canvas/ContinueButton", TimeSpan.FromSeconds(120));
        AwaitMenu(TimeSpan.FromSeconds(120));
        return how;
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

    private const string Profile = "ProfileDialog/Panel/";

    // The player's own counters the profile shows: level and XP, wins, missions done, cards collected, matches.
    private static readonly string[] ProfileCounters = { "Level", "XP", "LifetimeWins", "MissionsCompleted", "CardsCollected", "MatchesPlayed" };

    private static string? Counters(IReadOnlyList<UiNode> tree)
    {
        var values = ProfileCounters.Select(c => (Name: c, Value: TextOf(tree, Profile + c + "/Value"))).ToList();
        return values.Any(v => string.IsNullOrEmpty(v.Value)) ? null : string.Join(", ", values.Select(v => $"{v.Name} {v.Value}"));
    }

    /// <summary>The player's profile from the menu's PROFILE: its counters once they have stopped counting, then closed.</summary>
    private string ReadProfile()
    {
        ClickMenu("CharacterButton", t => TextOf(t, Profile + "Name") == CallSign);
        // The counters count up to their values: read until two reads some frames apart agree.
        string? counters = null;
        Await("the profile's counters at rest", t =>
        {
            var now = Counters(t);
            var still = now is not null && now == counters;
            counters = now;
            return still;
        });
        PressUntil("the profile's Back", t => Control(t, Profile + "Back"), MenuShown);
        return counters!;
    }

    private const string MissionList = "MissionSelect/RegionBar/RegionNameText";

    private static bool ListShown(IReadOnlyList<UiNode> tree) => Find(tree, MissionList) is not null && Find(tree, "/Slot0") is null && !tree.Any(n => n.Path.Contains("/MissionResults/", StringComparison.Ordinal));

    /// <summary>
    /// The first mission started with a card of the collection and its results collected; then on, as the
    /// guide leads, to the next mission (its Available, its brief's tips, a card in its slot, its start) and
    /// the guide's last tip over its brief, after which Back leads to the menu. What the missions did, for the report.
    /// </summary>
    private string RunMissions()
    {
        ClickMenu("MissionsButton");
        Await("the mission list", t => Find(t, MissionList) is not null);
        ReadTips();
        PressUntil("the first mission's Available", t => Control(t, "AvailableButtonRoot"), t => Find(t, "/Slot0") is not null);
        ReadTips();
        SlotACardAndStart();
        CollectResults();

        // The guide lights the next mission's Available on the list, once the list is back.
        Await("the list after the results", t => ListShown(t) && (Ready(Find(t, "TutorialStatusButtonAttach/AvailableButtonRoot")) is not null || Ready(Find(t, "Header/BackButton")) is not null
                                                                                       || Find(t, "/TutorialBlocker") is { Reached: true }));
        ReadTips();
        var guided = Ready(Find(Client.Tree(), "TutorialStatusButtonAttach/AvailableButtonRoot")) is not null;
        if (guided)
        {
            PressUntil("the next mission's Available", t => Ready(Find(t, "TutorialStatusButtonAttach/AvailableButtonRoot")), t => Find(t, "/Slot0") is not null);
            // Its brief's tips (the bonus slots), then a card in its required slot and its start.
            ReadTips();
            SlotACardAndStart();
            // The guide ended with its last tip over the brief; a tip the list still shows is read first.
            Await("the list with the next mission under way", t => ListShown(t) && (Ready(Find(t, "Header/BackButton")) is not null || Find(t, "/TutorialBlocker") is { Reached: true }));
            ReadTips();
        }
        var backs = _pressedAgain.Count;
        PressUntil("the missions' Back to the menu", t => Control(t, "Header/BackButton"), MenuShown);
        var what = guided
            ? "the guide led on to the next mission, which was started; Back then led to the menu"
            : "no guide after the first mission's results; Back led to the menu";
        if (_pressedAgain.Count > backs)
            what += $" after {_pressedAgain.Count - backs + 1} presses";
        _output.WriteLine($"missions: {what}");
        return what;
    }

    /// <summary>The brief's required slot given a card of the collection (through the picker and its Accept), then Start.</summary>
    private void SlotACardAndStart()
    {
        PressUntil("the required slot", t => Control(t, "/Slot0"), t => Find(t, "SlottingOverlay/SlottingPanel/SlottingAcceptButton") is not null);
        ReadTips();
        PickMissionCard();
        ReadTips();
        PressUntil("the picker's Accept", t => Control(t, "SlottingAcceptButton"), t => Find(t, "SlottingOverlay/SlottingPanel/SlottingAcceptButton") is null);
        ReadTips();
        PressUntil("the mission's Start", t => Control(t, "/StartButton"), t => Find(t, "/StartButton") is not { Clickable: true });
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
            // The picker's front card first (where the carousel comes to rest), then the cards the pointer reaches, then along its row.
            var cards = Cards(Client.Pieces()).Where(p => p.Path.Contains("SlottingCarouselRoot", StringComparison.Ordinal)).Select(p => p.At);
            var row = Enumerable.Range(0, 8).Select(i => new Vector2(380 + 80 * i, 240)).ToList();
            var at = row.Take(1).Concat(cards).Concat(row.Skip(1)).ElementAt(attempt % 8);
            Client.Click(at);
            Client.Wait(20);
            if (CardInSlot(Client.Tree()))
            {
                _output.WriteLine($"{_stepName}: a card in the slot at tap {attempt + 1} ({at})");
                return;
            }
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
        ClickMenu("ChatButton", t => Find(t, ChatInput) is not null);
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
