using System.Net;
using CardClient.LocalServer.Chat;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Content;
using CardClient.LocalServer.Faults;
using CardClient.LocalServer.Journal;
using CardClient.LocalServer.Leases;
using CardClient.LocalServer.Matches;
using CardClient.LocalServer.Missions;
using CardClient.LocalServer.Pipeline;
using CardClient.LocalServer.Routes;
using CardClient.LocalServer.State;
using CardClient.LocalServer.World;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace CardClient.LocalServer;

/// <summary>
/// The stand-in game server, listening on 127.0.0.1 only. Tests start one per test on a free port, script
/// faults per route and read the journal of what arrived; a person runs it from the command line.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private bool _stopped;

    private LocalGameServer(WebApplication app, LocalServerOptions options, WorldStore world)
    {
        _app = app;
        Options = options;
        World = world;
        State = new GameServerState(world);
        Collections = new CollectionState(world);
        AccountService = AccountServiceSettings.Create(options, world);
        Content = new ContentHost(options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "ContentHost"), Faults);
        Matches = new MatchHost(this);
        _collection = new Lazy<CollectionRules>(() => CollectionRules.Read(
            System.Text.Encoding.UTF8.GetString(Content.ReadRuleset(MatchHost.RulesetFile) ?? throw new InvalidOperationException("The content host has no " + MatchHost.RulesetFile))));
        State.AccountCreated += (db, account) => StarterCollection.Grant(db, account, Collection, Random.Shared.Next, TimeProvider.System.GetUtcNow());
        if (options.SampleCollection)
            State.AccountCreated += (db, account) => SampleCollection.Grant(db, account, Collection, Missions, TimeProvider.System.GetUtcNow(), options.SampleCollectionCards);
        Matchmaking = new Matchmaker(this);
        Journal = new RequestJournal(options.JournalEntries);
        Leases = new LeaseBook(options.LeaseLife);
        if (options.StarterLease is { } starter)
            Leases.Hold(starter, out _);
        MissionStore = new WorldMissionStore(world, State, options.MissionClock ?? TimeProvider.System);
        _missions = new Lazy<MissionService>(() => new MissionService(
            MissionTemplate.Read(Content.ReadMissionTemplate(MissionTemplate.FileName) ?? throw new InvalidOperationException("The content host has no " + MissionTemplate.FileName), options.MissionTimeScale),
            MissionStore, options.MissionClock ?? TimeProvider.System, () => Collection.Ruleset, options.MissionSeed));
        Chat = options.Chat ? LocalChatServer.Start(ChatFolderOf(options), Say) : LocalChatServer.Off;
    }

    private readonly Lazy<CollectionRules> _collection;
    private readonly Lazy<MissionService> _missions;

    /// <summary>The mission service (under "pve/"), made on its first request.</summary>
    public MissionService Missions => _missions.Value;

    /// <summary>Where the mission service keeps the players' campaigns, collections and currencies.</summary>
    public WorldMissionStore MissionStore { get; }

    /// <summary>The chat server of this server (prosody), or none.</summary>
    public LocalChatServer Chat { get; }

    private static string? ChatFolderOf(LocalServerOptions options) =>
        options.ChatFolder ?? (options.DatabasePath is { } db ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(db))!, "chat") : null);

    public LocalServerOptions Options { get; }

    /// <summary>The accounts' cards, packs and dropships.</summary>
    public CollectionState Collections { get; }

    /// <summary>The hosted rule set as the collection routes read it, with the booster table.</summary>
    public CollectionRules Collection => _collection.Value;
    /// <summary>The newest requests as they arrived; empty unless <see cref="LocalServerOptions.Journal"/>.</summary>
    public RequestJournal Journal { get; }
    public FaultScript Faults { get; } = new();
    public GameServerState State { get; }

    /// <summary>The world the server keeps: accounts, sessions, profiles, collections (<see cref="LocalServerOptions.DatabasePath"/>).</summary>
    public WorldStore World { get; }

    /// <summary>The publisher's account service, under "pellix/".</summary>
    public AccountServiceState AccountService { get; }

    /// <summary>The bundles, manifests, bundle lists and rule sets it serves, with their fault switches.</summary>
    public ContentHost Content { get; }

    /// <summary>Starts the matches the server plays with the rules.</summary>
    public MatchHost Matches { get; }

    /// <summary>Turns waiting match requests into matches, with the stand-in player for one who waits alone.</summary>
    public Matchmaker Matchmaking { get; }

    /// <summary>The clients that use the server, by their leases ("local/lease/{holder}").</summary>
    public LeaseBook Leases { get; }

    /// <summary>The server's life on its leases; none unless <see cref="LocalServerOptions.StopAfterLastLease"/>.</summary>
    private LeaseWatch? LeaseLife { get; set; }

    /// <summary>"http://127.0.0.1:port/": every path is relative to it.</summary>
    public string BaseAddress { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>The account service's base address (the client's "PellixUrl"): operation paths follow it directly.</summary>
    public string AccountServiceAddress => BaseAddress + AccountServiceRoutes.Prefix;

    /// <summary>The bundle address root that "init/" hands out.</summary>
    public string ContentRoot => Options.ContentRoot ?? BaseAddress + ContentHost.ListingPrefix + "/";

    /// <summary>An asset root found through the storage listing ("/?prefix=content").</summary>
    public string ListingRoot => BaseAddress + ContentHost.ListingPrefix;

    /// <summary>An asset root found through a platform's bundle list (the address holds "cdn").</summary>
    public string CdnRoot(string platform = "StandaloneLinux64") => BaseAddress + ContentHost.CdnPath + "/" + platform;

    internal CancellationToken Stopping => _stopping.Token;

    public static async Task<LocalGameServer> StartAsync(LocalServerOptions? options = null, CancellationToken cancel = default)
    {
        options ??= new LocalServerOptions();
        var world = OpenWorld(options);
        try
        {
            return await StartAsync(options, world, cancel).ConfigureAwait(false);
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    private static async Task<LocalGameServer> StartAsync(LocalServerOptions options, WorldStore world, CancellationToken cancel)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            Args = Array.Empty<string>(),
        });
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        if (options.IgnoreInterrupt)
            builder.Services.AddSingleton<IHostLifetime, SharedServerLifetime>();
        builder.Logging.ClearProviders();
        if (!options.Quiet)
            builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);

        var app = builder.Build();
        var server = new LocalGameServer(app, options, world);
        WirePipeline.Use(app, server);
        InitRoutes.Map(app, server);
        AccountRoutes.Map(app, server);
        SessionRoutes.Map(app, server);
        PollingRoutes.Map(app, server);
        ProfileRoutes.Map(app, server);
        MatchmakingRoutes.Map(app, server);
        GameRoutes.Map(app, server);
        CardRoutes.Map(app, server);
        CollectionRoutes.Map(app, server);
        ConsumeRoutes.Map(app, server);
        RulesetRoutes.Map(app, server);
        AccountServiceRoutes.Map(app, server);
        ContentRoutes.Map(app, server);
        AddressRoutes.Map(app, server);
        GuildRoutes.Map(app, server);
        GiftRoutes.Map(app, server);
        LeaderboardRoutes.Map(app, server);
        LeaseRoutes.Map(app, server);
        SiteRoutes.Map(app);
        MissionRoutes.Map(app, server);

        await app.StartAsync(cancel).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        server.BaseAddress = $"http://127.0.0.1:{server.Port}/";
        server.LeaseLife = LeaseWatch.Start(server);
        return server;
    }

    /// <summary>The client that started the server has gone (its input ended): see <see cref="LocalServerOptions.StarterLease"/>.</summary>
    public void StarterGone()
    {
        if (LeaseLife is { } watch)
            watch.StarterGone();
        else
            _ = StopAsync();
    }

    /// <summary>Completes when the server is asked to stop (Ctrl+C when run by a person).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        // Held and delayed requests end first, so stopping never waits on them.
        await _stopping.CancelAsync().ConfigureAwait(false);
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(grace.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _stopping.Dispose();
        Chat.Dispose();
        World.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    // The file the options name, or a throw-away one of the server's own; a damaged file is moved aside and said.
    private static WorldStore OpenWorld(LocalServerOptions options)
    {
        void Say(string line) => Console.Error.WriteLine(line);
        return options.DatabasePath is { } path ? WorldStore.Open(path, Say) : WorldStore.OpenTemporary(Say);
    }

    /// <summary>A line for a person running the server; tests keep quiet.</summary>
    internal void Say(string line)
    {
        if (!Options.Quiet)
            Console.WriteLine(line);
    }

    internal void Report(HttpContext context)
    {
        // A lease is renewed every few seconds by every client: its changes are said, not its renewals.
        if (!Options.Quiet && !context.Request.Path.StartsWithSegments("/" + LeaseRoutes.Prefix.TrimEnd('/'), StringComparison.Ordinal))
            Console.WriteLine($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString} -> {context.Response.StatusCode}");
    }
}
