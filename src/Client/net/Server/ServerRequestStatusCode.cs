namespace CardClient.Net;

/// <summary>The HTTP statuses callers test; 0 means that no response arrived.</summary>
public static class ServerRequestStatusCode
{
    public const short OK = 200;
    public const short BAD_REQUEST = 400;
    public const short UNAUTHORIZED = 401;
    public const short FORBIDDEN = 403;
    public const short NOT_FOUND = 404;
    public const short SERVER_ERROR = 500;
    public const short SERVER_TIMEOUT = 504;
}
