using Halcyra.ContentBuilder.Art;
using Halcyra.ContentBuilder.Build;
using Halcyra.ContentBuilder.Sources;
using Halcyra.ContentBuilder.Voice;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

public class TextFreeFilmTests
{
    // Words in a film are the same in every language, under the game's translated texts: names, speaker tags,
    // labels, screens, letters, titles and credits are the game's to draw. Only the splash's wordmark is a picture.
    [Fact]
    public void No_demo_film_draws_a_word_into_its_picture()
    {
        var sources = DemoSources.Load(ContentPaths.Find(null).Demo);
        var root = Directory.CreateTempSubdirectory("halcyra-text-free-");
        try
        {
            var found = new List<string>();
            var menu = new FilmScript { name = "Menu", scene = new SceneDescription { place = "menu", time = "night" } };
            foreach (var film in sources.Films.Append(menu))
            {
                var lines = film.lines.Select((l, i) => new LineTiming(i, l.speaker, 1 + i * 3, 3 + i * 3, "")).ToList();
                var texts = ArtKit.CollectTexts(() => SceneArtist.Compose(film, sources, Path.Combine(root.FullName, film.name), 20, lines, false));
                found.AddRange(texts.Select(t => $"{film.name}: '{t.Text}'"));
            }
            Assert.Empty(found);
            Assert.True(sources.Films.Count() > 30);
        }
        finally
        {
            root.Delete(true);
        }
    }
}
