namespace CardClient.Engine.Web;

/// <summary>The HTTP verbs the engine's web requests send.</summary>
public enum WebMethod
{
    Get,
    Post,
    Put,
    Delete,
}
