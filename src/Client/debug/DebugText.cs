namespace CardClient.Debug;

/// <summary>The fixed forms of the debug pages' dumps.</summary>
public static class DebugText
{
    public static string Bool(bool value) => value ? "True" : "False";
}
