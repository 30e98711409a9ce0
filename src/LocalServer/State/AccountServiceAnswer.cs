namespace CardClient.LocalServer.State;

/// <summary>How an account-service answer leaves the server.</summary>
public enum AnswerCipher
{
    /// <summary>As the operation always answers: ciphered under the request's key (the service entry in plain JSON).</summary>
    Normal,

    /// <summary>Ciphered under another key, so the client cannot read it.</summary>
    WrongKey,

    /// <summary>Ciphered, then cut short of a whole block.</summary>
    Truncated,
}

/// <summary>
/// An answer a test scripts for one account-service operation in place of the real one: an error code
/// with its texts, or (with <see cref="Cipher"/>) a real answer the client cannot read.
/// </summary>
public sealed record AccountServiceAnswer
{
    /// <summary>The code to answer with; none answers as the operation would, only under <see cref="Cipher"/>.</summary>
    public int? ErrorCode { get; init; }
    public string? ErrorText { get; init; }
    public string? ErrorDetail { get; init; }
    public AnswerCipher Cipher { get; init; }

    /// <summary>How many requests it answers; none: every one until cleared.</summary>
    public int? Times { get; init; }

    public static AccountServiceAnswer Error(int code, string? text = null, string? detail = null) =>
        new() { ErrorCode = code, ErrorText = text, ErrorDetail = detail };
}
