namespace Halcyra.Engine.Film.Tests;

/// <summary>A headless host with film players whose events are recorded in arrival order.</summary>
internal sealed class FilmRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public List<(FilmPlayerBase Player, FilmEvent Event)> Events { get; } = new();

    public GameEngine Engine => Host.Engine;

    public T Add<T>(string name = "Film") where T : FilmPlayerBase, new()
    {
        var player = new SceneObject(name).AddComponent<T>();
        player.Events += (p, e) => Events.Add((p, e));
        return player;
    }

    public IEnumerable<FilmEventKind> KindsOf(FilmPlayerBase player)
        => Events.Where(e => e.Player == player).Select(e => e.Event.Kind);

    public bool Saw(FilmPlayerBase player, FilmEventKind kind) => KindsOf(player).Contains(kind);

    /// <summary>Steps until the player reported the event (bounded: the decoder runs on its own thread).</summary>
    public void StepUntil(FilmPlayerBase player, FilmEventKind kind, int maxFrames = 2000)
        => Assert.True(Host.StepUntil(() => Saw(player, kind), maxFrames), $"{kind} not reported; saw {string.Join(", ", KindsOf(player))}");

    public void Dispose() => Host.Dispose();
}
