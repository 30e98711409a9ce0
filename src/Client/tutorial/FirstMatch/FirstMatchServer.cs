using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>The first match's server stand-in: made on first use in tutorial mode, kept until the tutorial is torn down.</summary>
public static class FirstMatchServer
{
    private static readonly RunScoped<Fue_MockServerInterface?> current = new(() => null);

    /// <summary>The stand-in of the running first match, made now when there is none.</summary>
    public static Fue_MockServerInterface Get() => current.Value ??= new Fue_MockServerInterface();

    /// <summary>Closes and drops the stand-in; the next first match makes a new one.</summary>
    public static void Teardown()
    {
        current.Value?.Close();
        current.Value = null;
    }
}
