/*
 * Builds one localised label per key from the shipped content, renders it, and stacks the results
 * into one PNG per language. A headless host, a reset add-on registry and the registered content
 * must be in place before the localisation service is used. The assertions cover missing textures,
 * missing glyphs and text direction; layout and looks are left to whoever opens the picture.
 */
using System.Numerics;
using Halcyra.Core.Internal;
using Halcyra.Engine;
using Halcyra.Engine.Text;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Xunit;

namespace Halcyra.Core.Tests.Localization;

/// <summary>Renders the shipped interface texts through localised rich labels in every language, checks that
/// every character has a glyph, and writes one picture per language (TestResults/labels/*.png) to look at.</summary>
public sealed class LabelPictureTests
{
    private static readonly string[] s_Keys =
        ["MainMenu_NewGame", "MainMenu_Continue", "Options_Language", "Tutorial_Choice", "MainMenu_NewGameWarning", "Chapter_Title"];

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("de")]
    [InlineData("ar")]
    [InlineData("ja")]
    public void ShippedLabelsRenderInEveryLanguage(string language)
    {
        using var host = new HeadlessHost();
        // Clears registrations left by an earlier test before this host registers its content.
        CoreAddonRegistry.ResetForTests();
        AuthoredContent.Register(host.Engine, typeof(LocalizationSystem).Assembly);
        var renderer = TextSystem.Install() ?? throw new InvalidOperationException("fonts missing: run scripts/fonts.sh");
        LocalizationSystem.Instance!.CurrentLanguage = language;
        var pictures = new List<Texture2D>();
        foreach (var key in s_Keys)
        {
            LocalizedRichText label = null!;
            host.Engine.Build(() =>
            {
                var rect = RectTransform.Create(key, null);
                rect.SizeDelta = new Vector2(900, 110);
                label = rect.SceneObject.AddComponent<LocalizedRichText>();
                label.Label.Style = new TextStyle
                {
                    FontSize = 40, Alignment = TextAlignment.Center, VerticalAlignment = TextVerticalAlignment.Middle,
                    AutoSize = true, MinFontSize = 18, MaxFontSize = 40, OutlineWidth = 1.5f,
                };
                label.LocalizationId = key;
                // The format puts the looked-up title inside a colour tag; any placeholder in the
                // title itself is still open after this step.
                if (key == "Chapter_Title") label.FormatString = "<color=#FFD060>{0}</color>";
            });
            // Fills the title's own placeholder with chapter number 3, using the invariant culture
            // so the result does not depend on the machine.
            if (key == "Chapter_Title") label.Label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, label.Label.Text, 3);
            var rendered = label.Label.EnsureRendered(1);
            Assert.NotNull(rendered?.Texture);
            // Glyph 0 is a font's "not defined" glyph, so finding it means that a character has no
            // shape in the fonts used.
            Assert.DoesNotContain(renderer.ShapeGlyphs(label.Label.Text, label.Label.Style), g => g.Glyph == 0);
            pictures.Add(rendered!.Texture!);
        }
        // Of the tested languages only Arabic may switch the labels to right-to-left.
        Assert.All(SceneObject.FindObjectsOfType<LocalizedRichText>(), l => Assert.Equal(language == "ar", l.Label.RightToLeft));
        var folder = Path.Combine(AppContext.BaseDirectory, "TestResults", "labels");
        TexturePng.Save(Stack(pictures), Path.Combine(folder, language + ".png"), new Color(0.16f, 0.2f, 0.3f));
    }

    /// <summary>
    /// Places the pictures under each other, left-aligned, on a sheet as wide as the widest and as
    /// tall as all together. For two pictures of 900 by 110, the second starts at element 110 * 900
    /// * 4 = 396000.
    /// </summary>
    private static Texture2D Stack(List<Texture2D> pictures)
    {
        var width = pictures.Max(p => p.Width);
        var height = pictures.Sum(p => p.Height);
        var sheet = new Texture2D("Sheet", width, height, premultiplied: true);
        var y = 0;
        foreach (var p in pictures)
        {
            // Copies row by row because a picture may be narrower than the sheet; one block copy
            // would then shift its rows.
            for (var row = 0; row < p.Height; row++)
                Array.Copy(p.Pixels, row * p.Width * 4, sheet.Pixels, ((y + row) * width) * 4, p.Width * 4);
            y += p.Height;
        }
        return sheet;
    }
}
