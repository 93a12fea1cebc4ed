/*
 * Gives the video tests a headless engine, a made-up asset pack and helpers that build film
 * sources over scripted players. Create the rig before touching VideoLoader: its constructor puts
 * the static loader settings into a known state and registers the pack, and Dispose shuts the host
 * down and sets the default location back to LocalFile. Frames advance only when a test steps
 * Host, so player events arrive at points the test controls.
 */
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Video;

namespace Halcyra.Core.Tests.Video;

/// <summary>A headless host with film sources built over scripted players (or the real one) and a pack table.</summary>
internal sealed class VideoRig : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so Host and Pack already exist when Loader reads
    /// the static instance.
    /// </summary>
    public VideoRig()
    {
        VideoLoader.DefaultLocation = VideoLocation.AndroidAssetPack;
        VideoLoader.HashFilenames = false;
        Loader.AddAndroidAssetPack(Pack);
    }

    public HeadlessHost Host { get; } = new();
    public GameEngine Engine => Host.Engine;
    /// <summary>
    /// The order matters, because FakePack derives offsets from it: A is at 1000, B at 2000, C at
    /// 3000 and Long at 4000.
    /// </summary>
    public FakePack Pack { get; } = new("Videos", "A", "B", "C", "Long");
    public VideoLoader Loader => VideoLoader.Instance!;

    public IEnumerable<string> Messages => Engine.Log.Messages;

    public (VideoTexture Video, ScriptedFilmPlayer Player) Video(string name = "Video")
    {
        VideoTexture video = null!;
        ScriptedFilmPlayer player = null!;
        Engine.Build(() =>
        {
            var obj = new SceneObject(name);
            player = obj.AddComponent<ScriptedFilmPlayer>();
            video = obj.AddComponent<VideoTexture>();
        });
        return (video, player);
    }

    /// <summary>
    /// The sequence starts with Video1 active, so the first film opened through it goes to P2 and
    /// the second, after a swap, to P1.
    /// </summary>
    public (VideoTextureSequence Sequence, ScriptedFilmPlayer P1, ScriptedFilmPlayer P2) Sequence()
    {
        var (v1, p1) = Video("Video1");
        var (v2, p2) = Video("Video2");
        VideoTextureSequence sequence = null!;
        Engine.Build(() =>
        {
            sequence = new SceneObject("Sequence").AddComponent<VideoTextureSequence>();
            sequence.m_Video1 = v1;
            sequence.m_Video2 = v2;
        });
        return (sequence, p1, p2);
    }

    public void Dispose()
    {
        Host.Dispose();
        VideoLoader.DefaultLocation = VideoLocation.LocalFile;
    }
}

/// <summary>A pack table without a file: every listed asset sits at a made-up offset.</summary>
internal sealed class FakePack(string name, params string[] films) : IAssetPack
{
    public string Name { get; } = name;
    public string FilePath { get; } = Path.Combine(Path.GetTempPath(), name + ".zip");

    public bool TryGetAssetLocation(string assetName, out AssetLocation location)
    {
        // The request must carry the .mp4 extension and match exactly: B.mp4 has index 1 and gives
        // offset 2000, while B alone is not found and leaves the default location.
        var index = Array.FindIndex(films, f => f + ".mp4" == assetName);
        location = index < 0 ? default : new AssetLocation(FilePath, 1000 * (index + 1), 500);
        return index >= 0;
    }
}
