using System.Security.Cryptography;
using System.Text;
using CardClient.Rules;

namespace CardClient.Benchmarks.Rules;

/// <summary>
/// A fingerprint of everything a match shows, step by step: the legal actions listed, the records each
/// applied action logs, the whole match as it travels (JSON with type names) and the log lines. Two builds
/// that play the same seeds alike print the same digests, so a change of speed can be shown to change
/// nothing else ("--digest").
/// </summary>
internal sealed class MatchDigest
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    public void Add(string text) => _hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));

    public void AddStep(Game game, List<MatchAction> legal, MatchAction picked)
    {
        foreach (var action in legal)
            Add(action.ToString());
        Add("picked " + picked);
        Add(JsonMapper.WriteWithTypeNames(game.gameState!.GetCCGEventLog()));
        Add(JsonMapper.WriteWithTypeNames(game));
    }

    public string Finish() => Convert.ToHexString(_hash.GetHashAndReset())[..16];
}
