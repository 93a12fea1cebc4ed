using SDL;
using Xunit;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl.Tests;

public unsafe class HostLoopTests
{
    private sealed class QuitWatcher : Component
    {
        public int QuitAtFrame { get; set; } = -1;
        public bool QuitHookRan { get; private set; }

        protected override void Update()
        {
            if (Time.FrameCount == QuitAtFrame) Application.Quit();
        }

        protected override void OnApplicationQuit() => QuitHookRan = true;
    }

    [SdlTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Run_stops_when_the_game_quits_or_the_window_closes_and_quits_the_engine_cleanly(bool closeWindow)
    {
        using var host = SdlTestHost.Create();
        var watcher = new SceneObject("Watcher").AddComponent<QuitWatcher>();
        if (closeWindow)
            host.AfterFrame += () =>
            {
                if (host.Engine.Time.FrameCount != 4) return;
                var e = default(SDL_Event);
                e.type = (uint)SDL_EventType.SDL_EVENT_QUIT;
                SDL_PushEvent(&e);
            };
        else watcher.QuitAtFrame = 4;

        host.Run();

        Assert.Equal(4, host.Engine.Time.FrameCount);
        Assert.True(host.Engine.App.IsQuitting);
        Assert.True(watcher.QuitHookRan);
        Assert.True(watcher.IsDestroyed);
        Assert.False(host.RunFrame());
        Assert.Equal(3, host.FrameTimes.Count); // the first frame has no interval before it
        Assert.True(host.FrameTimes.Median > 0);
    }

    [SdlFact]
    public void The_dummy_audio_device_pulls_the_mix_and_frames_are_paced_to_the_target_rate()
    {
        using var host = SdlTestHost.Create();
        host.Engine.App.TargetFrameRate = 100;
        Assert.True(host.Audio.IsOpen);
        Assert.Equal("dummy", host.Audio.Driver);

        host.RunFrames(31);

        // Pacing is checked loosely: a loaded machine only makes frames later, never earlier.
        Assert.InRange(host.FrameTimes.Median, 9.0, 40.0);
        Assert.True(host.Engine.Audio.FramesMixed > 0, "the device never asked for sound");
    }
}
