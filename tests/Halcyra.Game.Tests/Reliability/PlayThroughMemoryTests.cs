using System.Runtime.CompilerServices;
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Reliability;

public sealed class PlayThroughMemoryTests(ITestOutputHelper output)
{
    // Each play-through rests on the story's last scene, so the test plays one short film to the end of the game.
    private const string LAST_SCENE = """{"State":{"CurrentChapter":"ep","CurrentNode":"ep_credits","Finished":false,"Variables":[],"VisitedNodes":[]},"SkipUnlocked":false,"TutorialSeen":true}""";

    // Interface sounds played while a scene was being unloaded once stayed in the mixer for good, holding the old
    // scene with its film players and frame pools: about 7 MB more live heap after every play-through.
    [Fact]
    public void Scenes_left_behind_by_a_play_through_are_collected_once_the_next_one_has_been_played()
    {
        using var text = new StringWriter();
        using var player = new TranscriptPlayer(text, new TranscriptPlayOptions
        {
            SetUpEngine = FilmDecoding.Register,
            HostFactory = folders =>
            {
                Directory.CreateDirectory(folders.PersistentDataPath);
                File.WriteAllText(Path.Combine(folders.PersistentDataPath, "StoryData.txt"), LAST_SCENE);
                return new HeadlessTranscriptHost(folders);
            },
        });
        List<WeakReference>? firstGame = null, firstFrontend = null;
        for (var run = 0; run < 2; run++)
        {
            if (run > 0) SaveManager.Instance!.StoryData = JsonRecords.FromJson<StoryData>(LAST_SCENE);
            Assert.True(player.Play(TranscriptLine.Parse("@continue\n")) == 0, text.ToString());
            firstGame ??= Track(player.Engine!, GameScene.NAME);
            Assert.True(player.Play(TranscriptLine.Parse("Credits | wait\n@end\n")) == 0, text.ToString());
            firstFrontend ??= Track(player.Engine!, SceneManager.FRONTEND_SCENE);
        }
        output.WriteLine(text.ToString());

        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.DoesNotContain(firstGame!, r => r.IsAlive);
        Assert.DoesNotContain(firstFrontend!, r => r.IsAlive);
        Assert.Equal(0, player.Engine!.Audio.ActiveSources);
    }

    // Kept out of the test's frame, so that no local of the test holds the scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> Track(GameEngine engine, string scene)
    {
        var roots = engine.Scenes.LoadedScenes.Single(s => s.Name == scene).RootObjects;
        Assert.NotEmpty(roots);
        return roots.Select(r => new WeakReference(r)).ToList();
    }
}
