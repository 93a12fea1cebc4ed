/*
 * Tests the components that show localised text and sprites, from their first refresh to later
 * language changes. Make builds a component inside the engine and lets the test set its ids and
 * options; the test then changes CurrentLanguage and reads what is displayed. The recurring rule
 * is that a failed lookup leaves the previous content in place unless fallback is on. Arabic has
 * cases of its own, because the plain and rich labels prepare it differently.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Xunit;

namespace Halcyra.Core.Tests.Localization;

public sealed class LocalizedLabelTests
{
    /// <summary>
    /// Shared instances, so the tests can check with Assert.Same exactly which language's sprite is
    /// shown.
    /// </summary>
    private static readonly Sprite s_EnglishFlag = new("FlagEn", Texture2D.White);
    private static readonly Sprite s_FrenchFlag = new("FlagFr", Texture2D.White);

    /// <summary>
    /// The gaps matter: "OnlyEnglish" is empty in French and null in Arabic, and Arabic lists just
    /// its font, so "Flag" and "Outline" have no Arabic entry.
    /// </summary>
    private static LocalizationDatabase Database() => LocalizationFixture.Database(
        ["Hello", "OnlyEnglish", "Number"], ["Default", "Flag", "Outline"],
        LocalizationFixture.Language("en", "English", true, ["Hello", "Only English", "Chapter 12"],
            [new FontAsset("Noto Sans"), s_EnglishFlag, new TextMaterialAsset("Thin", 1, Color.Black)]),
        LocalizationFixture.Language("fr", "French", true, ["Bonjour", "", "Chapitre 12"], [new FontAsset("Noto Sans"), s_FrenchFlag, new TextMaterialAsset("Thick", 3, Color.Black)]),
        LocalizationFixture.Language("ar", "Arabic", true, ["مرحبًا", null, "الفصل 12"], [new FontAsset("Noto Sans Arabic")]));

    /// <summary>
    /// Runs author inside the same Build callback that adds the component, so ids and options are
    /// set as part of its creation. After Build returns, tests can read the displayed text
    /// directly.
    /// </summary>
    private static T Make<T>(LocalizationFixture f, Action<T> author) where T : Component, new()
    {
        T component = null!;
        f.Host.Engine.Build(() =>
        {
            component = new SceneObject(typeof(T).Name).AddComponent<T>();
            author(component);
        });
        return component;
    }

    [Fact]
    public void AtKeyShowsItsTextInEveryLanguage()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        var label = Make<LocalizedRichText>(f, l => l.LocalizationId = "@v1.0");
        foreach (var language in new[] { "fr", "en" })
        {
            system.CurrentLanguage = language;
            Assert.Equal("v1.0", label.Label.Text);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void OverrideLanguageKeepsItsTextButStillRefreshes()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        var label = Make<LocalizedText>(f, l => { l.LocalizationId = "Hello"; l.OverrideLanguage = "fr"; });
        Assert.Equal("Bonjour", label.Label.Text);
        // Overwrites the text on purpose: its return to "Bonjour" shows that the label refreshed
        // on the change to Arabic and still used its override language.
        label.Label.Text = "stale";
        system.CurrentLanguage = "ar";
        Assert.Equal("Bonjour", label.Label.Text);
    }

    /// <summary>
    /// The looked-up text replaces {0}, so "Hello" becomes "Hello:". The fixture already starts in
    /// English, so the "en" row checks the text from the first refresh.
    /// </summary>
    [Theory]
    [InlineData("en", "Hello:")]
    [InlineData("fr", "Bonjour:")]
    [InlineData("ar", "مرحبًا:")]
    public void FormatStringWrapsTheLookedUpText(string language, string expected)
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        var label = Make<LocalizedRichText>(f, l => { l.LocalizationId = "Hello"; l.FormatString = "{0}:"; });
        system.CurrentLanguage = language;
        Assert.Equal(expected, label.Label.Text);
    }

    [Fact]
    public void ArabicTurnsSpacingOffAndRightToLeftOn()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        var label = Make<LocalizedRichText>(f, l =>
        {
            // The spacing of 3 is the label's own setting. Arabic letters join, so it is shown as
            // 0 there and must come back on leaving Arabic.
            l.Label.Style = l.Label.Style with { CharacterSpacing = 3 };
            l.LocalizationId = "Hello";
        });
        system.CurrentLanguage = "ar";
        Assert.Equal(0, label.Label.Style.CharacterSpacing);
        Assert.True(label.Label.RightToLeft);
        Assert.Equal("Noto Sans Arabic", label.Label.FontFamily);
        system.CurrentLanguage = "fr";
        Assert.Equal(3, label.Label.Style.CharacterSpacing);
        Assert.False(label.Label.RightToLeft);
        Assert.Equal("Noto Sans", label.Label.FontFamily);
    }

    [Fact]
    public void MissingTextFallsBackOnlyWhenAskedElseKeepsThePreviousText()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        // Both labels start in English with the same text. After the change to French the plain
        // one keeps its old text and the other looks it up in English, so the text cannot tell
        // them apart.
        var plain = Make<LocalizedText>(f, l => l.LocalizationId = "OnlyEnglish");
        var fallback = Make<LocalizedText>(f, l => { l.LocalizationId = "OnlyEnglish"; l.FallbackToDefault = true; });
        system.CurrentLanguage = "fr";
        Assert.Equal("Only English", plain.Label.Text);
        Assert.Equal("Only English", fallback.Label.Text);
        // The log context does tell them apart: only the label without fallback is named in an
        // error.
        Assert.Contains(f.Errors, e => e.Message == "[LocalizationSystem] Localized text not found, key: 'OnlyEnglish', languageId: 'fr'" && e.Context == plain);
        Assert.DoesNotContain(f.Errors, e => e.Context == fallback);
    }

    [Fact]
    public void WritingTextOnAKeyedLabelWarnsAndLastsUntilTheNextRefresh()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        var label = Make<LocalizedRichText>(f, l => l.LocalizationId = "Hello");
        // The text is accepted in spite of the warning, but the key remains in charge and replaces
        // it on the next language change.
        label.text = "Typed";
        Assert.Equal("Typed", label.text);
        Assert.Contains(f.Host.Engine.Log.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith("[LocalizedRichText] Setting text directly is not supported", StringComparison.Ordinal));
        system.CurrentLanguage = "fr";
        Assert.Equal("Bonjour", label.text);
        // Without an id the label is no longer tied to a key, so text set directly survives a
        // language change.
        label.LocalizationId = null;
        label.Text = "Free";
        system.CurrentLanguage = "en";
        Assert.Equal("Free", label.Text);
    }

    [Fact]
    public void PlainArabicLabelUsesTheOlderFixer()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        var label = Make<LocalizedText>(f, l => l.LocalizationId = "Number");
        system.CurrentLanguage = "ar";
        // The fixer turns the digits 12 into ١٢ and encloses the text in right-to-left marks
        // (U+200F).
        Assert.Equal("\u200Fالفصل ١٢\u200F", label.Label.Text);
        // Created while Arabic is already active, so the fixer is applied on the first refresh and
        // not only on a change.
        var hello = Make<LocalizedText>(f, l => l.LocalizationId = "Hello");
        Assert.Equal("\u200Fمرحبا\u200F", hello.Label.Text); // the tanwin is dropped
    }

    [Fact]
    public void MaterialGivesTheOutline()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        // The material is looked up by id for each language and its width goes into the label's
        // style: 1 for "Thin" in English, 3 for "Thick" in French.
        var label = Make<LocalizedRichText>(f, l => { l.LocalizationId = "Hello"; l.MaterialId = "Outline"; });
        Assert.Equal(1, label.Label.Style.OutlineWidth);
        system.CurrentLanguage = "fr";
        Assert.Equal(3, label.Label.Style.OutlineWidth);
    }

    [Fact]
    public void ImageShowsTheSpriteOfTheLanguageAndFallsBackWhenAsked()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        var strict = Make<LocalizedImage>(f, i => i.ObjectId = "Flag");
        var lenient = Make<LocalizedImage>(f, i => { i.ObjectId = "Flag"; i.FallbackToDefault = true; });
        Assert.Same(s_EnglishFlag, strict.Sprite);
        system.CurrentLanguage = "fr";
        Assert.Same(s_FrenchFlag, strict.Sprite);
        // Arabic has no "Flag" entry. The strict image keeps the French sprite it was showing,
        // while the lenient one goes to English, not to the previous language.
        system.CurrentLanguage = "ar";
        Assert.Same(s_FrenchFlag, strict.Sprite);
        Assert.Same(s_EnglishFlag, lenient.Sprite);
        Assert.Contains(f.Errors, e => e.Message == "[LocalizationSystem] Localized object not found, objectId: 'Flag', languageId: 'ar'" && e.Context == strict);
    }

    [Fact]
    public void DestroyedLabelsStopListening()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(Database());
        var label = Make<LocalizedText>(f, l => l.LocalizationId = "Hello");
        EngineObject.Destroy(label.SceneObject);
        // A step is taken so the destruction has been carried out before the language changes; the
        // label must then keep its English text.
        f.Host.Step();
        system.CurrentLanguage = "fr";
        Assert.Equal("Hello", label.Label.Text);
    }

    /// <summary>
    /// In turn: tags, word order and Western digits stay untouched, the embedding marks U+202B and
    /// U+202C are removed, and empty input gives an empty result. The older fixer, by contrast,
    /// converts digits.
    /// </summary>
    [Theory]
    [InlineData("مرحبا <b>بكم</b> 123", "مرحبا <b>بكم</b> 123")]
    [InlineData("\u202Bنص\u202C", "نص")]
    [InlineData("", "")]
    public void NewerArabicRoutineKeepsLogicalOrderTagsAndNumbers(string input, string expected)
        => Assert.Equal(expected, LocalizedRichText.FixArabic(input));
}
