using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// Where the net layer gets the server interface. The shell's <c>GetServerInterface</c> will set
/// <see cref="Provider"/> (handing out the tutorial's substitute in tutorial mode); until then one
/// interface is made on first use and kept for the run.
/// </summary>
public static class ServerInterfaceSource
{
    private static readonly RunScoped<ServerInterface> fallback = new(() => new ServerInterface());
    private static readonly RunScoped<Func<ServerInterface>?> provider = new(() => null);

    public static Func<ServerInterface>? Provider
    {
        get => provider.Value;
        set => provider.Value = value;
    }

    public static ServerInterface Get() => Provider?.Invoke() ?? fallback.Value;
}
