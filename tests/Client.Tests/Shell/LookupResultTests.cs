/*
 * Checks how LookupResult reads one table row by column name, by index and through typed reads
 * with fallbacks, and how LookupUtility turns numbers into the words used as search values. Each
 * row test builds a LookupData in memory with Table, pairs it with an array of cell strings and
 * compares what comes back. No table is loaded from disk, so these tests depend on code alone.
 */
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class LookupResultTests : ClientTest
{
    /// <summary>
    /// Holds only the columns. The cells go to LookupResult separately and are matched to columns
    /// by position, so both lists must keep the same order.
    /// </summary>
    private static LookupData Table(params (string Name, LookupData.Result.DataType Type)[] results) => new()
    {
        Name = "T",
        Results = results.Select(r => new LookupData.Result { Name = r.Name, Type = r.Type }).ToArray(),
    };

    /// <summary>
    /// Blueprint and Texture cells lose their folders and only the last extension: "Hit.Big.png"
    /// reads as "Hit.Big". The dot in "Cards.v2/Plain" belongs to a folder, so it must not cut the
    /// name.
    /// </summary>
    [Theory]
    [InlineData(LookupData.Result.DataType.Blueprint, "Assets/Fx/Hit_Big.tpl", "Hit_Big")]
    [InlineData(LookupData.Result.DataType.Texture, "Cards/Backgrounds/Pilot_Vexar_D.png", "Pilot_Vexar_D")]
    [InlineData(LookupData.Result.DataType.Texture, "Hit.Big.png", "Hit.Big")]
    [InlineData(LookupData.Result.DataType.Texture, "Cards/Plain", "Plain")]
    [InlineData(LookupData.Result.DataType.Blueprint, "Cards.v2/Plain", "Plain")]
    [InlineData(LookupData.Result.DataType.String, "Assets/Fx/Hit_Big.tpl", "Assets/Fx/Hit_Big.tpl")]
    [InlineData(LookupData.Result.DataType.Bling, "Assets/Fx/Hit_Big.tpl", "Assets/Fx/Hit_Big.tpl")]
    public void Asset_path_columns_read_as_the_bare_file_name_and_others_as_stored(LookupData.Result.DataType type, string cell, string expected)
    {
        var result = new LookupResult(Table(("Cell", type)), new[] { cell });

        Assert.Equal(expected, result["Cell"]);
        Assert.Equal(expected, result[0]);
        Assert.Equal(expected, result.AsString("Cell", "unused"));
    }

    [Fact]
    public void Reads_by_name_use_the_first_column_of_that_name_and_parse_numbers_in_the_invariant_culture()
    {
        // "Length" appears twice, holding "0.5" and "9", so a read that returned 9 would show that
        // the later column had won.
        var table = Table(("Length", default), ("Count", default), ("Empty", default), ("Length", default), ("Word", default));
        var result = new LookupResult(table, new[] { "0.5", "12", "", "9", "x" });

        Assert.Equal(0, result.GetIndex("Length"));
        Assert.Equal(0.5f, result.AsFloat("Length", 1f));
        Assert.Equal(12, result.AsInt("Count", 1));
        Assert.Equal(12f, result.AsFloat(1, 1f));
        Assert.Equal(3, result.AsInt("Word", 3));
        Assert.Equal(2f, result.AsFloat("Empty", 2f));
        // "0.5" is not a whole number, so the integer read gives the fallback 4 instead of
        // rounding or truncating.
        Assert.Equal(4, result.AsInt("Length", 4));
        Assert.True(result.Has("Word"));
        Assert.False(result.Has("Empty"));
        Assert.False(result.Has("Missing"));
        Assert.Null(result["Missing"]);
        Assert.Equal("", result.AsString("Missing"));
        Assert.Equal("d", result.AsString("Missing", "d"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_row_reads_null(int index)
    {
        // Two columns make 0 and 1 the valid indexes, so the cases sit just outside each end.
        var result = new LookupResult(Table(("A", default), ("B", default)), new[] { "a", "b" });

        Assert.Null(result[index]);
        Assert.Equal(7, result.AsInt(index, 7));
    }

    [Fact]
    public void A_result_without_a_row_reads_null_and_the_defaults()
    {
        var result = new LookupResult(Table(("A", default)), null);

        Assert.Null(result["A"]);
        // The index comes from the table's columns, so it is found even though there is no row to
        // read from.
        Assert.Equal(0, result.GetIndex("A"));
        Assert.Equal("", result.AsString("A"));
        Assert.Equal(1.5f, result.AsFloat("A", 1.5f));
    }

    /// <summary>
    /// The cases sit on the band edges: up to 3 is Small, 4 to 7 Medium, 8 and 9 Large, and 10
    /// upward XLarge. Negative damage falls into Small.
    /// </summary>
    [Theory]
    [InlineData(0, "Small")]
    [InlineData(3, "Small")]
    [InlineData(4, "Medium")]
    [InlineData(7, "Medium")]
    [InlineData(8, "Large")]
    [InlineData(9, "Large")]
    [InlineData(10, "XLarge")]
    [InlineData(12, "XLarge")]
    [InlineData(-5, "Small")]
    public void Hit_strength_names_the_band_of_the_damage(int damage, string expected)
    {
        Assert.Equal(expected, LookupUtility.HitStrength(damage));
    }

    [Theory]
    [InlineData(0, "None")]
    [InlineData(1, "Stealth")]
    [InlineData(4, "Sniper")]
    [InlineData(8, "DamageConvertAP")]
    [InlineData(9, "DamageConvertNormal")]
    [InlineData(10, "None")]
    [InlineData(-1, "None")]
    public void A_combat_modifier_is_named_by_its_kind_and_any_other_value_is_none(int modifier, string expected)
    {
        Assert.Equal(expected, LookupUtility.CombatModifier(modifier));
    }
}
