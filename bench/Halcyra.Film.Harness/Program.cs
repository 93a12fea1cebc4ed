using Halcyra.Engine;
using Halcyra.Engine.Film;

if (args.Length >= 2 && args[0] == "probe")
{
    using var host = new HeadlessHost();
    var player = new SceneObject("Probe").AddComponent<FilmPlayer>();
    player.Events += (p, e) => Console.WriteLine($"frame {host.Engine.Time.FrameCount}: {e}");
    player.OpenMedia(args[1], autoPlay: true);
    for (var i = 0; i < 300; i++)
    {
        host.Step();
        if (i % 10 == 0) Console.WriteLine($"step {i} clock {player.Clock:0.000} shown {player.PresentedFrames}");
    }
    return 0;
}
return 1;
