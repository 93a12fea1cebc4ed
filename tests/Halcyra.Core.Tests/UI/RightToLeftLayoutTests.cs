/*
 * Checks that changing the language to a right-to-left one mirrors a user interface tree and that
 * changing back undoes it. The test builds one tree under a root with RightToLeftLayout, holding
 * an example of each thing that can be mirrored, and keeps the authored values. It then sets
 * CurrentLanguage several times and compares at once, without stepping a frame, so the layout has
 * to react within the setter. Two private components stand in the tree as probes: one marks a part
 * that keeps its place, the other records the calls it gets.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

public sealed class RightToLeftLayoutTests
{
    /// <summary>
    /// Marks a subtree whose rectangles stay where they are. Text inside it is still aligned to the
    /// other side, as the spot and its label show.
    /// </summary>
    private sealed class OnThePicture : Component, IKeepsPlaceWhenMirrored;

    private sealed class Told : Component, IMirrorable
    {
        /// <summary>
        /// Holds one entry per call, so that repeated or needless notifications show up as extra
        /// items.
        /// </summary>
        public List<bool> Calls { get; } = new();
        public void SetMirrored(bool mirrored) => Calls.Add(mirrored);
    }

    // Switching to Arabic flips every side of the tree (rectangles, texts aligned to a side, fills, rows, toggles),
    // leaves what sits on the film where it is, and switching back restores the authored layout exactly.
    [Fact]
    public void Arabic_mirrors_the_tree_and_another_language_restores_it()
    {
        using var f = new Localization.LocalizationFixture();
        var localization = f.Create(Localization.LocalizationFixture.Database(["Hello"], [],
            Localization.LocalizationFixture.Language("en", "English", true, ["Hello"]),
            Localization.LocalizationFixture.Language("fr", "French", true, ["Bonjour"]),
            Localization.LocalizationFixture.Language("ar", "Arabic", true, ["مرحبًا"]),
            Localization.LocalizationFixture.Language("ja", "Japanese", true, ["こんにちは"])));
        var host = f.Host;
        RectTransform corner = null!, stretched = null!, spot = null!;
        Label caption = null!, spotLabel = null!;
        Image fill = null!;
        HorizontalLayoutGroup row = null!;
        Told told = null!;
        host.Engine.Build(() =>
        {
            var root = new SceneObject("Root");
            RectTransform.Of(root).Stretch();
            root.AddComponent<Canvas>();
            root.AddComponent<RightToLeftLayout>();
            corner = RectTransform.Create("Corner", root).Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(96, 96));
            // The insets are 100 on the left and 300 on the right, stored as OffsetMin.x = 100 and
            // OffsetMax.x = -300. Mirrored they trade places and give 300 and -100.
            stretched = RectTransform.Create("Stretched", root).Stretch(100, 0, 300, 0);
            caption = stretched.SceneObject.AddComponent<Label>();
            caption.Alignment = TextAlignment.Left;
            fill = RectTransform.Create("Fill", root).Stretch().SceneObject.AddComponent<Image>();
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            row = RectTransform.Create("Row", root).Stretch().SceneObject.AddComponent<HorizontalLayoutGroup>();
            row.ChildAlignment = TextAnchor.MiddleLeft;
            told = root.AddComponent<Told>();
            var picture = RectTransform.Create("Picture", root).Stretch();
            picture.SceneObject.AddComponent<OnThePicture>();
            spot = RectTransform.Create("Spot", picture.SceneObject).Place(new Vector2(0, 0), new Vector2(90, 420), new Vector2(340, 200));
            spotLabel = spot.SceneObject.AddComponent<Label>();
        });
        host.StepFrames(2);
        // Taken after two frames and before any language change. The tuple is later compared by
        // value without a tolerance, so restoring must give back the very same numbers.
        var authored = (corner.AnchorMin, corner.Pivot, corner.AnchoredPosition, stretched.OffsetMin, stretched.OffsetMax, spot.AnchoredPosition);

        localization.CurrentLanguage = LanguageId.Arabic;
        // The anchor's x goes from 1 to 0 and the position's x from -40 to 40, while y is
        // untouched.
        Assert.Equal(new Vector2(0, 0), corner.AnchorMin);
        Assert.Equal(new Vector2(40, 40), corner.AnchoredPosition);
        Assert.Equal(new Vector2(300, 0), stretched.OffsetMin);
        Assert.Equal(new Vector2(-100, 0), stretched.OffsetMax);
        Assert.Equal(TextAlignment.Right, caption.Alignment);
        Assert.True(fill.FillFromEnd);
        Assert.True(row.ReverseArrangement);
        Assert.Equal(TextAnchor.MiddleRight, row.ChildAlignment);
        Assert.Equal(new Vector2(90, 420), spot.AnchoredPosition);
        Assert.Equal(TextAlignment.Right, spotLabel.Alignment);

        localization.CurrentLanguage = LanguageId.French;
        Assert.Equal(authored, (corner.AnchorMin, corner.Pivot, corner.AnchoredPosition, stretched.OffsetMin, stretched.OffsetMax, spot.AnchoredPosition));
        Assert.Equal(TextAlignment.Left, caption.Alignment);
        Assert.False(fill.FillFromEnd);
        Assert.False(row.ReverseArrangement);
        localization.CurrentLanguage = LanguageId.Japanese;
        // French to Japanese keeps the direction, so it brings no third call, and neither did
        // starting in English.
        Assert.Equal([true, false], told.Calls);
    }
}
