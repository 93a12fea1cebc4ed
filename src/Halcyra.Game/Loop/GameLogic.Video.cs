/*
 * Handles the film player's callbacks, subtitle lines, and pause, option and language changes.
 * VideoFirstFrame makes the prepared node the one on screen: it resets the choice window, fits its
 * times to the film's length and switches the panel in. VideoFinished then ends the game, plays
 * the next film, waits for it, or deals with the reason none is loading. Awake in the other part
 * of the class attaches these handlers, and they share its fields, above all _VideoWasPlaying,
 * which ties a pause to its resume.
 */
using System.Collections;
using Halcyra.Engine;
using Halcyra.Video;

namespace Halcyra.Game;

// Film callbacks, subtitles, options and pausing.
public sealed partial class GameLogic
{
    private void VideoFirstFrame(VideoSourceComponent source)
    {
        // A film can show its first frame while the game is paused. It is stopped here and marked,
        // so that OnUnpause starts it again.
        if (Time.TimeScale == 0)
        {
            Video?.Pause();
            _VideoWasPlaying = true;
        }
        if (AtmosphereAudio is { IsPlaying: false }) AtmosphereAudio.Play();
        Enter(ChoiceWindowPhase.Opening);

        var d = Video?.Duration ?? 0;
        var name = Video?.Filename;
        // With no choices the times are out of reach: UpdateStory never passes the start, and its
        // end falls back to the film's length less TRANSITION_DURATION.
        if (_Choices.Count == 0)
        {
            _ChoiceStartTime = _ChoiceEndTime = double.MaxValue;
        }
        else
        {
            // A start of 0 is taken as not given, and the window is set back from the film's end:
            // 60 seconds with a choice of 10 gives 49 to 59.
            if (_ChoiceStartTime == 0)
            {
                _ChoiceStartTime = d - _ChoiceDuration - TRANSITION_DURATION;
                _ChoiceEndTime = d - TRANSITION_DURATION;
            }
            // Given times may lie past the film's end; in a 60 second film a start of 70 is cut to
            // 59.
            var limit = d - TRANSITION_DURATION;
            if (_ChoiceStartTime > limit)
            {
                Debug.LogWarning(Format("Choice start time outside video duration: {0} - {1}", name, _ChoiceStartTime));
                _ChoiceStartTime = limit;
            }
            if (_ChoiceEndTime > limit)
            {
                Debug.LogWarning(Format("Choice end time outside video duration: {0} - {1}", name, _ChoiceEndTime));
                _ChoiceEndTime = limit;
            }
        }

        if (VideoRenderer is not null) VideoRenderer.Color = Color.White;
        LoadSubtitles();
        _CanFireEvents = true;
        _Story.ResetEventTimer();
        _ShowingNode = _CurrentNode;
        SwitchActivePanel();
        EndStreamingInstallWait();
    }

    private void VideoFinished(VideoSourceComponent source)
    {
        _Subtitles.StopSubtitles();
        if (_StoryFinished)
        {
            GameOver();
            return;
        }
        // The next scene's film cannot be played: the next frame moves the story on instead.
        if (Video is null || _UnplayableFilm is not null) return;
        // The next film was prepared while this one ran, so it follows without a wait.
        if (Video.IsReady)
        {
            Video.Play();
            return;
        }
        if (!Video.IsLoading)
        {
            // No film is loading because a pick is still awaited. The atmosphere sound stops with
            // the picture; the next VideoFirstFrame plays it again.
            if (_PauseWaiting || _ActivePanel is { RequiresInput: true })
            {
                _Autoplay = true;
                AtmosphereAudio?.Pause();
                return;
            }
            // The debug panel is switched in here, over black, instead of at a film's first frame.
            if (_NextPanel is not null && _NextPanel == DebugPanel)
            {
                Video.Stop();
                if (VideoRenderer is not null) VideoRenderer.Color = Color.Black;
                SwitchActivePanel();
                return;
            }
            if (_WaitForStreamingInstall)
            {
                StartStreamingInstallWait();
                return;
            }
            // With nothing loading and no choice executed the story would stand still, so a choice
            // is forced. One already executed falls through to the wait below.
            if (!_ChoiceExecuted)
            {
                Debug.LogError("Force skipping video");
                ExecuteChoice(true);
                return;
            }
        }
        // An earlier wait is stopped first, so that two routines do not both start the film.
        StopTask(_VideoWaitTask);
        _VideoWaitTask = StartTask(WaitForVideo());
    }

    /// <summary>
    /// Looks once a frame and has no time limit: it ends when the film is ready or the task is
    /// stopped.
    /// </summary>
    private IEnumerator WaitForVideo()
    {
        while (true)
        {
            if (Video is { IsReady: true })
            {
                Video.Play();
                yield break;
            }
            Debug.LogWarning("Waiting for video to be ready");
            yield return null;
        }
    }

    /// <summary>
    /// Gives back what UpdateStory took away for a skip's seek. The event timer is moved to the new
    /// time before events may fire again.
    /// </summary>
    private void VideoSeekComplete(VideoSourceComponent source)
    {
        _Story.UpdateEventTimer(Video?.CurrentTime ?? 0, true);
        _VideoCanSkip = true;
        _CanFireEvents = true;
    }

    /// <summary>
    /// The old lines stop even when there is nothing to load after them. A text changed while the
    /// game runs goes before the subtitle file, which is still tried if that text does not load.
    /// </summary>
    private void LoadSubtitles()
    {
        _Subtitles.StopSubtitles();
        var name = Video?.Filename;
        if (string.IsNullOrEmpty(name) || name == MENU_VIDEO) return;
        if (ChangedSubtitleText(name) is { } changed && _Subtitles.LoadText(changed)) return;
        if (!_Subtitles.LoadSubtitles(name)) Debug.LogWarning("Missing subtitle file: " + name);
    }

    private void OnSubtitleChanged(string text)
    {
        _DialogueLine = !string.IsNullOrWhiteSpace(SubtitleCaptions.Render(text, false));
        _ActivePanel?.UpdateSubtitleText(NameSpeaker(text));
    }

    // A spoken line is up (a sound caption alone is not dialogue); heard only while the film plays.
    private bool _DialogueLine;

    // Self-voicing's notices wait for the end of the line being heard, whether or not subtitles are shown.
    private void HoldSpeechForDialogue()
    {
        if (GameEngine.CurrentOrNull?.Speech is not { } speech) return;
        // Runs each frame, also in a pause, where a time scale of 0 makes this false and lets the
        // notices through.
        var heard = _DialogueLine && Time.TimeScale != 0 && Video is { IsPlaying: true, IsPaused: false };
        if (speech.DialogueUnderway != heard) speech.DialogueUnderway = heard;
    }

    private void LanguageChanged(string languageId)
    {
        LoadSubtitles();
        if (_ActivePanel?.SceneObject.GetComponent<Halcyra.Engine.UI.RectTransform>() is { } rect)
        {
            Halcyra.Engine.UI.LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
            Halcyra.Engine.UI.LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
    }

    /// <summary>
    /// Called with the saved options by FirstFrame and again at each change; null leaves the
    /// settings as they are.
    /// </summary>
    private void OptionsChanged(OptionsData? options)
    {
        if (options is null) return;
        foreach (var panel in AllPanels()) panel.UpdateSubtitleSettings(options);
        _ActivePanel?.UpdateSubtitleText("");
        // The option is a percentage: 80 gives 0.8, and 150 is held at 1.
        AudioListener.Volume = Math.Clamp(options.Volume / 100f, 0, 1);
        // Either option makes PassWindowEnd hold the film for a pick, but only streamer mode hides
        // the timers.
        _PauseChoices = options.StreamerMode || options.ChoicesWait;
        foreach (var panel in AllPanels()) panel.SetTimerVisibility(!options.StreamerMode);
    }

    private void OnPause()
    {
        if (_LayoutParentGroup is not null) _LayoutParentGroup.Interactable = false;
        if (_MobileUIGroup is not null)
        {
            _MobileUIGroup.Alpha = 0;
            _MobileUIGroup.Interactable = false;
        }
        // Only a film that is running is marked, so one already held at its window's end stays
        // held after the pause.
        if (Video is { IsPlaying: true, IsPaused: false })
        {
            Video.Pause();
            _VideoWasPlaying = true;
        }
    }

    private void OnUnpause()
    {
        if (_LayoutParentGroup is not null) _LayoutParentGroup.Interactable = true;
        if (_MobileUIGroup is not null)
        {
            _MobileUIGroup.Alpha = 1;
            _MobileUIGroup.Interactable = true;
        }
        if (_VideoWasPlaying)
        {
            Video?.Resume();
            _VideoWasPlaying = false;
        }
    }
}
