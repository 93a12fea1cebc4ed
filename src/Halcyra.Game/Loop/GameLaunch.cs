using System.Collections;
using Halcyra.Engine;
using Halcyra.Subtitles;
using Halcyra.Video;

namespace Halcyra.Game;

/// <summary>Starting the game scene on its own (without the start-up sequence): the built packs become the installed
/// asset packs of both loaders, and the saved records are loaded before the story starts.</summary>
public static class GameLaunch
{
    private static readonly EngineLocal<bool> s_NewGamePending = new(false);

    /// <summary>Registers every pack of the built content with the film and subtitle loaders, points both loaders at the
    /// packs, and remembers whether the next game scene starts a new story (<paramref name="newGame"/>) or continues.</summary>
    public static int PrepareGameScene(GameEngine engine, bool newGame)
    {
        ArgumentNullException.ThrowIfNull(engine);
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        SubtitleLoader.DefaultLocation = SubtitleLocation.AndroidAssetPack;
        s_NewGamePending.Value = newGame;
        return GamePacks.RegisterInstalledPacks(Path.Combine(engine.Folders.StreamingAssetsPath, GamePacks.PACK_FOLDER), GamePacks.InstalledWithTheGame(engine));
    }

    /// <summary>The next game scene starts a new story over the saved one (what the player unlocked is kept).</summary>
    public static void RequestNewGame() => s_NewGamePending.Value = true;

    /// <summary>Waits for the save system and loads both records once per run (the front end normally does this); a
    /// pending new game then clears the story record, keeping what the player has unlocked.</summary>
    public static IEnumerator EnsureSavesLoaded()
    {
        var saves = SaveManager.Instance;
        if (saves is null) yield break;
        yield return saves.WaitForInit();
        yield return saves.LoadOptionsData();
        yield return saves.LoadStoryData();
        if (!s_NewGamePending.Value) yield break;
        s_NewGamePending.Value = false;
        saves.ClearStoryData();
    }
}
