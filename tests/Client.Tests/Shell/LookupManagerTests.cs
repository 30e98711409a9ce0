/*
 * Checks LookupManager, which loads the JSON tables of the LookupData resource folder and searches
 * them by parameter values. A search keeps rows whose cells equal the argument or hold that
 * column's wildcard, ranks them by their number of exact matches, and falls back to the table's
 * default row when none is left. The manager is a single shared instance that remembers the hits
 * of the last search: Search returns their count and GetResult reads them by rank, so a result
 * must be read before the next search. The constructor writes the tables and loads them before a
 * test runs.
 */
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class LookupManagerTests : ClientTest
{
    // Rows (A, x), (*, x) and (A, *); each row's result names it.
    private const string Pairs = """
        {
          "Version": 1,
          "Parameters": [ { "Name": "First", "WildCard": "*" }, { "Name": "Second", "WildCard": "*" } ],
          "Results": [ { "Name": "Row" } ],
          "Entries": [
            { "Parameters": [ "A", "x" ], "Results": [ "Ax" ] },
            { "Parameters": [ "*", "x" ], "Results": [ "*x" ] },
            { "Parameters": [ "A", "*" ], "Results": [ "A*" ] }
          ]
        }
        """;

    private readonly TempResources _resources = new();

    public LookupManagerTests()
    {
        // PairsWithDefault is Pairs with a default row spliced in after the version. BestLast
        // lists its rows from worst to best and gives its third column another wildcard, "-".
        // Short, Broken and readme.txt are there for the load errors and for a file that is no
        // table.
        _resources.Write("LookupData/Pairs.json", Pairs)
            .Write("LookupData/PairsWithDefault.json", Pairs.Replace("\"Version\": 1,", """
                "Version": 1, "HasDefaultEntry": true, "DefaultEntry": { "Parameters": [ "*", "*" ], "Results": [ "default" ] },
                """))
            .Write("LookupData/BestLast.json", """
                {
                  "Parameters": [ { "Name": "First", "WildCard": "*" }, { "Name": "Second", "WildCard": "*" }, { "Name": "Third", "WildCard": "-" } ],
                  "Results": [ { "Name": "Row" } ],
                  "Entries": [
                    { "Parameters": [ "*", "*", "-" ], "Results": [ "none exact" ] },
                    { "Parameters": [ "A", "*", "-" ], "Results": [ "one exact" ] },
                    { "Parameters": [ "*", "x", "z" ], "Results": [ "two exact" ] },
                    { "Parameters": [ "A", "x", "z" ], "Results": [ "three exact" ] },
                    { "Parameters": [ "A", "y", "z" ], "Results": [ "wrong second" ] }
                  ]
                }
                """)
            .Write("LookupData/Short.json", """
                {
                  "Parameters": [ { "Name": "First", "WildCard": "*" }, { "Name": "Second", "WildCard": "*" } ],
                  "Results": [ { "Name": "Row" } ],
                  "Entries": [ { "Parameters": [ "A" ], "Results": [ "short" ] }, { "Parameters": [ "A", "x" ], "Results": [ "whole" ] } ]
                }
                """)
            .Write("LookupData/Broken.json", "{ \"Parameters\": [ ")
            .Write("LookupData/readme.txt", "not a table");
        Host.Runtime.Resources = _resources.Folder;
        // Loading comes after the files are written and the folder is set, as it reads them then.
        Lookups.Load();
    }

    private static LookupManager Lookups => LookupManager.Instance;

    public override void Dispose()
    {
        base.Dispose();
        _resources.Dispose();
    }

    /// <summary>
    /// Reads the first hits of the latest search in rank order. A rank beyond the hits gives null
    /// instead of throwing.
    /// </summary>
    private static string?[] Rows(int count) => Enumerable.Range(0, count).Select(i => Lookups.GetResult(i)["Row"]).ToArray();

    [Fact]
    public void Rows_come_ranked_by_their_exact_matches_with_wildcards_matching_any_value()
    {
        // Row Ax has two exact matches, the others one each.
        Assert.Equal(3, Lookups.Search("Pairs", new[] { "A", "x" }));

        var rows = Rows(3);
        Assert.Equal("Ax", rows[0]);
        // The two rows tie, so they are sorted here first and the test does not depend on their
        // order.
        Assert.Equal(new[] { "*x", "A*" }, rows[1..].Order(StringComparer.Ordinal));
        Assert.Null(Lookups.GetResult(3).Results);
    }

    [Fact]
    public void The_best_row_comes_first_wherever_it_stands_and_a_mismatch_drops_a_row()
    {
        // The rows score 0, 1, 2 and 3 exact matches in file order. The fifth has "y" where "x" is
        // asked for, and its two exact cells do not save it.
        Assert.Equal(4, Lookups.Search("BestLast", new[] { "A", "x", "z" }));

        Assert.Equal(new[] { "three exact", "two exact", "one exact", "none exact" }, Rows(4));
    }

    [Theory]
    [InlineData("Pairs", 0, null)]
    [InlineData("PairsWithDefault", 1, "default")]
    public void Without_a_match_the_default_row_answers_when_the_table_has_one(string table, int count, string? first)
    {
        // B rules out the rows that hold A, and y rules out the row (*, x), so nothing in Pairs
        // matches.
        Assert.Equal(count, Lookups.Search(table, new[] { "B", "y" }));

        Assert.Equal(first, Lookups.GetResult(0)["Row"]);
        Assert.Null(Lookups.GetResult(1).Results);
    }

    [Fact]
    public void Arguments_beyond_the_parameters_are_ignored()
    {
        Assert.Equal(3, Lookups.Search("Pairs", new[] { "A", "x", "extra", "more" }));
        Assert.Equal("Ax", Lookups.GetResult(0)["Row"]);
    }

    [Fact]
    public void A_search_by_names_takes_the_pairs_in_any_order_and_skips_unknown_names()
    {
        // Colour is no parameter and is skipped together with its value. What remains is First = B
        // and Second = x, which only the row (*, x) accepts.
        Assert.Equal(1, Lookups.SearchWithNames("Pairs", new[] { "Second", "x", "Colour", "red", "First", "B" }));
        Assert.Equal("*x", Lookups.GetResult(0)["Row"]);

        // The unknown name stands in the middle here: were its value not skipped with it, the
        // pairs after it would shift.
        Assert.Equal(3, Lookups.SearchWithNames("Pairs", new[] { "First", "A", "Nope", "x", "Second", "x" }));
        Assert.Equal("Ax", Lookups.GetResult(0)["Row"]);
    }

    [Fact]
    public void A_trailing_name_without_a_value_is_ignored()
    {
        // Second has no value and so does not filter. First = B alone leaves one row, the one with
        // the wildcard.
        Assert.Equal(1, Lookups.SearchWithNames("Pairs", new[] { "First", "B", "Second" }));
        Assert.Equal("*x", Lookups.GetResult(0)["Row"]);
    }

    /// <summary>
    /// The second case does give Second a value but leaves First, the leading parameter, unfilled,
    /// and this too counts as no match. A value for First alone is enough, as the test of the
    /// trailing name shows.
    /// </summary>
    public static TheoryData<string[]> SearchesThatFillNothing => new()
    {
        Array.Empty<string>(),
        new[] { "Nope", "A", "Second", "x" },
    };

    [Theory]
    [MemberData(nameof(SearchesThatFillNothing))]
    public void A_search_that_fills_nothing_matches_nothing_rather_than_keeping_the_count_of_the_one_before(string[] namesAndArgs)
    {
        // Leaves three hits behind, so that a count or result carried over from this search would
        // be noticed below.
        Assert.Equal(3, Lookups.Search("Pairs", new[] { "A", "x" }));

        Assert.Equal(0, Lookups.SearchWithNames("Pairs", namesAndArgs));
        Assert.Null(Lookups.GetResult(0).Results);
        Assert.Equal(0, Lookups.Search("Pairs", Array.Empty<string>()));
        Assert.Equal(0, Lookups.Search("Pairs", null));
        // Like a search that matches nothing, it falls back to a default row.
        Assert.Equal(1, Lookups.SearchWithNames("PairsWithDefault", namesAndArgs));
        Assert.Equal("default", Lookups.GetResult(0)["Row"]);
    }

    [Fact]
    public void An_unknown_table_answers_0_and_a_result_whose_reads_are_empty()
    {
        Lookups.Search("Pairs", new[] { "A", "x" });

        // Table names are case-sensitive, so "pairs" is unknown. The search also drops the hits of
        // the one before, and result 0 is empty.
        Assert.Equal(0, Lookups.Search("pairs", new[] { "A", "x" }));

        var result = Lookups.GetResult(0);
        Assert.Null(result.Data);
        Assert.Null(result.Results);
        Assert.Null(result["Row"]);
        Assert.Equal("", result.AsString("Row"));
        Assert.False(result.Has("Row"));
        Assert.Equal(-1, result.GetIndex("Row"));
        Assert.Equal(5, result.AsInt("Row", 5));
    }

    [Fact]
    public void A_row_with_too_few_cells_matches_nothing_in_them_and_is_reported_at_load()
    {
        // The report dates from the load in the constructor. The short row can still be searched:
        // its "A" fits, but it has no cell to match "x", so only the whole row is a hit.
        Assert.True(Logs.Has(LogLevel.Error, "The lookup table Short, row 0: 1 parameter and 1 result cells for 2 and 1 columns"));

        Assert.Equal(1, Lookups.Search("Short", new[] { "A", "x" }));
        Assert.Equal("whole", Lookups.GetResult(0)["Row"]);
    }

    [Fact]
    public void Loading_reads_every_table_file_by_its_name_and_leaves_out_one_that_does_not_read()
    {
        Assert.True(Logs.Has(LogLevel.Error, "The lookup table Broken could not be read"));
        // A file that does not parse is left out without stopping the load, and readme.txt is
        // passed over because it is not a JSON file.
        Assert.Null(Lookups.FindLookup("Broken"));
        Assert.Null(Lookups.FindLookup("readme"));
        Assert.Equal(3, Lookups.FindLookup("Pairs")!.Length);

        // Loading again replaces the tables and does not add their rows a second time.
        Lookups.Load();
        Assert.Equal(3, Lookups.FindLookup("Pairs")!.Length);
    }

    [Fact]
    public void The_parts_of_a_search_can_be_run_one_by_one()
    {
        // With one argument only First is filtered, and the three rows pass.
        Lookups.Search("Pairs", new[] { "A" });

        // The first argument is the index of the parameter, so this applies "x" to Second. Sorting
        // is a step of its own and brings Ax, now with two exact matches, to the front.
        Lookups.FilterAllEntries(1, "x");
        Lookups.SortResults();
        Assert.Equal(new[] { "Ax", "*x", "A*" }, Rows(3));

        // B drops the two rows that hold A. One hit is left, which makes index 1 past the end.
        Lookups.FilterEntries(0, "B");
        Assert.Equal(new[] { "*x" }, Rows(1));
        Assert.Null(Lookups.GetResultArray(1));
        Assert.Null(Lookups.GetResultArray(-1));
    }
}
