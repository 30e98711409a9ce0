/*
 * Checks the console and server log pages, from logging a line to showing, clearing and mailing
 * it. A line written to PlatformLog reaches the console viewer when a frame runs, so tests log,
 * run one frame and then read Text or PendingLines. Each test that needs the menu loads it itself,
 * which lets one of them fill the store first; the two theories call the line and trimming
 * functions directly, without a menu.
 */
using CardClient.Debug;
using CardClient.Engine.Logging;

namespace CardClient.Tests.Debug;

/// <summary>The log pages: when their lines are written, how much text they keep, clearing and the e-mail export.</summary>
public sealed class LogViewerTests : DebugMenuTest
{
    /// <summary>
    /// Looks the viewer up on each use, so it can be read only after the menu has been loaded.
    /// </summary>
    private ConsoleLogViewer Console => ConsoleLogViewer.Instance!;

    [Fact]
    public void With_the_page_closed_the_fiftieth_waiting_line_writes_them_all_and_an_open_page_writes_each_at_once()
    {
        LoadShippedMenu();
        Console.ProcessNewMessagesIfRequired();
        var before = Console.PendingLines.Count;

        for (var i = before; i < 49; i++)
            PlatformLog.Warning("line " + i, "Test");
        Host.RunFrames(1);
        Assert.Equal(49, Console.PendingLines.Count);
        Assert.Equal(string.Empty, Console.Text);

        PlatformLog.Warning("line 49", "Test");
        Host.RunFrames(1);
        Assert.Empty(Console.PendingLines);
        Assert.EndsWith("line 48\nline 49\n", Console.Text);

        OpenPage(ConsoleLogViewer.LOG_PAGE_NAME);
        PlatformLog.Info("seen at once", "Test");
        Host.RunFrames(1);
        Assert.Empty(Console.PendingLines);
        Assert.EndsWith("seen at once\n", Console.Text);
    }

    [Fact]
    public void Errors_show_their_stack_on_the_next_line_warnings_and_plain_lines_alone_and_trace_not_at_all()
    {
        LoadShippedMenu();
        OpenPage(ConsoleLogViewer.LOG_PAGE_NAME);

        PlatformLog.Error("broken thing", "Test");
        PlatformLog.Warning("careful", "Test");
        PlatformLog.Write(LogSeverity.Trace, "Test", "chatter");
        Host.RunFrames(1);

        var lines = Console.Text.Split('\n');
        var at = Console.Text.IndexOf("broken thing\n", StringComparison.Ordinal);
        Assert.True(at >= 0, Console.Text);
        var stack = Console.Text[(at + "broken thing\n".Length)..];
        Assert.StartsWith("   at ", stack);
        // The trace has to contain this test method, which shows that it was taken at the logging
        // call.
        Assert.Contains(nameof(Errors_show_their_stack_on_the_next_line_warnings_and_plain_lines_alone_and_trace_not_at_all), stack);
        Assert.True(stack.Split('\n').TakeWhile(l => l.StartsWith("   at ", StringComparison.Ordinal)).Count() <= ConsoleLogTap.MaxStackFrames);
        Assert.Contains("careful", lines);
        Assert.DoesNotContain("chatter", Console.Text);
    }

    /// <summary>
    /// Errors and asserts put the stack after a line break, warnings and plain logs drop it, and
    /// null means that the message makes no line at all.
    /// </summary>
    [Theory]
    [InlineData(LogMessageType.Error, "boom\nat Stack")]
    [InlineData(LogMessageType.Assert, "boom\nat Stack")]
    [InlineData(LogMessageType.Warning, "boom")]
    [InlineData(LogMessageType.Log, "boom")]
    [InlineData(LogMessageType.Exception, null)]
    [InlineData(LogMessageType.Trace, null)]
    public void Each_kind_of_message_makes_its_line(LogMessageType type, string? line) =>
        Assert.Equal(line, ConsoleLogViewer.LineOf(new LogMessage("boom", "at Stack", type)));

    /// <summary>
    /// In the first row 14990 - 12 = 14978 old characters stay, and with 20 new ones and the line
    /// break the result has 14999. In the second all 100 fit. In the third the new line fills the
    /// room alone, so no old text stays, yet the line itself is not cut.
    /// </summary>
    [Theory]
    [InlineData(14990, 20, 12)]
    [InlineData(100, 20, 0)]
    [InlineData(40, 15000, 40)]
    public void The_text_keeps_only_what_leaves_room_for_the_new_lines(int textLength, int lineLength, int keptFrom)
    {
        var text = string.Concat(Enumerable.Range(0, textLength).Select(i => (char)('a' + i % 26)));
        var line = new string('#', lineLength);

        var written = LogText.Append(text, new[] { line }, DebugLogViewer<ConsoleLogViewer>.MAX_VIEWABLE_CHARACTERS);

        Assert.Equal(text[keptFrom..] + line + "\n", written);
    }

    [Fact]
    public void Three_quick_taps_clear_the_text_and_a_pause_starts_the_count_again()
    {
        LoadShippedMenu();
        var page = OpenPage(ConsoleLogViewer.LOG_PAGE_NAME);
        PlatformLog.Warning("to be cleared", "Test");
        Host.RunFrames(1);
        var clear = Button(page, "Clear Log (3x)");

        Click(clear);
        Click(clear);
        Assert.Contains("to be cleared", Console.Text);
        // The pause drops the two taps already counted. Without that, the next click would be the
        // third and would clear the text too early.
        Host.RunFrames(40);
        Click(clear);
        Click(clear);
        Assert.Contains("to be cleared", Console.Text);
        Click(clear);

        Assert.DoesNotContain("to be cleared", Console.Text);
    }

    [Fact]
    public void Email_Log_opens_a_mailto_address_whose_blanks_are_percent_twenty_and_never_plus()
    {
        LoadShippedMenu();
        var page = OpenPage(ConsoleLogViewer.LOG_PAGE_NAME);
        PlatformLog.Warning("two words + a plus", "Test");
        Host.RunFrames(1);

        Click(page, "Email Log");
        // With no address entered, the button must not open anything.
        Assert.Empty(Host.Device.OpenedUrls);
        Type(Console.AddressField!, "dev@example.com");
        Click(page, "Email Log");

        var url = Assert.Single(Host.Device.OpenedUrls);
        Assert.StartsWith("mailto:dev%40example.com?subject=Log%20Export%3A%20", url);
        Assert.Contains("&body=", url);
        // The blank becomes %20, the typed plus %2B and the line break %0A. Form encoding would
        // turn blanks into plus signs, which a mailto address does not read as blanks.
        Assert.Contains("two%20words%20%2B%20a%20plus%0A", url);
        Assert.DoesNotContain("+", url);
    }

    [Fact]
    public void An_address_emptied_stays_stored_for_the_server_log_and_is_erased_for_the_console_log()
    {
        LoadShippedMenu();
        var store = Host.Runtime.Store;

        foreach (var (name, field, key) in new[]
                 {
                     (ServerLogDebugViewer.LOG_PAGE_NAME, ServerLogDebugViewer.Instance!.AddressField!, ServerLogDebugViewer.SAVED_EMAIL_ADDR_KEY),
                     (ConsoleLogViewer.LOG_PAGE_NAME, Console.AddressField!, ConsoleLogViewer.SAVED_EMAIL_ADDR_KEY),
                 })
        {
            OpenPage(name);
            Type(field, "dev@example.com");
            Type(field, string.Empty);
        }

        Assert.Equal("dev@example.com", store.GetString(ServerLogDebugViewer.SAVED_EMAIL_ADDR_KEY));
        // Erased means here that the key stays in the store with an empty text, not that it is
        // removed.
        Assert.True(store.HasKey(ConsoleLogViewer.SAVED_EMAIL_ADDR_KEY));
        Assert.Equal(string.Empty, store.GetString(ConsoleLogViewer.SAVED_EMAIL_ADDR_KEY));
    }

    [Fact]
    public void A_stored_address_is_shown_and_used_when_the_menu_comes_again()
    {
        // The address is stored before the scene loads and nothing is typed later, so the field
        // can only have got it from the store.
        Host.Runtime.Store.SetString(ConsoleLogViewer.SAVED_EMAIL_ADDR_KEY, "kept@example.com");
        LoadShippedMenu();
        var page = OpenPage(ConsoleLogViewer.LOG_PAGE_NAME);

        Assert.Equal("kept@example.com", Console.AddressField!.Text);
        Click(page, "Email Log");
        Assert.StartsWith("mailto:kept%40example.com?", Assert.Single(Host.Device.OpenedUrls));
    }
}
