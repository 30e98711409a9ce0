/*
 * Pins the numbers behind the account SDK's enums, a few of its constants and the results of its
 * country and locale lookups. The numbers stand here as literals, so renumbering a listed member
 * fails in these tests before it reaches a service or caller that relies on the value. The lookup
 * tests go through the stored country and compare LocaleManager with PellixPlatformInfo, which
 * must agree.
 */
using CardClient.Engine;
using CardClient.Net.AccountSdk;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.AccountSdk;

public sealed class AccountSdkConstantsTests : ClientTest
{
    [Theory]
    [InlineData(OvRequestTypeTag.OvRequestTypeGetUserInfo, 5)]
    [InlineData(OvRequestTypeTag.OvRequestTypeEnterPellix, 38)]
    [InlineData(OvRequestTypeTag.OvRequestTypeGetAdId, 53)]
    [InlineData(OvRequestTypeTag.OvRequestTypePlateButtonClick, 7600)]
    [InlineData(OvRequestTypeTag.LogoutGamePlatform, 8012)]
    [InlineData(OvRequestTypeTag.OvRequestTypeLogin, 9000)]
    [InlineData(OvRequestTypeTag.OvRequestTypeLoginWithEmail, 9993)]
    [InlineData(OvRequestTypeTag.OvRequestTypeLoginWithGuest, 9999)]
    [InlineData(OvRequestTypeTag.OvRequestTypeGetLoginType, 10000)]
    public void Result_tags_keep_the_numbers_the_service_and_callers_use(OvRequestTypeTag tag, int value) => Assert.Equal(value, (int)tag);

    /// <summary>
    /// Casting an undefined number to an enum does not throw in C#, so Enum.IsDefined is what shows
    /// that no member has it.
    /// </summary>
    [Theory]
    [InlineData(9990)]
    [InlineData(9994)]
    [InlineData(54)]
    [InlineData(8001)]
    public void The_gaps_between_the_tag_groups_hold_no_tag(int value) => Assert.False(Enum.IsDefined((OvRequestTypeTag)value));

    [Fact]
    public void Countries_locales_and_codes_keep_their_numbers()
    {
        Assert.Equal(-1, (int)OvCountry.ETC);
        Assert.Equal(7, (int)OvCountry.Korea);
        Assert.Equal(86, (int)OvCountry.UnitedStates);
        Assert.Equal(116, (int)OvCountry.UnitedArabEmirates);
        Assert.Equal(9, (int)OvLocale.KO_KR);
        Assert.Equal(114, (int)OvLocale.EN_US);
        Assert.Equal(152, (int)OvLocale.AR_AE);
        Assert.Equal(1405, (int)OvErrorCode.CODE_EMAIL_LOGIN_PASSWORD_INVAILD);
        // Two names share one number, so code cannot tell them apart and a switch cannot hold both
        // as separate cases.
        Assert.Equal(OvErrorCode.CODE_GGAME_LOAD_ACHEIVE_FAIL, OvErrorCode.CODE_TWITTER_AUTH_FAIL);
        Assert.Equal(90909090, (int)OvErrorCode.CODE_SNS_POST_FAILED);
        Assert.Equal(4, (int)OvLoginType.OvLoginTypeEmail);
        Assert.Equal(9999, (int)OvLoginType.OvLoginTypeGuest);
        Assert.Equal("0.0.1", PellixVersion.VERSION);
        Assert.Equal("android.permission-group.CAMERA", Permission.CAMERA);
        Assert.Equal(-1, Permission.PERMISSION_DENIED);
        Assert.Equal("fb_mobile_tutorial_completion", OvFBAppEventName.CompletedTutorial);
    }

    /// <summary>
    /// The name must match exactly, including its case, so "korea" falls back to the default. "7"
    /// is Korea's number, which Enum.TryParse alone would accept, yet it counts as unknown here.
    /// ETC is a proper name although its value is -1.
    /// </summary>
    [Theory]
    [InlineData(null, OvCountry.UnitedStates)]
    [InlineData("", OvCountry.UnitedStates)]
    [InlineData(" ", OvCountry.UnitedStates)]
    [InlineData("Nowhere", OvCountry.UnitedStates)]
    [InlineData("7", OvCountry.UnitedStates)]
    [InlineData("korea", OvCountry.UnitedStates)]
    [InlineData("Korea", OvCountry.Korea)]
    [InlineData("ETC", OvCountry.ETC)]
    public void The_stored_country_reads_by_name_and_anything_else_is_the_default(string? stored, OvCountry expected)
    {
        if (stored is not null)
            Host.Runtime.Store.SetString(LocaleManager.CountryKey, stored);
        Assert.Equal(expected, LocaleManager.GetCountry());
        Assert.Equal(expected, PellixPlatformInfo.Instance.GetCountry());
    }

    [Fact]
    public void The_locale_is_american_english_whatever_is_asked()
    {
        // Stores the country's name and not its number, which is the form GetCountry reads.
        LocaleManager.SetCountry(OvCountry.Korea);
        Assert.Equal("Korea", Host.Runtime.Store.GetString(LocaleManager.CountryKey));
        Assert.Equal(OvLocale.EN_US, LocaleManager.LocaleFromSystemLanguage());
        // Neither the stored Korea nor the Korean locale passed in sways the answer.
        Assert.Equal(OvCountry.UnitedStates, LocaleManager.CountryFromLocale(OvLocale.KO_KR));
        Assert.Equal(OvLocale.EN_US, PellixPlatformInfo.Instance.GetLocale());
        Assert.Equal("A", PellixPlatformInfo.Instance.GetOs());
    }
}
