using CardClient.Tests.Support;
using CardClient.Tutorial;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Tutorial;

/// <summary>The first match's texts are shipped: every tip its script shows and the names the end screen shows.</summary>
public sealed class FirstMatchTextsTests : ClientTest
{
    [Fact]
    public void Every_text_of_the_first_match_is_in_the_shipped_UI_texts()
    {
        var terms = JObject.Parse(Host.Runtime.Resources.ReadText("Localization/English.terms.json")!);
        var ui = (JObject)terms["Pages"]!["UITexts"]!;
        var tips = Enumerable.Range(0, 16).Concat(new[] { 17, 18, 19 }).Select(n => FUE_Script.TipPrefix + n);
        var (one, two, status) = new FUE_Script().GetMatchMakingInfo();

        var missing = tips.Append("Tutorial:FUE_TipTitle").Append(one).Append(two).Append(status)
            .Where(key => string.IsNullOrWhiteSpace((string?)ui[key])).ToList();

        Assert.Empty(missing);
    }
}
