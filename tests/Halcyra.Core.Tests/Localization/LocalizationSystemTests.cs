/*
 * Pins down the lookup and language rules of LocalizationSystem against databases built in memory.
 * Most tests create a fixture, build the service from the standard database (English, French,
 * disabled German), act on it, and compare both the result and the exact log message. Lookups are
 * tried with and without fallback to English. The language event is static, so tests that
 * subscribe must unsubscribe in a finally block.
 */
using Halcyra.Engine;
using Halcyra.Localization;
using Xunit;

namespace Halcyra.Core.Tests.Localization;

public sealed class LocalizationSystemTests
{
    /// <summary>
    /// A leading "@" marks literal text: the rest is returned as it stands, so "@" alone gives an
    /// empty string, and no missing-text error is logged.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void AtKeysAreShownLiterallyWithoutLookUpOrLog(string language)
    {
        using var f = new LocalizationFixture();
        var system = f.Create(LocalizationFixture.Standard());
        system.CurrentLanguage = language;
        Assert.Equal("1920 x 1080", system.GetText("@1920 x 1080"));
        Assert.Equal("", system.GetText("@"));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Null and empty values both count as missing: "OnlyEnglish" is null in French and "Empty" is
    /// "", and both reach English only with fallback. A key no database knows fails even then.
    /// German is disabled but can still be read when named explicitly.
    /// </summary>
    [Theory]
    [InlineData("OnlyEnglish", "fr", false, null)]
    [InlineData("OnlyEnglish", "fr", true, "Only English")]
    [InlineData("Empty", "fr", false, null)]
    [InlineData("Empty", "fr", true, "Nothing")]
    [InlineData("Hello", "fr", false, "Bonjour")]
    [InlineData("Missing", "en", true, null)]
    [InlineData("Hello", "de", false, "Hallo")]
    public void TextLookUpFallsBackOnlyWhenAsked(string key, string language, bool fallback, string? expected)
    {
        using var f = new LocalizationFixture();
        var system = f.Create(LocalizationFixture.Standard());
        Assert.Equal(expected is not null, system.TryGetText(key, language, out var text, fallback));
        if (expected is not null) Assert.Equal(expected, text);
        Assert.Equal(expected, system.GetText(key, language, null, fallback));
        // The message names the language that was asked for.
        if (expected is null)
            Assert.Contains(f.Errors, e => e.Message == $"[LocalizationSystem] Localized text not found, key: '{key}', languageId: '{language}'");
    }

    [Fact]
    public void PrimaryDatabaseWinsEvenWithAnEmptyValue()
    {
        using var f = new LocalizationFixture();
        // Repeats "Empty" and "Hello" with other French texts, so a wrong search order would show
        // up as "Plein" or "Salut".
        var extra = LocalizationFixture.Database(["Empty", "Extra", "Hello"], [],
            LocalizationFixture.Language("fr", "French", true, ["Plein", "En plus", "Salut"]));
        // The null among the additional databases must be skipped without stopping the search in
        // the one after it.
        var system = f.Create(LocalizationFixture.Standard(), null, extra);
        // The primary database knows the key, so its empty French value ends the search, and
        // "Plein" in the additional database is not used.
        Assert.False(system.TryGetText("Empty", "fr", out _));
        Assert.Equal("Bonjour", system.GetText("Hello", "fr"));
        Assert.Equal("En plus", system.GetText("Extra", "fr"));
        // Keys are listed once each, the primary database's first, followed by those only an
        // additional database has.
        Assert.Equal(["Hello", "OnlyEnglish", "Empty", "Extra"], system.Keys);
        Assert.True(system.KeyExists("Extra"));
    }

    [Fact]
    public void LanguageChangesAreAnnouncedOnceAndRefusedWhenUnsupported()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(LocalizationFixture.Standard());
        var heard = new List<string>();
        // A named local function lets the same listener be removed again in the finally block.
        void Listener(string id) => heard.Add(id);
        LocalizationSystem.OnLanguageChanged += Listener;
        try
        {
            // Only the first assignment is announced. The second changes nothing, "de" is disabled
            // and "xx" unknown, so both are refused and the language stays "fr".
            system.CurrentLanguage = "fr";
            system.CurrentLanguage = "fr";
            system.CurrentLanguage = "de";
            system.CurrentLanguage = "xx";
            Assert.Equal(["fr"], heard);
            Assert.Equal("fr", system.CurrentLanguage);
            Assert.Contains(f.Errors, e => e.Message == "[LocalizationSystem] Language not supported 'de'");
            Assert.Equal(["en", "fr"], system.Languages.Select(l => l.Id));
            // Passing true includes disabled languages: English and French plus German make three.
            Assert.Equal(3, system.GetLanguages(true).Count());
            // A disabled language has no definition to give out here and is logged as not found.
            Assert.Null(system.GetLanguageDefinition("de"));
            Assert.Contains(f.Errors, e => e.Message == "[LocalizationSystem] Language not found 'de'");
        }
        finally
        {
            LocalizationSystem.OnLanguageChanged -= Listener;
        }
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheLanguageStillChanges()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(LocalizationFixture.Standard());
        var later = 0;
        LanguageChangedEvent thrower = _ => throw new InvalidOperationException("listener failed");
        LanguageChangedEvent counter = _ => later++;
        // The thrower is subscribed ahead of the counter, and this order matters for the count
        // checked below.
        LocalizationSystem.OnLanguageChanged += thrower;
        LocalizationSystem.OnLanguageChanged += counter;
        try
        {
            system.CurrentLanguage = "fr";
        }
        finally
        {
            LocalizationSystem.OnLanguageChanged -= thrower;
            LocalizationSystem.OnLanguageChanged -= counter;
        }
        Assert.Equal("fr", system.CurrentLanguage);
        // An exception ends the invocation of a multicast delegate, so listeners after the failing
        // one are not told, although the language has changed.
        Assert.Equal(0, later);
        Assert.Contains(f.Errors, e => e.Exception is InvalidOperationException);
    }

    /// <summary>
    /// Region and separator do not matter: "fr-FR" and "fr_CA" both give "fr". A device language
    /// that is disabled, absent or unknown gives "en".
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr")]
    [InlineData("fr_CA", "fr")]
    [InlineData("en-GB", "en")]
    [InlineData("de-DE", "en")] // German exists but is disabled
    [InlineData("pt-BR", "en")] // no Portuguese in the database
    [InlineData("xx", "en")] // a language the engine cannot identify
    public void FirstLanguageComesFromTheDevice(string systemLanguage, string expected)
    {
        using var f = new LocalizationFixture(systemLanguage);
        var system = f.Create(LocalizationFixture.Standard());
        Assert.Equal(expected, system.CurrentLanguage);
        Assert.Equal(expected, system.GetInitialLanguage());
    }

    [Fact]
    public void WithoutAPrimaryDatabaseNothingIsSupported()
    {
        // The device asks for French, but with no database to support it the current language is
        // "en".
        using var f = new LocalizationFixture("fr-FR");
        var system = f.Create(null);
        Assert.Empty(system.Languages);
        Assert.False(system.IsLanguageSupported("en"));
        Assert.Equal("en", system.CurrentLanguage);
        // Literal "@" keys need no database.
        Assert.Equal("x", system.GetText("@x"));
    }

    [Fact]
    public void ObjectOfAnotherTypeIsAMismatchWithoutFallback()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(LocalizationFixture.Standard());
        system.CurrentLanguage = "fr";
        // The French entry exists but has another type. GetObject reports that and returns null,
        // even with fallback set to true.
        Assert.Null(system.GetObject<TextMaterialAsset>("Icon", null, true));
        Assert.Contains(f.Errors, e => e.Message == "[LocalizationSystem] Object type mismatch 'Icon'. Expected 'TextMaterialAsset', found 'FontAsset'");
        Assert.False(system.TryGetObject<TextMaterialAsset>("Icon", out _));
        // TryGetObject behaves differently with fallback: it passes over the French FontAsset and
        // finds the English TextMaterialAsset.
        Assert.True(system.TryGetObject(typeof(TextMaterialAsset), "Icon", "fr", out var last, true));
        Assert.IsType<TextMaterialAsset>(last);
        // No language is given, so the current one, "fr", is used. The comparison is by value, not
        // by instance.
        Assert.Equal(new FontAsset("Noto Sans"), system.GetObject<FontAsset>("Default"));
        // An empty id is reported as invalid, separately from the "not found" error of an unknown
        // id such as "Nope".
        Assert.Null(system.GetObject<FontAsset>(""));
        Assert.Contains(f.Errors, e => e.Message == "[LocalizationSystem] Invalid objectId");
        Assert.Null(system.GetObject<FontAsset>("Nope"));
        Assert.Contains(f.Errors, e => e.Message == "[LocalizationSystem] Localized object not found, objectId: 'Nope', languageId: 'fr'");
    }

    [Fact]
    public void PresenceNeedsAKnownKey()
    {
        using var f = new LocalizationFixture();
        var system = f.Create(LocalizationFixture.Standard());
        // The request itself is logged even for an unknown key; the missing id follows as an
        // error.
        system.SetLocalizedPresence("Presence_Nowhere");
        Assert.Contains(f.Host.Engine.Log.Messages, m => m == "[LocalizationSystem] SetLocalizedPresence - localizationId: Presence_Nowhere");
        Assert.Contains(f.Errors, e => e.Message == "[LocalizationSystem] Missing localization id: Presence_Nowhere");
    }
}
