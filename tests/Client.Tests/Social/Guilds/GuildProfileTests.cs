/*
 * Checks the guild record's rules on plain objects, with no server or running client. Most rank
 * tests share the static Crew, whose five members cover the valid ranks and one rank in the wrong
 * case. The other tests build their own profile or read the shared CountryManager instance.
 */
using CardClient.Social;
using static CardClient.Social.GuildProfile;

namespace CardClient.Tests.Social.Guilds;

/// <summary>The guild record's rank rules, display id, copy and the country table.</summary>
public sealed class GuildProfileTests
{
    /// <summary>
    /// The id has 24 characters and is the same for each guild built here; only the members differ.
    /// </summary>
    private static GuildProfile Guild(params (string Id, string Rank)[] members) => new()
    {
        id = "5f3a9c1e2b7d4a6f8e0c1b2a",
        members = members.Select(m => new GuildMember { memberId = m.Id, rank = m.Rank }).ToList(),
    };

    /// <summary>
    /// Static and so shared between tests: a test must not change it, or the others would see other
    /// ranks. Member 5 has its rank in lower case, which reads as INVALID.
    /// </summary>
    private static readonly GuildProfile Crew = Guild(("1", "LEADER"), ("2", "OFFICER"), ("3", "OFFICER"), ("4", "MEMBER"), ("5", "leader"));

    /// <summary>
    /// Both permissions are held to the same table. Equal ranks are refused (2 on 3), and so is a
    /// target whose rank is INVALID, even for the leader (1 on 5).
    /// </summary>
    [Theory]
    [InlineData("1", "2", true)]   // leader on officer
    [InlineData("1", "4", true)]   // leader on member
    [InlineData("2", "3", false)]  // officer on officer
    [InlineData("2", "4", true)]   // officer on member
    [InlineData("4", "2", false)]  // member on officer
    [InlineData("1", "9", false)]  // anyone on a user who is not a member
    [InlineData("9", "4", false)]  // a stranger on a member
    [InlineData("1", "5", false)]  // a rank that names no enumerator exactly counts as none
    public void Kicking_and_changing_ranks_need_a_higher_valid_rank(string actor, string target, bool allowed)
    {
        Assert.Equal(allowed, Crew.CanKickMember(actor, target));
        Assert.Equal(allowed, Crew.CanChangeMemberRank(actor, target));
    }

    [Theory]
    [InlineData("1", Rank.LEADER, true)]
    [InlineData("2", Rank.OFFICER, false)]
    [InlineData("4", Rank.MEMBER, false)]
    [InlineData("5", Rank.INVALID, false)]
    [InlineData("9", Rank.INVALID, false)]
    public void Ranks_are_read_by_exact_name_and_only_the_leader_edits(string member, Rank rank, bool edits)
    {
        Assert.Equal(rank, Crew.GetMemberRank(member));
        Assert.Equal(edits, Crew.CanEditGuildInfo(member));
    }

    /// <summary>
    /// The member list is null here, so the check must answer false instead of throwing.
    /// </summary>
    [Fact]
    public void A_guild_without_a_member_list_lets_nobody_edit() =>
        Assert.False(new GuildProfile().CanEditGuildInfo("1"));

    /// <summary>
    /// An id shorter than six characters comes back whole, and null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("5f3a9c1e2b7d4a6f8e0c1b2a", "0c1b2a")]
    [InlineData("abc", "abc")]
    [InlineData(null, "")]
    public void The_display_id_is_the_last_six_characters(string? id, string shown) =>
        Assert.Equal(shown, new GuildProfile { id = id }.GetDisplayId());

    [Fact]
    public void A_copy_shares_nothing_with_its_original()
    {
        // The two changes catch two kinds of sharing: the new rank would show in Crew if member
        // objects were shared, and member 7 would show if the list itself were.
        var copy = Crew.Copy();
        copy.members![0].rank = "MEMBER";
        copy.members.Add(new GuildMember { memberId = "7", rank = "MEMBER" });

        Assert.Equal(Rank.LEADER, Crew.GetMemberRank("1"));
        Assert.False(Crew.IsGuildMember("7"));
        Assert.Equal(Crew.id, copy.id);
    }

    /// <summary>
    /// Codes are case-sensitive, so "kor" is as unknown as "XXX": index -1 and empty texts. The way
    /// back from index to code is checked only for known codes.
    /// </summary>
    [Theory]
    [InlineData("NONE", 0, "<None>", "flag_NONE")]
    [InlineData("KOR", 8, "Korea", "flag_KOR")]
    [InlineData("THA", 11, "Thailand", "flag_THA")]
    [InlineData("XXX", -1, "", "")]
    [InlineData("kor", -1, "", "")]
    public void The_country_table_answers_by_exact_code(string code, int index, string name, string flag)
    {
        var countries = CountryManager.Instance;
        Assert.Equal(index, countries.GetCountryIndex(code));
        Assert.Equal(name, countries.GetCountryName(code));
        Assert.Equal(flag, countries.GetCountryFlagTextureName(code));
        if (index >= 0)
            Assert.Equal(code, countries.GetCountryCode(index));
    }

    [Fact]
    public void The_country_names_come_in_table_order()
    {
        // Twelve names take the indexes 0 to 11, so 12 is one past the end and must fall back to
        // "NONE" instead of throwing.
        var names = CountryManager.Instance.GetCountryNames();
        Assert.Equal(12, names.Count);
        Assert.Equal(new[] { "<None>", "United States of America", "Germany" }, names.Take(3));
        Assert.Equal("NONE", CountryManager.Instance.GetCountryCode(12));
    }
}
