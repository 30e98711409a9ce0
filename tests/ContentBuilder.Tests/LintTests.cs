/*
 * Checks the faults the content build reports and the exact text it reports them with. Small
 * faulty content trees come from a table, are written to a TempContent and built, and the expected
 * message is looked for among the errors. A failed build must also leave no output folder behind.
 * The remaining tests are the counterweight: correct content, and the shipped content, must pass.
 */
namespace CardClient.ContentBuilder.Tests;

public sealed class LintTests
{
    /// <summary>
    /// Templates name components by their full type name, so this string has to follow LintScreen
    /// if that class is renamed or moved. The messages use the short name in some places and this
    /// full name in others.
    /// </summary>
    private const string Screen = "CardClient.ContentBuilder.Tests.LintScreen";
    /// <summary>
    /// Keys are looked up as category and name, so this file defines 'UITexts/Title' and leaves
    /// 'UITexts/Nope' missing.
    /// </summary>
    private const string Terms = """{ "Pages": { "UITexts": { "Title": "Title" } } }""";

    /// <summary>
    /// A row holds a label, the files to write and one expected message. The line breaks inside the
    /// JSON are deliberate: they move the faulty token to a known line. For 'Colour' the text
    /// breaks after the type and again after "fields": {, so the message must say (3). Messages
    /// without a number concern a file or folder as a whole, such as a bundle name or a name clash.
    /// A clash is reported on the later file and names the earlier one: 'cards' in b is refused
    /// because a has it.
    /// </summary>
    public static TheoryData<string, (string File, string Text)[], string> Faults => new()
    {
        {
            "unknown component type",
            new[] { ("bundles/ui/A.template", "{ \"name\": \"A\",\n  \"components\": [ { \"type\": \"CardClient.Nobody\" } ] }") },
            "bundles/ui/A.template(2): Unknown component type 'CardClient.Nobody'"
        },
        {
            "a type that is not ours",
            new[] { ("bundles/ui/A.template", "{ \"name\": \"A\", \"components\": [ { \"type\": \"System.IO.File\" } ] }") },
            "bundles/ui/A.template(1): Unknown component type 'System.IO.File'"
        },
        {
            "unknown field",
            new[] { ("bundles/ui/A.template", "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Screen + "\",\n \"fields\": {\n \"Colour\": 1 } } ], \"children\": [ { \"name\": \"Canvas\" } ] }") },
            "bundles/ui/A.template(3): " + Screen + " has no field 'Colour'"
        },
        {
            "an expected node is missing",
            new[] { ("bundles/ui/A.template", "{ \"name\": \"A\",\n \"components\": [ { \"type\": \"" + Screen + "\" } ] }") },
            "bundles/ui/A.template(2): LintScreen on 'A' expects a node 'Canvas' below it"
        },
        {
            "a node path names no node",
            new[] { ("bundles/ui/A.template", "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Screen + "\", \"fields\": {\n \"Logo\": \"Canvas/Logo\" } } ], \"children\": [ { \"name\": \"Canvas\" } ] }") },
            "bundles/ui/A.template(2): LintScreen.Logo names 'Canvas/Logo', which is no node below 'A'"
        },
        {
            "a missing localisation key",
            new[] { ("bundles/ui/A.template", "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Screen + "\", \"fields\": {\n \"Caption\": \"UITexts/Nope\" } } ], \"children\": [ { \"name\": \"Canvas\" } ] }") },
            "bundles/ui/A.template(2): LintScreen.Caption: missing localisation key 'UITexts/Nope'"
        },
        {
            "an asset of a bundle it does not depend on",
            new[]
            {
                ("bundles/art/Icon.image.json", "{ \"width\": 1, \"height\": 1 }"),
                ("bundles/ui/A.template", "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Screen + "\", \"fields\": {\n \"Icon\": { \"asset\": \"Icon\" } } } ], \"children\": [ { \"name\": \"Canvas\" } ] }"),
            },
            "bundles/ui/A.template(2): Missing asset 'Icon'"
        },
        {
            "an unknown dependency",
            new[] { ("bundles/ui/bundle.json", "{\n  \"dependencies\": [\n    \"commn\" ] }") },
            "bundles/ui/bundle.json(3): Unknown dependency 'commn': there is no bundle of that name"
        },
        {
            "circular dependencies",
            new[] { ("bundles/a/bundle.json", "{ \"dependencies\": [\"b\"] }"), ("bundles/b/bundle.json", "{ \"dependencies\": [\"a\"] }") },
            "bundles/a/bundle.json(1): Circular dependencies: a -> b -> a"
        },
        {
            "an unknown bundle setting",
            new[] { ("bundles/ui/bundle.json", "{\n \"depends\": [] }") },
            "bundles/ui/bundle.json(2): Unknown bundle setting 'depends'"
        },
        {
            "a bundle name that is not lower case",
            new[] { ("bundles/MainUI/a.txt", "x") },
            "bundles/MainUI: A bundle name is lower-case letters, digits and '_': 'MainUI'"
        },
        {
            "two assets of one name in a bundle",
            new[] { ("bundles/ui/Art/Icon.image.json", "{ \"width\": 1, \"height\": 1 }"), ("bundles/ui/Data/Icon.json", "{}") },
            "bundles/ui/Data/Icon.json: The asset name 'Icon' is taken in this bundle already (bundles/ui/Art/Icon.image.json)"
        },
        {
            "one asset name in two bundles",
            new[] { ("bundles/a/cards.json", "{}"), ("bundles/b/cards.json", "{}") },
            "bundles/b/cards.json: The asset name 'cards' is taken in the bundle 'a' already (bundles/a/cards.json)"
        },
        {
            "a faulty image description",
            new[] { ("bundles/art/Logo.image.json", "{\n \"width\": 0,\n \"height\": 2 }") },
            "bundles/art/Logo.image.json(2): \"width\" is a number from 1 to 4096"
        },
        {
            "a template that is no JSON",
            new[] { ("bundles/ui/A.template", "{ \"name\": \"A\",\n") },
            "bundles/ui/A.template(2): Unexpected end of content while loading JObject. Path 'name', line 2, position 0."
        },
    };

    /// <summary>
    /// The label takes no part in the build. It tells the rows apart in the test run and is the
    /// message shown when a build succeeds that should have failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_content_fails_the_build_naming_its_file_and_line_and_nothing_is_written(string fault, (string File, string Text)[] files, string expected)
    {
        using var temp = new TempContent();
        // The terms are written for all rows, so that the row with the missing key fails because
        // of the key and not for want of a localisation file.
        temp.Write("resources/Localization/English.terms.json", Terms);
        foreach (var (file, text) in files)
            temp.Write(file, text);

        var result = temp.Build();

        Assert.False(result.Succeeded, fault);
        // Contains leaves room for further errors, since one fault can bring others with it. The
        // text must match in full, including path and line.
        Assert.Contains(expected, result.Errors.Select(e => e.ToString()));
        // TempContent does not create the output folder, so its absence shows that the build
        // stopped before writing anything.
        Assert.False(Directory.Exists(temp.Output));
    }

    [Fact]
    public void Content_without_faults_builds_and_an_unknown_ending_is_only_a_warning()
    {
        using var temp = new TempContent();
        // The template uses what the fault table breaks, this time correctly: the required node
        // 'Canvas' exists, Logo points to it, the key is defined, and ui depends on art, which
        // holds Icon. Without that dependency the same asset reference would be the fault "Missing
        // asset 'Icon'".
        temp.Write("resources/Localization/English.terms.json", Terms)
            .Write("bundles/art/Icon.image.json", "{ \"width\": 1, \"height\": 1 }")
            .Write("bundles/ui/bundle.json", "{ \"dependencies\": [\"art\"] }")
            .Write("bundles/ui/README", "notes")
            .Write("bundles/ui/A.template", "{ \"name\": \"A\", \"components\": [ { \"type\": \"" + Screen + "\", \"fields\": { \"Logo\": \"Canvas\", \"Caption\": \"UITexts/Title\", \"Icon\": { \"asset\": \"Icon\" } } } ], \"children\": [ { \"name\": \"Canvas\" } ] }");

        var result = temp.Build();

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        // README has no ending to choose an asset type by. The build still succeeds and says so in
        // a single warning, which carries no line number because it concerns the whole file.
        Assert.Equal("bundles/ui/README: Unknown Asset Extension: Assets/ui/README (it is found by name only)", Assert.Single(result.Warnings).ToString());
    }

    [Fact]
    public void The_shipped_content_has_no_fault()
    {
        using var temp = new TempContent();

        // The input is the repository's folder, but the output goes to the temporary one, so the
        // run leaves no build results in the repository.
        var result = ContentBuild.Run(TempContent.Shipped(), temp.Output);

        // The errors themselves are asserted empty, not just Succeeded, so a failing run lists the
        // faults. Warnings count here as well: shipped content has to be free of both.
        Assert.Empty(result.Errors);
        Assert.Empty(result.Warnings);
    }
}
