using System.Text.Json.Nodes;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Game.Testing;
using Halcyra.Localization;
using Xunit;

namespace Halcyra.Game.Tests.Loop;

// With --debug on the demo, its own localisation databases and hotspot file are watched: a saved database is looked
// up again by every label on screen, a database or hotspot file with faults is refused and the demo plays on.
public sealed class DemoReloadTests
{
    // The demo's content with its films and fonts linked, not copied: the test edits only the small files.
    private static string CopyContent()
    {
        var source = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        var target = Directory.CreateTempSubdirectory("halcyra-demo-reload-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var to = Path.Combine(target, Path.GetFileName(entry));
            if (File.Exists(entry)) File.Copy(entry, to);
            else if (Path.GetFileName(entry) is "build" or "build-cache" or "fonts") Directory.CreateSymbolicLink(to, entry);
            else Copy(entry, to);
        }
        return target;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Fact]
    public void A_saved_database_relabels_the_screen_and_faulty_files_are_refused_while_the_demo_plays_on()
    {
        var content = CopyContent();
        try
        {
            using var output = new StringWriter();
            using var player = new TranscriptPlayer(output, new TranscriptPlayOptions { ContentPath = content, SetUpEngine = FilmDecoding.Register });
            Assert.True(player.Play(TranscriptLine.Parse("@debug\n@new\n")) == 0, output.ToString());
            var logic = player.Logic!;
            var language = LocalizationSystem.Instance!.CurrentLanguage;

            // A label on screen whose text one of the databases holds: its text there is changed.
            var folder = Path.Combine(content, "localization");
            JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(file))!;
            var (label, file, index) = SceneObject.FindObjectsOfType<LocalizedLabel>()
                .Where(l => !string.IsNullOrEmpty(l.LocalizationId))
                .SelectMany(l => Directory.GetFiles(folder, "*.json").Select(f => (l, f, Read(f)["m_Keys"]!.AsArray().Select(k => (string?)k).ToList().IndexOf(l.LocalizationId))))
                .First(x => x.Item3 >= 0);
            var database = Read(file);
            var block = database["m_Languages"]!.AsArray().First(l => (string?)l!["m_Id"] == language)!;
            block["m_Values"]![index] = "Changed while playing";
            File.WriteAllText(file, database.ToJsonString());
            player.RunFrames(20);
            Assert.Null(logic.ReloadError);
            Assert.Equal(1, logic.ScreenReloadCount);
            Assert.Equal("Changed while playing", label.Label.Text);

            // A database that is not one: refused with its name, the screen keeps its texts, the demo plays on.
            File.WriteAllText(file, "{ \"m_Keys\": ");
            player.RunFrames(20);
            Assert.Contains("Texts not applied:", logic.ReloadError, StringComparison.Ordinal);
            Assert.Contains(Path.GetFileName(file), logic.ReloadError, StringComparison.Ordinal);
            Assert.Equal(1, logic.ScreenReloadCount);
            Assert.Equal("Changed while playing", label.Label.Text);

            // A hotspot file with a fault: refused as well.
            File.WriteAllText(Path.Combine(content, HotspotFile.FILE), "[");
            player.RunFrames(20);
            Assert.Contains("Hotspots not applied:\nHotspots.json: Hotspots could not be read:", logic.ReloadError, StringComparison.Ordinal);
            // The overlay shows both faults, one paragraph each and cut short, so that they stay in its box.
            var shown = logic.ReloadErrorShown!.Split('\n');
            Assert.Equal(2, shown.Length);
            Assert.StartsWith("Texts not applied: ", shown[0], StringComparison.Ordinal);
            Assert.StartsWith("Hotspots not applied: Hotspots.json: ", shown[1], StringComparison.Ordinal);
            Assert.All(shown, line => Assert.True(line.Length <= 130, line));
            var before = logic.Video!.CurrentTime;
            player.RunFrames(30);
            Assert.True(logic.Video.CurrentTime > before, $"the film went from {before} s to {logic.Video.CurrentTime} s");
            Assert.False(logic.IsGameOver);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
