using System.Runtime.InteropServices;
using SDL;
using Xunit;
using static SDL.SDL3;

namespace Halcyra.Engine.Sdl.Tests;

[Collection(ProcessWide.NAME)]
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

    // A stepped window keeps no device (it would take sound in real time) and moves every clock by the step alone,
    // however long its frames take, so what a frame shows does not depend on how busy the machine is.
    [SdlFact]
    public void A_stepped_window_advances_the_game_and_the_sound_by_the_fixed_step_alone()
    {
        const double step = 1.0 / 50;
        using var host = SdlTestHost.Create(fixedFrameTime: step);
        Assert.False(host.Audio.IsOpen);
        Assert.True(host.Engine.Time.Stepped);

        Assert.Equal(25, host.RunFrames(25));

        Assert.Equal(25 * step, host.Engine.Time.UnscaledTime, 1e-9);
        Assert.Equal(25 * step * AudioMixer.SAMPLE_RATE, host.Engine.Audio.FramesMixed, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => SdlTestHost.Create(fixedFrameTime: 0));
    }

    [SdlFact]
    public void Without_an_audio_device_the_host_warns_and_pulls_each_frames_sound_itself()
    {
        using var host = SdlTestHost.Create(audioDriver: "no-such-driver");
        Assert.False(host.Audio.IsOpen);
        Assert.Single(host.Engine.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("playing without sound"));

        host.RunFrames(20);

        // Every frame's real time is mixed, so clocks that follow the sound keep running.
        var mixedSeconds = host.Engine.Audio.FramesMixed / (double)AudioMixer.SAMPLE_RATE;
        Assert.Equal(host.Engine.Time.UnscaledTime, mixedSeconds, 0.01);
    }

    // The machine's own sound libraries on a machine without sound hardware: their complaints stay off the console,
    // and one warning says what happened.
    [SdlFactWithoutSoundHardware]
    public void Without_sound_hardware_the_sound_libraries_stay_quiet_and_one_line_says_so()
    {
        using var outer = NativeErrorCapture.Start();
        string printed;
        using (var host = SdlTestHost.Create(audioDriver: "alsa"))
        {
            printed = outer.Stop();
            Assert.False(host.Audio.IsOpen);
            var warning = Assert.Single(host.Engine.Log.Entries, e => e.Type is LogType.Warning or LogType.Error);
            Assert.EndsWith("; playing without sound", warning.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', warning.Message);
        }
        Assert.Equal("", printed);
    }

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint NativeWrite(int fd, byte[] buffer, nint count);

    // As a native library does: straight to the descriptor (the test host may redirect Console.Error elsewhere).
    private static void WriteTwo(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Assert.Equal(bytes.Length, (int)NativeWrite(2, bytes, bytes.Length));
    }

    [Fact]
    public void Native_error_capture_catches_what_is_written_to_descriptor_two_and_nests()
    {
        using var outer = NativeErrorCapture.Start();
        WriteTwo("outer ");
        using (var inner = NativeErrorCapture.Start())
        {
            WriteTwo("inner");
            Assert.Equal("inner", inner.Stop());
        }
        WriteTwo("again");
        Assert.Equal("outer again", outer.Stop());
        Assert.Equal("outer again", outer.Stop());
    }

    [SdlFact]
    public void The_display_reports_the_window_and_frames_follow_its_size()
    {
        using var host = SdlTestHost.Create(320, 200);
        host.Engine.Rendering.Register(new TestDrawing(list => list.FillRect(new Rect(0, 0, 10, 10), Color.Red)));
        var display = host.Engine.Display;
        Assert.Same(host.Display, display);
        Assert.Equal((320, 200), (display.Width, display.Height));
        Assert.NotEmpty(display.Resolutions);
        Assert.NotEmpty(display.Displays);
        Assert.Equal(0, display.CurrentDisplay);

        // The frame reaches the window upright.
        host.RunFrame();
        host.Renderer.Present(320, 200);
        var window = host.Renderer.ReadWindow(320, 200);
        Assert.Equal((byte)255, window[2, 2].R);
        Assert.Equal((byte)0, window[2, 197].R);

        // (The offscreen driver keeps its first surface size, so only the frame is checked after a resize.)
        display.SetResolution(400, 300, FullScreenMode.Windowed);
        host.RunFrame();
        Assert.Equal((400, 300), (display.Width, display.Height));
        Assert.Equal((400, 300), (host.Renderer.ReadFrame().Width, host.Renderer.ReadFrame().Height));

        var mode = display.Resolutions[^1];
        display.SetResolution(mode.Width, mode.Height, FullScreenMode.ExclusiveFullScreen);
        Assert.Equal(FullScreenMode.ExclusiveFullScreen, display.Mode);
        Assert.Equal((mode.Width, mode.Height), (display.Width, display.Height));
        display.SetMode(FullScreenMode.Windowed);
        Assert.Equal((400, 300), (display.Width, display.Height));

        host.Engine.Clipboard.Text = "copied ünïcode";
        Assert.Equal("copied ünïcode", host.Engine.Clipboard.Text);
    }
}
