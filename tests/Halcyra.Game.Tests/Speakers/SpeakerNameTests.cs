using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Game.Tests.Loop;
using Halcyra.Game.Testing;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Game.Tests.Speakers;

/// <summary>Who speaks, captions or not: on the jetty Ines stands in the picture and gets her name on a plate above
/// her head while she speaks; Adele answers from the radio, off the picture, and is named in her line.</summary>
public sealed class SpeakerNameTests
{
    private const string FILM = "C1_CallOut";

    // The name leading a line is set as the language sets it: French spaces the colon, Japanese takes the full-width one.
    public static TheoryData<string, string, string> Languages() => new()
    {
        { "en", "Ines", "Adele: " },
        { "fr", "Ines", "Adèle : " },
        { "de", "Ines", "Adele: " },
        { "ar", "إينيس", "أديل: " },
        { "ja", "イネス", "アデル：" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_figure_is_named_by_a_plate_above_it_and_a_voice_off_the_picture_in_its_line(string language, string ines, string adeleLeads)
    {
        var story = new TestStory();
        story.Video(FILM);
        var options = OptionsData.Default();
        options.Language = language;
        options.Captions = false;
        SpeakerPlate plate = null!;
        using var game = new GameLoopHost(story.Document, film => film.DefaultDuration = 24, options, (logic, root) =>
        {
            root.AddComponent<RightToLeftLayout>();
            plate = logic.SpeakerPlate = GameScene.BuildSpeakerPlate(root, logic.Video!);
        });
        var places = SpeakerFile.Load();
        Assert.NotNull(places);
        Assert.True(places.TryGetValue(FILM, out var figures), "story/Speakers.json holds no figures for " + FILM);
        var place = Assert.Single(figures!);
        Assert.Equal("Ines", place.Speaker);

        game.PlayTo(0.1);
        var srt = File.ReadAllText(Path.Combine(Application.GameDataPath, "build", "subtitles", language, FILM + ".srt"));
        Assert.True(game.Logic.Subtitles.LoadText(srt));

        // Ines on the jetty: her name on the plate, her line as plain as captions off makes it.
        game.PlayTo(2);
        Assert.Equal(ines, plate.Shown);
        var line = Subtitle(game);
        Assert.False(string.IsNullOrEmpty(line));
        Assert.DoesNotContain(ines, line, StringComparison.Ordinal);
        AssertAbove(plate, place, language);
        Assert.Empty(ScreenAudit.Find(game.Engine));

        // Adele on the radio: no plate, her name leads her line.
        game.PlayTo(5);
        Assert.Null(plate.Shown);
        Assert.StartsWith(adeleLeads, Subtitle(game), StringComparison.Ordinal);
        Assert.Empty(ScreenAudit.Find(game.Engine));

        // Between lines and after the film's last line nobody is named.
        game.PlayTo(7.9);
        Assert.Null(plate.Shown);
        game.PlayTo(9);
        Assert.Equal(ines, plate.Shown);
        game.PlayTo(21.9);
        Assert.Null(plate.Shown);
    }

    [Fact]
    public void Every_figure_in_the_speakers_file_stands_above_the_band_the_choices_and_subtitles_use()
    {
        using var game = new GameHost();
        var places = SpeakerFile.Load();
        Assert.NotNull(places);
        Assert.True(places.Count >= 15, "the speakers file names the figures of " + places.Count + " films");
        foreach (var (film, figures) in places)
            foreach (var figure in figures)
            {
                Assert.InRange(figure.X, 0.05f, 0.95f);
                Assert.InRange(figure.Y, 0.2f, 0.62f);
                Assert.True(figure.Speaker is "Ines" or "Tomas" or "Adele" or "Wren", film + ": " + figure.Speaker);
            }
    }

    // A notice where the plate would stand: the plate goes above it, over the same figure; with no room above, it is
    // left out rather than drawn under the notice.
    [Fact]
    public void The_plate_keeps_clear_of_a_notice_over_the_head()
    {
        var story = new TestStory();
        story.Video(FILM);
        var options = OptionsData.Default();
        options.Captions = false;
        SpeakerPlate plate = null!;
        SceneObject low = null!, column = null!;
        using var game = new GameLoopHost(story.Document, film => film.DefaultDuration = 24, options, (logic, root) =>
        {
            plate = logic.SpeakerPlate = GameScene.BuildSpeakerPlate(root, logic.Video!);
            low = Notice(root, "Low", 540, 70);
            column = Notice(root, "Column", 0, 620);
        });
        game.PlayTo(0.1);
        Assert.True(game.Logic.Subtitles.LoadText(File.ReadAllText(Path.Combine(Application.GameDataPath, "build", "subtitles", "en", FILM + ".srt"))));
        game.PlayTo(1.5);
        var free = plate.Plate!.WorldRect;
        Assert.True(free.Intersect(RectTransform.Of(low).WorldRect).Height > 0, "the test's notice must lie where the plate stands");

        low.SetActive(true);
        game.Host.StepFrames(2);
        Assert.Equal("Ines", plate.Shown);
        var lifted = plate.Plate!.WorldRect;
        Assert.True(lifted.YMax <= RectTransform.Of(low).WorldRect.Y, $"the plate ends at {lifted.YMax}, the notice starts at {RectTransform.Of(low).WorldRect.Y}");
        Assert.Equal(free.CenterX, lifted.CenterX, 0.5f);
        Assert.Empty(ScreenAudit.Find(game.Engine));

        column.SetActive(true);
        game.Host.StepFrames(2);
        Assert.Null(plate.Shown);
        low.SetActive(false);
        column.SetActive(false);
        game.Host.StepFrames(2);
        Assert.Equal("Ines", plate.Shown);
        Assert.Equal(free, plate.Plate!.WorldRect);
    }

    // A notice across Ines's place on the jetty (x 450 of 1920), from y to y + height.
    private static SceneObject Notice(SceneObject root, string name, float y, float height)
    {
        var rect = UiBuild.Place(name, root, UiBuild.TopLeft, new System.Numerics.Vector2(330, y), new System.Numerics.Vector2(240, height));
        UiBuild.Image(rect, new Color(0, 0, 0, 0.9f));
        rect.SceneObject.AddComponent<ToastObstacle>();
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    // Without subtitles Adele on the radio has no line to lead: her name stands alone where the line would be, in
    // the middle of the picture's lower part, and Ines keeps her plate over her head.
    [Theory]
    [InlineData("en", "Adele")]
    [InlineData("ar", "أديل")]
    public void Without_subtitles_a_voice_off_the_picture_is_named_where_its_line_would_be(string language, string adele)
    {
        var story = new TestStory();
        story.Video(FILM);
        var options = OptionsData.Default();
        options.Language = language;
        options.Subtitles = false;
        SpeakerPlate plate = null!;
        using var game = new GameLoopHost(story.Document, film => film.DefaultDuration = 24, options, (logic, root) =>
        {
            root.AddComponent<RightToLeftLayout>();
            plate = logic.SpeakerPlate = GameScene.BuildSpeakerPlate(root, logic.Video!);
        });
        game.PlayTo(0.1);
        Assert.True(game.Logic.Subtitles.LoadText(File.ReadAllText(Path.Combine(Application.GameDataPath, "build", "subtitles", language, FILM + ".srt"))));
        game.PlayTo(2);
        var overHead = plate.Plate!.WorldRect;
        game.PlayTo(5);
        Assert.Equal(adele, plate.Shown);
        var area = RectTransform.Of(plate.SceneObject).WorldRect;
        var alone = plate.Plate!.WorldRect;
        Assert.Equal(area.CenterX, alone.CenterX, 1f);
        Assert.True(alone.Y > overHead.YMax && alone.YMax < area.YMax, $"the name alone stands at y {alone.Y:0} to {alone.YMax:0}");
        Assert.False(game.Logic.ActivePanel!.SubtitlePanel!.SceneObject.ActiveSelf);
        Assert.Empty(ScreenAudit.Find(game.Engine));
        game.PlayTo(7.9);
        Assert.Null(plate.Shown);
    }

    // A game built from filmed scenes does not say where its speakers stand: its lines stay as the captions option
    // has them, and no plate is guessed.
    [Fact]
    public void Content_that_does_not_place_its_speakers_keeps_its_lines_as_the_captions_option_has_them()
    {
        var story = new TestStory();
        story.Video(FILM);
        var options = OptionsData.Default();
        options.Captions = false;
        SpeakerPlate plate = null!;
        using var game = new GameLoopHost(story.Document, film => film.DefaultDuration = 24, options, (logic, root) =>
        {
            plate = logic.SpeakerPlate = GameScene.BuildSpeakerPlate(root, logic.Video!);
            logic.SpeakerPlaces = null;
        });
        game.PlayTo(0.1);
        Assert.True(game.Logic.Subtitles.LoadText(File.ReadAllText(Path.Combine(Application.GameDataPath, "build", "subtitles", "en", FILM + ".srt"))));
        game.PlayTo(2);
        Assert.Null(plate.Shown);
        game.PlayTo(5);
        Assert.Equal("Merrow station. Is anyone listening?", Subtitle(game));
    }

    [Theory]
    [InlineData("<v Wren>Signal found.", "Wren: Signal found.")]
    [InlineData("<v رين>عُثر على الإشارة.", "رين: عُثر على الإشارة.")]
    [InlineData("<v Ines>Her voice, but flat, as if\nshe were reading from a card.", "Ines: Her voice, but flat, as if\nshe were reading from a card.")]
    [InlineData("[waves breaking]", "[waves breaking]")]
    public void A_voice_off_the_picture_leads_its_line_whatever_the_captions(string cue, string shown)
    {
        Assert.Equal(shown, SubtitleCaptions.NameInLine(cue));
        // With captions on the name is not given twice.
        Assert.Equal(shown, SubtitleCaptions.Render(SubtitleCaptions.NameInLine(cue), captions: true));
    }

    private static string Subtitle(GameLoopHost game) => game.Logic.ActivePanel!.SubtitlePanel!.Text!.Text;

    // Over her head and not mirrored with the interface: the film is the same in every language.
    private static void AssertAbove(SpeakerPlate plate, SpeakerPlace place, string language)
    {
        var area = RectTransform.Of(plate.SceneObject).WorldRect;
        var box = plate.Plate!.WorldRect;
        Assert.Equal(area.X + place.X * area.Width, box.X + box.Width / 2, 1f);
        Assert.True(box.Y + box.Height < area.Y + place.Y * area.Height, $"{language}: the plate reaches below the head's top");
        Assert.True(box.Y + box.Height > area.Y + place.Y * area.Height - 40, $"{language}: the plate floats far above the head");
        Assert.True(box.Width > 40, $"{language}: the plate is {box.Width} wide");
    }
}
