/*
 * Checks LookupData, a table of parameter columns and result columns whose rows hold one cell per
 * column. Columns and rows are stored in arrays that are replaced as the table grows or shrinks,
 * and the default row, kept apart from Entries, has to be resized together with the others. An
 * index outside the table makes an edit do nothing instead of throwing. The tests need no host, as
 * the table is plain data.
 */
using CardClient.Shell;

namespace CardClient.Tests.Shell;

public sealed class LookupDataTests
{
    /// <summary>
    /// Puts the default row in front of the others, so that a width check covers it too. Entries is
    /// null until a row is added and counts as empty here.
    /// </summary>
    private static string[][] Cells(LookupData table, bool parameters) =>
        (table.Entries ?? Array.Empty<LookupData.Entry>()).Prepend(table.DefaultEntry)
            .Select(e => parameters ? e.Parameters : e.Results).ToArray();

    [Fact]
    public void A_new_table_has_one_empty_string_column_of_each_kind_and_no_rows()
    {
        var table = new LookupData();

        Assert.Equal(LookupData.VERSION, table.Version);
        Assert.Equal(("", LookupData.Parameter.DataType.String), (table.Parameters.Single().Name, table.Parameters[0].Type));
        Assert.Equal(("", LookupData.Result.DataType.String), (table.Results.Single().Name, table.Results[0].Type));
        Assert.Equal(new[] { "" }, table.DefaultEntry.Parameters);
        Assert.Equal(new[] { "" }, table.DefaultEntry.Results);
        // A table without rows has null here and not an empty array, so callers go by Length,
        // which copes with it.
        Assert.Null(table.Entries);
        Assert.Equal(0, table.Length);
        Assert.False(table.HasDefaultEntry);
    }

    [Fact]
    public void Adding_and_removing_columns_widens_and_narrows_every_row_and_the_default_row()
    {
        var table = new LookupData();
        // The rows are added before the columns, so the test covers widening rows that already
        // exist.
        table.AddEntry();
        table.AddEntry();
        table.AddParameter("Unit");
        table.AddResult("Deploy");
        table.AddResult("Move");

        Assert.Equal(new[] { "", "Unit" }, table.Parameters.Select(p => p.Name));
        Assert.Equal(1, table.GetParameterIndex("Unit"));
        Assert.Equal(2, table.GetResultIndex("Move"));
        Assert.Equal(-1, table.GetResultIndex("Attack"));
        // One initial column plus Unit makes 2 parameter cells; one initial column plus Deploy and
        // Move makes 3 result cells.
        Assert.All(Cells(table, parameters: true), c => Assert.Equal(2, c.Length));
        Assert.All(Cells(table, parameters: false), c => Assert.Equal(3, c.Length));

        // Cell 1 belongs to Deploy. Removing column 0 moves both to index 0, which shows that
        // cells stay with their headings.
        table.Entries![0].Results[1] = "kept";
        table.RemoveResult(0);
        // There are only two parameter columns, so index 5 changes nothing.
        table.RemoveParameter(5);

        Assert.Equal(new[] { "Deploy", "Move" }, table.Results.Select(r => r.Name));
        Assert.Equal(new[] { "kept", "" }, table.Entries[0].Results);
        Assert.All(Cells(table, parameters: true), c => Assert.Equal(2, c.Length));
    }

    [Fact]
    public void Rows_are_added_at_a_position_and_moved_only_where_they_can_go()
    {
        var table = new LookupData();
        // An empty table has no row 0 to insert at, so nothing is added; -1, used below, appends
        // at the end.
        table.AddEntry(0);
        Assert.Equal(0, table.Length);

        foreach (var name in new[] { "a", "b", "c" })
        {
            table.AddEntry(-1);
            table.Entries![^1].Results[0] = name;
        }
        // The new row takes index 1, and the rows from there on move down by one.
        table.AddEntry(1);
        table.Entries![1].Results[0] = "new";
        string Order() => string.Join(",", table.Entries!.Select(e => e.Results[0]));
        Assert.Equal("a,new,b,c", Order());

        // The first row cannot go up nor the last one down, so the order stays.
        table.MoveEntryUp(0);
        table.MoveEntryDown(3);
        Assert.Equal("a,new,b,c", Order());
        // Moving row 2 up gives a,b,new,c; moving row 0 down then gives b,a,new,c.
        table.MoveEntryUp(2);
        table.MoveEntryDown(0);
        Assert.Equal("b,a,new,c", Order());
        table.SwapEntriesAtIndicies(0, 3);
        // Index 9 does not exist, so this swap is ignored and only the one before it counts.
        table.SwapEntriesAtIndicies(0, 9);
        Assert.Equal("c,a,new,b", Order());
        table.RemoveEntry(2);
        table.RemoveEntry(-1);
        Assert.Equal("c,a,b", Order());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Removing_outside_an_array_leaves_it_unchanged(int index)
    {
        var array = new[] { 1, 2, 3 };

        // Out of range returns the very same array and not a copy. The second index tested, 3,
        // equals the length and is the first one past the end.
        Assert.Same(array, LookupData.ArrayRemoveAt(array, index));
        Assert.Equal(new[] { 1, 3 }, LookupData.ArrayRemoveAt(array, 1));
    }

    [Fact]
    public void Options_are_found_by_value_and_index_and_the_wildcard_option_is_marked()
    {
        var parameter = new LookupData.Parameter { Name = "Faction", WildCard = "*", Options = new[] { "*", "Vexar", "Harrowan" } };

        Assert.Equal(2, parameter.GetOptionIndex("Harrowan"));
        Assert.Equal(-1, parameter.GetOptionIndex("Neutral"));
        Assert.Equal("Vexar", parameter.GetOption(1));
        Assert.Null(parameter.GetOption(3));
        // The list of values marks the wildcard option with a further asterisk. The next assertion
        // checks that this happens on a separate array and leaves Options alone.
        Assert.Equal(new[] { "**", "Vexar", "Harrowan" }, parameter.GetOptionValues());
        Assert.Equal(new[] { "*", "Vexar", "Harrowan" }, parameter.Options);
        Assert.True(parameter.IsWildcard("*"));

        // Options is null on a new parameter, and the three lookups must cope with that.
        var bare = new LookupData.Parameter();
        Assert.Equal(-1, bare.GetOptionIndex("x"));
        Assert.Null(bare.GetOption(0));
        Assert.Null(bare.GetOptionValues());
    }
}
