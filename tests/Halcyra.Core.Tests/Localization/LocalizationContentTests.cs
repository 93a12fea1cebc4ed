/*
 * Checks localisation data at two levels: the shipped databases as the service loads them, and
 * LocalizationDatabaseLoader on small JSON files written to a temporary folder. The first test
 * looks for gaps in texts, fonts and language definitions. The second fixes which faults reject a
 * whole database, which only blank one entry, and how each is reported.
 */
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Localization;
using Xunit;

namespace Halcyra.Core.Tests.Localization;

public sealed class LocalizationContentTests
{
    /// <summary>
    /// The rows also cover the choice of first language: encoding and region are ignored, and the
    /// "C" locale, which names no language, ends at English.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("ar_SA", "ar")]
    [InlineData("C", "en")]
    public void ShippedInterfaceDatabaseHasEveryTextInEveryLanguage(string systemLanguage, string expected)
    {
        using var host = new HeadlessHost();
        CoreAddonRegistry.ResetForTests();
        // Must be set before the service is created, since the test reads CurrentLanguage without
        // ever assigning it.
        host.Engine.App.SystemLanguage = ApplicationState.ParsePosixLocale(systemLanguage) ?? "unknown";
        AuthoredContent.Register(host.Engine, typeof(LocalizationSystem).Assembly);
        var system = LocalizationSystem.Instance!;
        Assert.Equal(expected, system.CurrentLanguage);
        Assert.Equal(["en", "fr", "de", "ar", "ja"], system.Languages.Select(l => l.Id));
        Assert.Equal("العربية", system.GetLanguageDefinition("ar")!.NativeName);
        foreach (var language in system.Languages)
        {
            // A null, empty or whitespace-only text counts as a gap, and the failure message names
            // the key and language.
            foreach (var key in system.m_PrimaryDatabase!.m_Keys)
                Assert.False(string.IsNullOrWhiteSpace(system.GetText(key, language.Id)), key + " in " + language.Id);
            Assert.NotNull(system.GetObject<FontAsset>("Default", language.Id));
        }
        Assert.Equal("Noto Sans Arabic", system.GetObject<FontAsset>("Default", "ar")!.Family);
        // The additional "Story" database is written by the content builder and comes first; screens may add
        // databases of their own after it. All of them must load cleanly.
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("database", StringComparison.Ordinal));
        Assert.NotEmpty(system.m_AdditionalDatabases);
        Assert.All(system.m_AdditionalDatabases, Assert.NotNull);
        Assert.Contains("Chapter_ch1", system.m_AdditionalDatabases[0]!.m_Keys);
        CoreAddonRegistry.ResetForTests();
    }

    [Fact]
    public void LoadProblemsNameTheFileAndTheEntry()
    {
        // A random suffix of eight hex digits keeps parallel or repeated runs out of each other's
        // folder.
        var folder = Path.Combine(Path.GetTempPath(), "halcyra-loc-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(folder, "languages"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "languages", "en.json"), """{ "m_Id": "en", "m_EnglishName": "English" }""");
            // Holds one clean language and three faults: "xx" has no definition file and names an
            // unknown object, and "up" has a definition id that points outside the languages
            // folder.
            File.WriteAllText(Path.Combine(folder, "Good.json"), """
                { "m_Languages": [
                    { "m_Id": "en", "m_Definition": "en", "m_Enabled": true, "m_Values": ["Hi"], "m_Objects": ["font:Noto Sans"] },
                    { "m_Id": "xx", "m_Definition": "xx", "m_Enabled": true, "m_Values": ["?"], "m_Objects": ["NoSuchSprite"] },
                    { "m_Id": "up", "m_Definition": "../en", "m_Enabled": true, "m_Values": [] } ],
                  "m_Keys": ["Greeting"], "m_Context": [""], "m_ObjectIds": ["Default"] }
                """);
            // A string where a boolean is expected makes the JSON unreadable as a database, so the
            // whole load fails.
            File.WriteAllText(Path.Combine(folder, "Broken.json"), """{ "m_Languages": [ { "m_Id": "en", "m_Enabled": "yes" } ] }""");
            var reports = new List<string>();
            var loader = new LocalizationDatabaseLoader(folder, reports.Add);

            // The order of these four loads fixes the order of the reports checked below. The
            // first three give null: malformed, absent, and a name that leaves the folder.
            Assert.Null(loader.Load("Broken"));
            Assert.Null(loader.Load("Missing"));
            Assert.Null(loader.Load("../Good"));
            var good = loader.Load("Good");

            Assert.NotNull(good);
            Assert.Equal("English", good!.m_Languages[0]!.EnglishName);
            // Id comes from the definition and not from the entry's m_Id, so with
            // languages/xx.json absent it is empty although the entry says "xx".
            Assert.Equal("", good.m_Languages[1]!.Id);
            // An unresolved object stays in the list as null, which keeps the later positions in
            // line with m_ObjectIds.
            Assert.Null(good.m_Languages[1]!.m_Objects[0]);
            // Demands exactly six reports in this order: one for each failed load, then three for
            // Good.json in entry order.
            Assert.Collection(reports,
                r => Assert.Contains("'Broken.json'", r, StringComparison.Ordinal),
                r => Assert.Contains("'Missing.json'", r, StringComparison.Ordinal),
                r => Assert.Contains("'../Good.json'", r, StringComparison.Ordinal),
                r => Assert.Contains("'Good.json', entry m_Languages[1].m_Definition: 'languages/xx.json' cannot be read", r, StringComparison.Ordinal),
                r => Assert.Contains("'Good.json', entry m_Languages[1].m_Objects[0]: 'NoSuchSprite' names no object", r, StringComparison.Ordinal),
                r => Assert.Contains("'Good.json', entry m_Languages[2].m_Definition: '../en' is not a language id", r, StringComparison.Ordinal));
            Assert.Contains("m_Enabled", reports[0], StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary files are left behind.
            Directory.Delete(folder, true);
        }
    }
}
