/*
 * Checks the template reader from single cells up to the stored copy. Cell and column tests build
 * a TemplateRow directly; page tests go through ReadNow or step a page's loading routine by hand.
 * The last test feeds version replies to a parser whose store already holds an older template, and
 * compares what is stored and which pages are loaded afterwards. The static lookups read from
 * PvEMissionsTemplateParser.Me, so a test sets it before using them.
 */
using CardClient.Engine;
using CardClient.Engine.Rest;
using CardClient.PvE;
using CardClient.Tests.Support;
using Newtonsoft.Json.Linq;
using static CardClient.Tests.PvE.PvEFixture;

namespace CardClient.Tests.PvE;

public sealed class TemplateParserTests : ClientTest
{
    /// <summary>
    /// The part after the equals sign is the member's own default, used when the value is empty;
    /// without one an empty int reads as 0. A JSON value that is not a string counts as empty, so
    /// the number 7 under Count:I=3 gives 3 and true under Name:S gives an empty string. Text that
    /// does not convert, such as "seven" or "Y", leaves the cell out.
    /// </summary>
    public static TheoryData<string, JToken, string, object> Cells => new()
    {
        // member name, JSON value, reader, what the reader gets (its default is 99, -1 or "dflt")
        { "Flag:B", "yes", "bool", true },
        { "Flag:B", "F", "bool", false },
        { "Flag:B", "Y", "bool", "absent" },
        { "Count:I=3", "", "int", 3 },
        { "Count:I", "", "int", 0 },
        { "Count:I=3", 7, "int", 3 },
        { "Count:I", "seven", "int", "absent" },
        { "Rate:F", "0.5", "float", 0.5f },
        { "Rate:F=0.25", "", "float", 0.25f },
        { "Name:X", "Alpha", "string", "Alpha" },
        { "Name:S=Beta", "", "string", "Beta" },
        { "Name:S", true, "string", "" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_is_read_by_its_type_letter_with_the_members_default_for_an_empty_value(string member, JToken value, string reader, object expected)
    {
        var row = new TemplateRow(new JObject { ["ID:S"] = "Row", [member] = value });
        // Cuts off type letter and default, so "Count:I=3" is looked up as COUNT, in a different
        // case from the member name.
        var column = member.Split(':')[0].ToUpperInvariant();
        // ContainsKey is asked first, because the reader's default alone could not tell a cell
        // that was left out from one that was stored.
        object got = reader switch
        {
            "bool" => row._BoolData.ContainsKey(column) ? row.Bool(column, false) : "absent",
            "int" => row._IntData.ContainsKey(column) ? row.Int(column, 99) : "absent",
            "float" => row._FloatData.ContainsKey(column) ? row.Float(column, -1f) : "absent",
            _ => row.String(column, "dflt"),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Comments_are_skipped_silently_and_malformed_member_names_are_warned_about_and_left_out()
    {
        var row = new TemplateRow(new JObject
        {
            ["ID:S"] = "Row",
            ["comments"] = "x",
            ["Comments:S"] = "y",
            ["Name"] = "no type",
            ["a:b:c"] = "two colons",
            ["Odd:Q"] = "unknown type",
            ["Ok:S"] = "kept",
        });

        Assert.Equal("kept", row.String("ok", ""));
        Assert.Equal("Row", row.String("ID", ""));
        var warnings = Logs.Lines.Where(r => r.Message.StartsWith("Invalid Column Key Name.", StringComparison.Ordinal)).Select(r => r.Message).ToList();
        // The whole list is compared, so there must be exactly one warning per malformed name, in
        // the order of the members. A name needs one colon and a known type letter.
        Assert.Equal(new[] { "Name", "a:b:c", "Odd:Q" }.Select(n => $"Invalid Column Key Name.  name={n}. Format must be 'ColumnName:DataType'"), warnings);
        Assert.DoesNotContain(Logs.Lines, r => r.Message.Contains("omments", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Pages_and_rows_are_found_in_any_letter_case_and_a_repeated_row_name_keeps_the_first()
    {
        var parser = PvEMissionsTemplateParser.ReadNow(Template(
            ("DT_Things", new[] { Row("Alpha", ("Value:I", "1")), Row("ALPHA", ("Value:I", "2")), Row("Beta", ("CSV:S", " a, b ,c ")) })))!;
        PvEMissionsTemplateParser.Me = parser;

        Assert.Equal(1, PvEMissionsTemplateParser.Int("dt_things", "alpha", "value", 0));
        // The repeated ALPHA row is not counted, which leaves Alpha and Beta, and the value read
        // above is 1 from the first row.
        Assert.Equal(2, PvEMissionsTemplateParser.Page("DT_THINGS")!.RowCount);
        Assert.Equal(new[] { "a", "b", "c" }, PvEMissionsTemplateParser.Row("DT_Things", "Beta")!.CSV("csv"));
        Assert.Contains(Logs.Lines, r => r.Message == "Failed to add Template Row=ALPHA. Duplicate row name.");
        Assert.Null(PvEMissionsTemplateParser.Row("DT_Things", "Gamma"));
        Assert.Contains(Logs.Lines, r => r.Message == "Template: Failed to get row : [Page=DT_Things] [Row Not Found=Gamma]");
        Assert.True(parser.TemplateDataRead[(int)PvEMissionsTemplateParser.eTemplateData.MissionData]);
    }

    [Fact]
    public void A_page_reads_ten_rows_a_frame_and_a_page_that_is_no_object_is_left_out()
    {
        var rows = JObject.Parse(Template(("Big", Enumerable.Range(0, 25).Select(i => Row("R" + i)).ToArray())))["Big"]!;
        var routines = new List<System.Collections.IEnumerator>();
        // Passing routines.Add as the starter only collects the loading routine. Nothing runs
        // until the test calls MoveNext, and each call stands for one frame.
        var page = new TemplatePage("Big", (JObject)rows, routines.Add);

        var read = new List<int> { page.RowCount };
        while (routines[0].MoveNext())
            read.Add(page.RowCount);
        // The third MoveNext reads the last five rows and returns false, so the loop body does not
        // record them; this line adds the final 25.
        read.Add(page.RowCount);

        Assert.Equal(new[] { 0, 10, 20, 25 }, read);
        Assert.True(page.IsInitialized);
        // A text value among the pages must be skipped without stopping the load of DT_A.
        var doc = JObject.Parse(Template(("DT_A", new[] { Row("X") })));
        doc["NotAPage"] = "text";
        var parser = PvEMissionsTemplateParser.ReadNow(doc.ToString())!;
        Assert.Equal(new[] { "DT_A" }, parser._Pages.Keys);
    }

    /// <summary>
    /// In the third row the reply names v2 but its data cannot be parsed. Version and text must
    /// then both stay at the old pair, since storing v2 beside the old text would mark the old text
    /// as the new version.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> Replies => new()
    {
        // reply, version stored after it, text stored after it, whether the cached copy is parsed
        { "{\"Version\":\"-1\"}", "v1", "{\"DT_A\":{}}", true },
        { "{\"Version\":\"v2\",\"Data\":\"{\\\"DT_B\\\":{}}\"}", "v2", "{\"DT_B\":{}}", false },
        { "{\"Version\":\"v2\",\"Data\":\"not json\"}", "v1", "{\"DT_A\":{}}", false },
        { "", "v1", "{\"DT_A\":{}}", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_version_reply_parses_the_cached_copy_or_stores_a_fresh_template_read_whole(string reply, string? version, string? text, bool cachedParsed)
    {
        var store = EngineRuntime.Current.Store;
        store.SetString(PvEMissionsTemplateParser.STORED_VERSION_KEY, "v1");
        store.SetString(PvEMissionsTemplateParser.STORED_DATA_KEY, "{\"DT_A\":{}}");
        // With RunToEnd as the starter a routine finishes inside the call that starts it, so the
        // asserts need not wait for frames.
        var parser = new PvEMissionsTemplateParser(PvEMissionsTemplateParser.RunToEnd);
        PvEMissionsTemplateParser.Me = parser;

        // The outcome follows from the operation's Result alone; the failed response passed beside
        // it does not turn the good replies into refusals.
        parser.MissionsReceiveSuccess(new OperationGetMissionData { Result = reply }, RestResponse.Failed("unused"));
        // The test runs the cache parsing itself and only for the reply "-1". In the other rows
        // DT_A must stay unloaded, which shows that neither a fresh template nor a refused reply
        // falls back to the cached one.
        if (cachedParsed)
            PvEMissionsTemplateParser.RunToEnd(PvEMissionsTemplateParser.ParseInvalidTemplateData());

        Assert.Equal(version, store.GetString(PvEMissionsTemplateParser.STORED_VERSION_KEY, "(none)"));
        Assert.Equal(text, store.GetString(PvEMissionsTemplateParser.STORED_DATA_KEY, "(none)"));
        Assert.Equal(cachedParsed, parser._Pages.ContainsKey("DT_A"));
        Assert.Equal(reply.Contains("DT_B", StringComparison.Ordinal), parser._Pages.ContainsKey("DT_B"));
        var refused = reply.Length == 0 || reply.Contains("not json", StringComparison.Ordinal);
        Assert.Equal(refused, Logs.Lines.Any(r => r.Message == "FailedRequestMissionTemplateData!"));
    }
}
