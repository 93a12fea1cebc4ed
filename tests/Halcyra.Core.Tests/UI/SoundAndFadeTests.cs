/*
 * Checks how interface sounds find a handler, how canvas groups fade, and how a running task is
 * replaced. The sound tests attach handlers at the manager, panel and control through the
 * fixture's build callback and then press keys, so that each sound has to search upward from where
 * it arises. The fade and task tests need no menu: they start enumerators on a plain component and
 * step the host to advance them.
 */
using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.UI;
using Xunit;

namespace Halcyra.Core.Tests.UI;

public sealed class SoundAndFadeTests
{
    private sealed class Recorder : Component, IAudioHandler
    {
        public List<SoundId> Played { get; } = new();
        /// <summary>
        /// Sounds listed here are recorded and end the search; for others PlaySound returns false
        /// and the search goes on to the parent. The empty default takes nothing.
        /// </summary>
        public SoundId[] Takes = [];

        public bool PlaySound(SoundId id)
        {
            if (!Takes.Contains(id)) return false;
            Played.Add(id);
            return true;
        }
    }

    [Fact]
    public void Sounds_walk_up_from_control_to_panel_to_manager_and_handlers_can_silence()
    {
        using var host = new HeadlessHost();
        var menu = new MenuFixture(host, build: m =>
        {
            m.Manager.SceneObject.AddComponent<Recorder>().Takes = [SoundId.Select, SoundId.Activate, SoundId.Cancel, SoundId.Deactivate];
            m.First.SceneObject.AddComponent<Recorder>().Takes = [SoundId.Cancel];
            m.First.m_ControlList[2].SceneObject.AddComponent<NullAudioHandler>();
        });
        var managerSounds = menu.Manager.GetComponent<Recorder>()!.Played;
        var panelSounds = menu.First.GetComponent<Recorder>()!.Played;
        menu.Show("First");
        menu.Tap(Key.Down);
        menu.Tap(Key.Down);
        menu.Tap(Key.Escape);
        // Showing the panel gives Activate, and moving to control 1 gives Select. Moving to
        // control 2 is silenced by its NullAudioHandler, and Cancel stops at the panel's recorder.
        Assert.Equal([SoundId.Activate, SoundId.Select], managerSounds);
        Assert.Equal([SoundId.Cancel], panelSounds);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.Contains("No sound played"));
    }

    [Fact]
    public void Engine_handler_plays_its_clip_through_the_nearest_source_and_switched_off_overrides_fall_through()
    {
        using var host = new HeadlessHost();
        var clip = AudioClip.Tone("click", 1000, 0.05);
        var menu = new MenuFixture(host, build: m =>
        {
            var source = m.Manager.SceneObject.AddComponent<AudioSource>();
            var managerHandler = m.Manager.SceneObject.AddComponent<EngineAudioHandler>();
            managerHandler.m_Source = source;
            managerHandler.m_SelectSound = new EngineAudioOverride(clip);
            // This handler gets no source of its own and overrides only the activate sound, so it
            // plays through the manager's source and leaves Select to the manager's handler.
            var panelHandler = m.First.SceneObject.AddComponent<EngineAudioHandler>();
            panelHandler.m_ActivateSound = new EngineAudioOverride(clip, 0.5f);
        });
        menu.Show("First");
        Assert.Equal(1, host.Engine.Audio.ActiveSources);
        Assert.True(menu.Manager.GetComponent<AudioSource>()!.IgnoreListenerPause);
        // Gives the activate sound time to end, so that the one source counted after the next tap
        // belongs to the select sound.
        host.StepSeconds(0.2);
        menu.Tap(Key.Down);
        Assert.Equal(1, host.Engine.Audio.ActiveSources);
        menu.Tap(Key.Enter);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("No sound played for event: Submit"));
    }

    [Fact]
    public void Realtime_fades_run_at_time_scale_zero_and_enable_input_only_at_the_end()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Group");
        var group = obj.AddComponent<FadeGroup>();
        var runner = obj.AddComponent<RectMask>();
        group.Alpha = 0.4f;
        group.Interactable = false;
        host.Engine.Time.TimeScale = 0;
        var done = false;
        runner.StartTask(group.FadeInRealtime(0.5f, () => done = true));
        host.StepSeconds(0.25);
        // The fade starts from the current alpha, not from zero: halfway through it is 0.4 + 0.6 *
        // 0.5 = 0.7.
        Assert.InRange(group.Alpha, 0.65f, 0.75f);
        Assert.False(group.Interactable);
        host.StepSeconds(0.3);
        Assert.True(done);
        Assert.Equal(1, group.Alpha);
        Assert.True(group.Interactable);

        // Unlike the realtime fade, this one follows the scaled time, which stands still. Input is
        // switched off at the start, but alpha stays at 1.
        runner.StartTask(group.FadeOut(0.5f));
        Assert.False(group.Interactable);
        host.StepSeconds(1);
        Assert.Equal(1, group.Alpha);

        var finished = 0;
        // A missing group and a duration of zero both finish inside StartTask, so both callbacks
        // have run without a frame step.
        runner.StartTask(((CanvasGroup?)null).FadeIn(1, () => finished++));
        runner.StartTask(group.FadeInRealtime(0, () => finished++));
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Restarting_a_task_slot_twice_in_a_frame_leaves_only_the_second_running()
    {
        using var host = new HeadlessHost();
        var host2 = new SceneObject("Host").AddComponent<RectMask>();
        var ticks = new List<string>();
        System.Collections.IEnumerator Count(string name)
        {
            while (true)
            {
                ticks.Add(name);
                yield return null;
            }
        }
        TaskHandle? slot = null;
        host2.RestartTask(ref slot, Count("a"));
        host2.RestartTask(ref slot, Count("b"));
        host.StepFrames(2);
        // Starting a task runs it up to its first yield, so "a" ticks once before it is replaced;
        // "b" ticks at its start and in each of the two frames.
        Assert.Equal(["a", "b", "b", "b"], ticks);
        host2.SafeStopTask(ref slot);
        Assert.Null(slot);
        host.Step();
        Assert.Equal(4, ticks.Count);
    }
}
