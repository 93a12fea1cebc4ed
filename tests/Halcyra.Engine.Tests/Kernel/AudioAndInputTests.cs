/*
 * Exercises audio mixing, WAV decoding and input state through a HeadlessHost that the tests
 * advance by hand. Sound is observed either by pulling samples with Mix or by stepping the host
 * and reading the mixer's and stream's counters. Input is fed straight into Engine.Input and read
 * back from the input object or from a component's Update. The helpers at the end build their data
 * in memory: a ring stream filled with one value, and a 16-bit WAV file.
 */
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class AudioAndInputTests
{
    [Fact]
    public void Mixer_sums_sources_and_applies_listener_volume_and_pause()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A").AddComponent<AudioSource>();
        // Samples are interleaved stereo, so 4800 * 2 values make 4800 frames. The eight-sample
        // mixes below take four frames at a time and stay far from the end of both sources.
        a.Clip = new AudioClip("flat", Enumerable.Repeat(0.25f, 4800 * 2).ToArray());
        a.Play();
        var b = new SceneObject("B").AddComponent<AudioSource>();
        b.Stream = Stream(0.5f, 1000);
        b.IgnoreListenerPause = true;
        b.Play();

        var out1 = new float[8];
        host.Engine.Audio.Mix(out1);
        // The sum is 0.25 + 0.5 = 0.75. Half volume turns it into 0.375, and with the clip's
        // source paused 0.5 * 0.5 = 0.25 remains, so the listener volume still applies to a source
        // that ignores the pause.
        Assert.All(out1, s => Assert.Equal(0.75f, s, 4));

        AudioListener.Volume = 0.5f;
        host.Engine.Audio.Mix(out1);
        Assert.All(out1, s => Assert.Equal(0.375f, s, 4));

        AudioListener.Pause = true;
        host.Engine.Audio.Mix(out1);
        Assert.All(out1, s => Assert.Equal(0.25f, s, 4)); // only the source that ignores the pause
    }

    /// <summary>Plays a click on a source of the same tree when it is disabled, as a closing panel does.</summary>
    private sealed class ClickOnDisable : Component
    {
        public AudioSource? Source;
        public AudioClip? Click;

        /// <summary>
        /// Runs while the object that holds Source may itself be in the middle of being hidden or
        /// destroyed. With no Source set, nothing is played.
        /// </summary>
        protected override void OnDisable() => Source?.PlayOneShot(Click!);
    }

    // A one-shot started while its scene was being unloaded once stayed in the mixer for good, holding the scene.
    [Fact]
    public void One_shots_leave_the_mixer_and_their_object_when_they_end_or_their_object_goes()
    {
        using var host = new HeadlessHost();
        var click = new AudioClip("click", new float[480 * 2]);
        var menu = new SceneObject("Menu");
        var source = menu.AddComponent<AudioSource>();
        var panel = new SceneObject("Panel", menu).AddComponent<ClickOnDisable>();
        panel.Source = source;
        panel.Click = click;

        // Ends by itself: out of the mixer and off the object.
        source.PlayOneShot(click);
        Assert.Equal(1, host.Engine.Audio.ActiveSources);
        // The click is 480 frames long and a step takes about 800 (48000 over 60 steps in the ring
        // stream test), so three steps cover both its end and its removal.
        for (var i = 0; i < 3; i++) host.Step();
        Assert.Equal(0, host.Engine.Audio.ActiveSources);
        // The source added by the test must be the sole one left; a one-shot that leaves a
        // component behind would make this two.
        Assert.Single(menu.GetComponents<AudioSource>());

        // Cut short by its object being hidden: gone, and it does not come back when the object shows again.
        source.PlayOneShot(click);
        // Hiding the menu also disables the panel, whose OnDisable asks for another click, so both
        // the interrupted one-shot and that new one must be gone after the step.
        menu.SetActive(false);
        menu.SetActive(true);
        host.Step();
        Assert.Equal(0, host.Engine.Audio.ActiveSources);
        Assert.Single(menu.GetComponents<AudioSource>());

        // Started by the tree's own destruction (the panel's disable plays it): nothing stays in the mixer.
        SceneObject.Destroy(menu);
        // Destroy only marks the tree; the panel's OnDisable, and with it the click, comes during
        // this step.
        host.Step();
        Assert.Equal(0, host.Engine.Audio.ActiveSources);
        Assert.True(source.IsDestroyed && panel.IsDestroyed);
    }

    [Fact]
    public void Ring_stream_counts_what_the_device_consumed_and_headless_host_consumes_a_frames_worth()
    {
        using var host = new HeadlessHost();
        var ring = Stream(0.1f, 48000);
        var src = new SceneObject("S").AddComponent<AudioSource>();
        src.Stream = ring;
        src.Play();
        // Sixty steps at 800 frames each use up the 48000 frames in the ring, so the consumed
        // count equals what was written and nothing stays buffered.
        host.StepFrames(60);
        Assert.Equal(48000, ring.FramesConsumed);
        Assert.Equal(0, ring.BufferedFrames);
    }

    [Fact]
    public void Wav_files_decode_and_bad_files_are_refused()
    {
        var wav = MakeWav16([0, 16384, -16384, 32767], channels: 1, rate: 48000);
        var clip = AudioClip.Load("w", wav, out var error)!;
        Assert.Null(error);
        Assert.Equal(4, clip.Frames);
        // Indexes 2 and 3 are the two channels of the second frame: 16384 / 32768 = 0.5.
        Assert.Equal(0.5f, clip.Samples[2], 3);
        Assert.Equal(0.5f, clip.Samples[3], 3); // mono duplicated to both channels
        Assert.Null(AudioClip.Load("bad", [1, 2, 3, 4, 5], out error));
        Assert.NotNull(error);
        // Thirty bytes end inside the format data, which spans offsets 20 to 36, so the header is
        // cut short and no samples follow.
        Assert.Null(AudioClip.Load("torn", wav[..30], out error));
    }

    [Fact]
    public void Key_presses_last_one_frame_and_held_keys_stay_down()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        var seen = new SceneObject("I").AddComponent<PressWatcher>();
        // No key release follows, so the key must still be down after three steps even though the
        // press is reported to the first Update alone.
        input.KeyDown(Key.Enter);
        host.StepFrames(3);
        Assert.Equal(new[] { true, false, false }, seen.Pressed);
        Assert.True(input.IsKeyDown(Key.Enter));
        Assert.Equal(InputDeviceKind.Keyboard, input.LastDevice);
    }

    [Fact]
    public void Gamepad_loss_is_announced_and_the_current_pad_moves_on()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        var lost = new List<int>();
        input.GamepadRemoved += p => lost.Add(p.Id);
        input.AddGamepad(1, "Pad one", GamepadLayout.Xbox);
        input.AddGamepad(2, "Pad two", GamepadLayout.PlayStation);
        // Input from pad two makes it current; removing it must then fall back to pad one, which
        // is still connected.
        input.GamepadButtonChange(2, GamepadButton.South, true);
        Assert.Equal(2, input.CurrentGamepad!.Id);
        input.RemoveGamepad(2);
        Assert.Equal(new[] { 2 }, lost);
        Assert.Equal(1, input.CurrentGamepad!.Id);
    }

    /// <summary>
    /// Samples the press flag once per Update, so the position in the list tells in which step the
    /// press was seen.
    /// </summary>
    private sealed class PressWatcher : Component
    {
        public List<bool> Pressed { get; } = new();
        protected override void Update() => Pressed.Add(Engine.Input.WasKeyPressed(Key.Enter));
    }

    /// <summary>
    /// The ring's capacity equals the frames written, with two samples per frame, so it starts out
    /// exactly full.
    /// </summary>
    private static AudioRingStream Stream(float value, int frames)
    {
        var ring = new AudioRingStream(frames);
        ring.Write(Enumerable.Repeat(value, frames * 2).ToArray());
        return ring;
    }

    /// <summary>
    /// Writes a 44-byte PCM header and then the samples. Four mono samples give 8 data bytes and a
    /// RIFF size of 36 + 8 = 44, which excludes the first 8 bytes of the 52-byte file. The tags are
    /// u8 literals because BinaryWriter puts a length prefix before a string, which would break the
    /// layout.
    /// </summary>
    private static byte[] MakeWav16(short[] samples, int channels, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }
}
