/*
 * Checks a cache of decoded audio that holds copies up to a byte budget and releases those asked
 * for longest ago. Cache() wires it to lambdas over the test's own fields: tests mark copies as in
 * use through _playing, then read what happened from _released and _decodings. Clips come from
 * TestClips, sized so that a third copy goes over the budget.
 */
using CardClient.Engine.Audio;
using CardClient.Engine.Content;

namespace CardClient.Engine.Tests.Audio;

public sealed class DecodedClipCacheTests
{
    // Each test clip decodes to 400 bytes (one a sample); the budget keeps two of them.
    private const long Budget = 800;

    private sealed record Decoded(AudioClip Clip, int Decoding);

    /// <summary>
    /// Filled by the release callback in the order copies are let go, so tests can check the order
    /// too.
    /// </summary>
    private readonly List<Decoded> _released = new();
    private readonly HashSet<Decoded> _playing = new();
    private int _decodings;

    /// <summary>
    /// Without a predicate every clip decodes, since null == false is false. A refused clip yields
    /// null before ++_decodings runs, so the counter covers only copies really made.
    /// </summary>
    private DecodedClipCache<Decoded> Cache(Func<AudioClip, bool>? decodable = null) => new(
        Budget,
        clip => decodable?.Invoke(clip) == false ? null : new Decoded(clip, ++_decodings),
        d => d.Clip.Samples,
        d => _playing.Contains(d),
        d => _released.Add(d));

    private static AudioClip Clip(string name) => TestClips.Of(name, 0.05f);

    [Fact]
    public void A_clip_let_go_past_the_budget_is_decoded_again_from_itself_when_it_plays_again()
    {
        var cache = Cache();
        var (a, b, c) = (Clip("a"), Clip("b"), Clip("c"));
        var first = cache.Get(a)!;
        cache.Get(b);

        cache.Get(c);

        Assert.Equal(new[] { first }, _released);
        Assert.Equal(Budget, cache.Bytes);
        var again = cache.Get(a)!;
        Assert.NotSame(first, again);
        Assert.Same(a, again.Clip);
        Assert.Same(again, cache.Get(a));
    }

    [Fact]
    public void Copies_that_voices_still_play_are_kept_past_the_budget_and_go_once_they_are_free()
    {
        var cache = Cache();
        var (a, b, c, d) = (Clip("a"), Clip("b"), Clip("c"), Clip("d"));
        var held = new[] { cache.Get(a)!, cache.Get(b)! };
        _playing.UnionWith(held);

        var third = cache.Get(c)!;

        Assert.Empty(_released);
        Assert.Equal(Budget + 400, cache.Bytes);
        // Emptying the set tells the cache nothing; the next Get does the trimming. With d the
        // copies come to 1600 bytes, so a and b go and 800 remain.
        _playing.Clear();
        cache.Get(d);
        Assert.Equal(held, _released);
        Assert.Same(third, cache.Get(c));
        Assert.Equal(Budget, cache.Bytes);
    }

    /// <summary>
    /// In "a b a c" the second a leaves b as the oldest, so c pushes out b.
    /// </summary>
    [Theory]
    [InlineData("a b a c", "b")]
    [InlineData("a b b c", "a")]
    [InlineData("a b c d", "a b")]
    [InlineData("a a a b", "")]
    public void The_copies_asked_for_least_recently_go_first(string asked, string released)
    {
        var cache = Cache();
        var clips = new Dictionary<string, AudioClip>();

        foreach (var name in asked.Split(' '))
            cache.Get(clips.TryGetValue(name, out var clip) ? clip : clips[name] = Clip(name));

        Assert.Equal(released.Split(' ', StringSplitOptions.RemoveEmptyEntries), _released.Select(d => d.Clip.Name));
        Assert.True(cache.Bytes <= Budget);
    }

    [Fact]
    public void A_clip_that_cannot_be_decoded_is_not_tried_again_and_clearing_frees_every_copy()
    {
        var (bad, good) = (Clip("bad"), Clip("good"));
        var cache = Cache(clip => !ReferenceEquals(clip, bad));

        Assert.Null(cache.Get(bad));
        Assert.Null(cache.Get(bad));
        var kept = cache.Get(good)!;
        _playing.Add(kept);

        Assert.Equal(1, _decodings);
        cache.Clear();
        // Clear releases the copy even though it is still marked as playing.
        Assert.Equal(new[] { kept }, _released);
        Assert.Equal(0, cache.Count);
    }
}
