/*
 * Checks that the shipped data agrees with the code that reads it: lookup table columns, avatar
 * images, the searches callers make and the localization terms. The tests read the real content
 * through LookupManager, ShippedBundle and LocalizationPackage, so an edit to the content can fail
 * them as easily as an edit to the code. LookupManager must be loaded before it is searched, and a
 * result is read right after its own search. Some tests also require that loading logged no
 * warnings or errors.
 */
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

/// <summary>The content under content/resources, as the build copies it next to the program.</summary>
public sealed class ShippedContentTests : ClientTest
{
    /// <summary>
    /// The result columns of CommanderVO, in the order the table must have them.
    /// </summary>
    private static readonly string[] CommanderLines =
    {
        "LOL", "Goodluck", "SadFace", "Thanks", "GoodGame", "WellPlayed", "Awesome", "Boom", "NiceCard", "BringItOn",
        "HalfHealth", "QuarterHealth", "Win", "ExtremeWin", "DeploySupport", "DeployRepeater", "DeployInstallation",
        "DeployColossar",
    };

    /// <summary>
    /// Each row gives a table's name, the columns it is searched by and the columns read from a
    /// match. Renaming, adding or reordering a column in the content needs the same change here.
    /// </summary>
    public static TheoryData<string, string[], string[]> Tables => new()
    {
        { "CombatHit", new[] { "Hit", "Attacker", "Target", "Phase", "Modifier" }, new[] { "Animation", "Bling", "Audio" } },
        { "CombatPhase", new[] { "Attacker", "Defender", "Phase", "Role" }, new[] { "Animation", "Bling", "Audio", "Length" } },
        { "CombatVignette", new[] { "Trait" }, new[] { "Blueprint", "Attacker-Animation", "Target-Animation" } },
        { "VoiceOver", new[] { "Unit" }, new[] { "Deploy", "Move", "Attack", "Attacked", "Activated" } },
        { "CommanderVO", new[] { "Unit" }, CommanderLines },
        { "Cards", new[] { "Type", "Faction" }, new[] { "Background-Diffuse", "Background-Normal" } },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_loads_whole_with_the_columns_its_callers_search_and_read(string name, string[] parameters, string[] results)
    {
        LookupManager.Instance.Load();

        var table = LookupManager.Instance.FindLookup(name);
        Assert.NotNull(table);
        // Sequences are compared element by element, so an extra, missing or moved column fails as
        // well as a renamed one.
        Assert.Equal(parameters, table.Parameters.Select(p => p.Name));
        Assert.Equal(results, table.Results.Select(r => r.Name));
        Assert.True(table.Length > 0);
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Warning);
    }

    /// <summary>
    /// Distinct keeps a case from running twice should two of the constants hold the same name.
    /// </summary>
    public static TheoryData<string> NamedAvatars => new(new[]
    {
        CardClient.Battle.EnteringMatchScreen.LocalDefaultAvatar,
        CardClient.Battle.EnteringMatchScreen.OpponentDefaultAvatar,
        CardClient.Battle.EndOfMatchScreen.AVATAR_DEFAULT,
        "avatar_01",
        "avatar_08",
    }.Distinct());

    /// <summary>
    /// The defaults the match screens show for a player without an avatar (the stand-in opponent), in the
    /// match screens' own bundle so that they are not offered to pick, and the ones accounts pick.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedAvatars))]
    public void Every_avatar_the_screens_and_accounts_name_has_its_image_in_a_shipped_bundle(string avatar)
    {
        // The order matters: the last assertion takes bundles[0] to be "avatars".
        var bundles = new[] { "avatars", "gameui" }.Select(n => ShippedBundle.Open(n)).ToList();
        Assert.True(bundles.Any(b => b.Contains(avatar)), $"no shipped bundle has the avatar image {avatar}");
        // The equality works in both directions. A name starting with "avatar_" must be in the
        // avatars bundle, and any other name must be absent from it, which together with the check
        // above means it is in "gameui".
        Assert.Equal(avatar.StartsWith("avatar_", StringComparison.Ordinal), bundles[0].Contains(avatar));
    }

    [Fact]
    public void The_tables_answer_the_searches_their_callers_make()
    {
        var lookups = LookupManager.Instance;
        lookups.Load();

        // Criteria alternate between column name and wanted value, and the return value is the
        // number of matching rows. GetResult(0) then reads the first match of this search, so it
        // has to come before the next one.
        Assert.Equal(1, lookups.SearchWithNames("Cards", new[] { "Type", "Pilot", "Faction", "Vexar" }));
        Assert.Equal("Pilot_Vexar_D", lookups.GetResult(0).AsString("Background-Diffuse"));

        // The strength and modifier words come from LookupUtility, here "Large" for 9 and "None"
        // for 0, so the test fails if its wording and the table's drift apart. Several rows may
        // match, so only the first one's content is fixed.
        Assert.True(lookups.SearchWithNames("CombatHit", new[]
        {
            "Hit", LookupUtility.HitStrength(9), "Attacker", "Soft", "Target", "Soft", "Phase", "Attack", "Modifier", LookupUtility.CombatModifier(0),
        }) > 0);
        Assert.Equal("Hit_Large", lookups.GetResult(0).AsString("Bling"));

        Assert.True(lookups.SearchWithNames("CombatPhase", new[] { "Attacker", "Colossar", "Defender", "Pilot", "Phase", "Attack", "Role", "Attacker" }) > 0);
        Assert.Equal(1.2f, lookups.GetResult(0).AsFloat("Length", 0f));

        Assert.Equal(1, lookups.SearchWithNames("CombatVignette", new[] { "Trait", "Parkour" }));
        Assert.Equal("Parkour_Vignette", lookups.GetResult(0).AsString("Blueprint"));

        Assert.Equal(1, lookups.SearchWithNames("VoiceOver", new[] { "Unit", "210" }));
        Assert.True(lookups.GetResult(0).Has("Deploy"));
        Assert.Equal(0, lookups.SearchWithNames("CommanderVO", new[] { "Unit", "12345" }));
    }

    [Fact]
    public void The_term_table_has_an_error_text_for_every_kind_and_the_popup_and_time_texts()
    {
        // Builds each term as page, slash and key, then keeps those the package lacks, so a
        // failure lists the missing terms by name. NumTypes is skipped and needs no text.
        var missing = EnumUtility<ErrorModalType>.Names
            .Where(n => n != nameof(ErrorModalType.NumTypes))
            .Select(n => Loc.PAGE_ERROR_TEXTS + "/ErrorModalType." + n)
            .Concat(new[] { "Popup:OK", "Popup:YES", "Popup:NO", "Popup:CANCEL", "Tutorial:FUE_OpenStore", "Tutorial:FUE_OpenHangar", "Tutorial:FUE_PlayBattle" }
                .Select(k => Loc.PAGE_UI_TEXTS + "/" + k))
            .Concat(new[] { "Time_Days_Short", "Time_Hours_Short", "Time_Minutes_Short", "Time_Seconds_Short" }.Select(k => Loc.PAGE_GENERAL + "/" + k))
            .Where(term => !LocalizationPackage.Instance.HasTerm(term));

        // The query is lazy and looks up the terms only here, so this must stay ahead of the log
        // check for warnings from those lookups to be seen.
        Assert.Empty(missing);
        Assert.Equal("OK", Loc.UITexts("Popup:OK"));
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Warning);
    }
}
