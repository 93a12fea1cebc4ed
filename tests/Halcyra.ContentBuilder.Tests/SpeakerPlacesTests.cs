/*
 * Composes the picture of each demo film that has a cast and compares the figure spots that come
 * back with the speakers file in the content tree. The spots are gathered by film name and turned
 * into text by FilmStep.SpeakersText, so the match is exact. Checks on two films and on the height
 * of each head follow.
 */
using Halcyra.ContentBuilder.Art;
using Halcyra.ContentBuilder.Build;
using Halcyra.ContentBuilder.Sources;
using Halcyra.ContentBuilder.Voice;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

public class SpeakerPlacesTests
{
    // The game sets a speaker's name above the figure the film draws: the committed places are where the pictures
    // put the cast, and a voice with no figure (the radio, the station's machine) has none.
    [Fact]
    public void The_committed_speaker_places_are_where_the_films_draw_their_cast()
    {
        var paths = ContentPaths.Find(null);
        var sources = DemoSources.Load(paths.Demo);
        var root = Directory.CreateTempSubdirectory("halcyra-speakers-");
        try
        {
            var figures = new Dictionary<string, List<FigureSpot>>();
            foreach (var film in sources.Films.Where(f => f.scene.cast.Count > 0))
            {
                var lines = film.lines.Select((l, i) => new LineTiming(i, l.speaker, 1 + i * 3, 3 + i * 3, "")).ToList();
                var picture = SceneArtist.Compose(film, sources, Path.Combine(root.FullName, film.name), 20, lines, false);
                // A film without figures gets no entry at all, which the C1_Radio check relies on.
                if (picture.Figures.Count > 0) figures[film.name] = picture.Figures;
            }
            Assert.Equal(FilmStep.SpeakersText(figures), File.ReadAllText(paths.SpeakersFile));
            Assert.Contains(figures["C1_CallOut"], f => f.Speaker == "Ines");
            Assert.DoesNotContain(figures["C1_CallOut"], f => f.Speaker == "Adele");
            Assert.False(figures.ContainsKey("C1_Radio"));
            foreach (var (film, spots) in figures)
                foreach (var spot in spots)
                    Assert.True(spot.HeadTop is > 60 and < ArtKit.InterfaceBandTop, $"{film}: {spot.Speaker}'s head is at {spot.HeadTop} px, with no room for a name above it out of the interface's band");
        }
        finally
        {
            root.Delete(true);
        }
    }
}
