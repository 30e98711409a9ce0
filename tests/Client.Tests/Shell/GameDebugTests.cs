/*
 * Checks the path of a message through GameDebug: the level filter and the group switches decide
 * whether it passes, it is formatted and cut to a maximum length, and the result goes to the sink.
 * The fixture's Logs collects what arrives, so the tests assert on its lines. Filter, groups, sink
 * and presenter are static state of GameDebug, which is why tests that replace the sink or the
 * presenter put it back.
 */
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class GameDebugTests : ClientTest
{
    /// <summary>
    /// Stands in for a log target that fails on each write.
    /// </summary>
    private sealed class ThrowingSink : IGameDebugSink
    {
        public void Write(LogLevel level, LogGroup? group, LogContext context, string message) => throw new InvalidOperationException("sink down");
    }

    /// <summary>
    /// Writes from the most to the least severe level, so the kept messages form a prefix of
    /// c,e,w,i,t.
    /// </summary>
    private static void WriteOneOfEach()
    {
        GameDebug.Critical("c");
        GameDebug.Error("e");
        GameDebug.Warning("w");
        GameDebug.Info("i");
        GameDebug.Trace("t");
    }

    /// <summary>
    /// A higher filter value lets more through: None keeps nothing, and Warning keeps Critical,
    /// Error and Warning but drops Info and Trace.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.None, "")]
    [InlineData(LogLevel.Critical, "c")]
    [InlineData(LogLevel.Warning, "c,e,w")]
    [InlineData(LogLevel.Info, "c,e,w,i")]
    [InlineData(LogLevel.Trace, "c,e,w,i,t")]
    public void The_filter_keeps_the_levels_up_to_its_own(LogLevel filter, string kept)
    {
        GameDebug.SetLogFilter((int)filter);

        WriteOneOfEach();

        Assert.Equal(kept, string.Join(",", Logs.Lines.Select(l => l.Message)));
        Assert.Equal((int)filter, GameDebug.LogFilter);
    }

    [Fact]
    public void A_switched_off_group_drops_its_messages_only_until_it_is_switched_on()
    {
        // Groups are flags, so one call can switch several. Switching WWW on again further down
        // must leave Sequence off, as the last assertion checks.
        GameDebug.SetGroup(LogGroup.WWW | LogGroup.Sequence, false);

        GameDebug.Info(LogGroup.WWW, "download");
        GameDebug.Error(LogGroup.Sequence, "sequence");
        GameDebug.Warning(LogGroup.AssetManager, "asset {0}", "Cards");
        GameDebug.Info("no group");
        GameDebug.SetGroup(LogGroup.WWW, true);
        GameDebug.Log(LogGroup.WWW, new LogContext("node"), LogLevel.Warning, "again {0}", 2);

        Assert.Equal(new[]
        {
            (LogLevel.Warning, (LogGroup?)LogGroup.AssetManager, "asset Cards"),
            (LogLevel.Info, null, "no group"),
            (LogLevel.Warning, LogGroup.WWW, "again 2"),
        }, Logs.Lines);
        Assert.False(GameDebug.IsGroupOn(LogGroup.Sequence));
    }

    [Fact]
    public void A_format_that_does_not_fit_its_arguments_is_kept_and_a_failing_sink_changes_nothing()
    {
        // Index 1 has no argument, which would make string.Format throw. The raw format is logged
        // instead, with the arguments in brackets, so that no information is lost.
        GameDebug.Error("value {1}", "only one");
        Assert.Equal("value {1} [only one]", Logs.Lines.Single().Message);

        GameDebug.Sink = new ThrowingSink();
        // The check is that this call returns: an exception escaping from the sink would fail the
        // test.
        GameDebug.Critical("not thrown");
        GameDebug.Sink = Logs;
    }

    /// <summary>
    /// The limit is 8192 characters of the formatted message. One more gives a note of 1 cut, and
    /// 50,000,000 - 8,192 gives the 49,991,808 in the last case.
    /// </summary>
    [Theory]
    [InlineData(8 * 1024, null)]
    [InlineData(8 * 1024 + 1, "... [1 more characters cut]")]
    [InlineData(50_000_000, "... [49,991,808 more characters cut]")]
    public void A_message_keeps_its_first_8_KB_and_says_how_much_was_cut(int bodyLength, string? note)
    {
        // The prefix is taken off the length, so that the formatted message, and not just its
        // argument, has exactly bodyLength characters.
        var body = new string('x', bodyLength - "Failed: ".Length);

        GameDebug.Error("Failed: {0}", body);

        var logged = Logs.Lines.Single().Message;
        Assert.Equal(("Failed: " + body)[..Math.Min(bodyLength, GameDebug.MaxMessageChars)] + note, logged);
    }

    [Fact]
    public void A_critical_error_is_logged_and_handed_to_the_presenter()
    {
        string? shown = null;
        GameDebug.CriticalErrorPresenter = message => shown = message;
        try
        {
            GameDebug.ShowCriticalError("Out of memory");
        }
        finally
        {
            // The presenter is static, so the lambda is removed even when an assertion or the call
            // throws.
            GameDebug.CriticalErrorPresenter = null;
        }

        Assert.Equal("Out of memory", shown);
        Assert.True(Logs.Has(LogLevel.Critical, "Out of memory"));
    }
}
