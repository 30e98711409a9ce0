using CardClient.Net;
using CardClient.Rules;
using Newtonsoft.Json;

namespace CardClient.Launch;

/// <summary>The game server's address as the shipped server-address file names it.</summary>
public static class LocalServerAddress
{
    /// <summary>The first set's game-server address in the file of that folder; none (with the reason) when
    /// the file is missing, unreadable or names no absolute http address.</summary>
    public static Uri? Read(string streamingFolder, out string reason)
    {
        var path = Path.Combine(streamingFolder, ServerInterface.ServerAddressFileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"{path} could not be read: {e.Message}";
            return null;
        }
        string? address;
        try
        {
            address = JsonMapper.Read<ServerAddressesContainer>(text)?.addresses is { Length: > 0 } sets ? sets[0].serverAddress : null;
        }
        catch (JsonException e)
        {
            reason = $"{path} is not valid: {e.Message}";
            return null;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            reason = $"{path} names no http game server";
            return null;
        }
        reason = string.Empty;
        return uri;
    }
}
