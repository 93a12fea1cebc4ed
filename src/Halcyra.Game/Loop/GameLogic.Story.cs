/*
 * Carries the story from node to node: a node change saves the game and starts the node's film,
 * and a pick made on a panel goes back to the story, which can then raise the next node.
 * StartVideoPlayback fills _Choices and _NextPanel, SwitchActivePanel turns that panel into the
 * active one, and ShowChoiceButtons needs it active. ChoiceButtonPressed stores the pick in
 * _SelectedChoice, and ExecuteChoice hands it to the story at once or later. Enter records the
 * choice window's phase along the way.
 */
using System.Globalization;
using Halcyra.Engine;
using Halcyra.LOOM;

namespace Halcyra.Game;

// Story callbacks, the node's choices and their execution.
public sealed partial class GameLogic
{
    private void StoryChapterChanged(StoryChapter? chapter)
        => Debug.Log("StoryChapterChanged " + chapter?.Id + " -- " + chapter?.Title);

    private void StoryVariableChanged(StoryVariable variable)
        => Debug.Log("StoryVariableChanged - " + variable.Name);

    private void StoryNodeChanged(StoryNode? node)
    {
        if (node is null)
        {
            Debug.LogError("StoryNodeChanged - node was null");
            return;
        }
        Debug.Log("StoryNodeChanged " + node.Id + " -- " + node.Title);
        _CurrentNode = node;
        // A fault left from the last node's film would make MoveOnPastUnplayableFilm move this
        // node on too, so it goes before the new film is tried.
        _UnplayableFilm = null;
        SaveStoryData();
        // Skipping needs both: _SkipUnlocked, which GameOver sets, and a node seen before.
        _PlayerCanSkip = _SkipUnlocked && node.Visited;
        OnNodeReached?.Invoke(node);
        CheckDownloadAndPlay(node);
    }

    private void StoryFinishedCallback()
    {
        Debug.Log("StoryFinished");
        _StoryFinished = true;
        // A looping film has no end to wait for, so the game ends here; otherwise _StoryFinished
        // stays set for later steps such as EndHold to act on.
        if (Video is { IsLooping: true } || (_ActivePanel is not null && _ActivePanel == DebugPanel)) GameOver();
    }

    private void StartVideoPlayback(StoryNode node)
    {
        var name = Path.GetFileNameWithoutExtension(node.VideoFile ?? "");
        // A looping node whose film is already open keeps it running instead of opening it again.
        // Names are compared without folder or extension, so "a/b.mp4" matches "b".
        var kept = node.VideoLoop && Video?.Filename == name;
        if (!kept)
        {
            if (Video is null || !Video.Open(name, _Autoplay, node.VideoLoop, null))
            {
                Debug.LogError("Failed to open video: " + name);
                // Leaves the node to MoveOnPastUnplayableFilm, which takes its choice from the
                // story itself, as _Choices and _NextPanel are not yet filled for this node.
                _UnplayableFilm = name;
                return;
            }
        }
        // Holds for one film: ExecuteChoice sets it again when a scene is cut short.
        _Autoplay = false;
        CacheChoiceData(node);
        var panelName = node.Parameters?.GetStringParam("UI", "") ?? "";
        if (string.IsNullOrEmpty(panelName))
        {
            _NextPanel = DefaultPanel;
        }
        else
        {
            _NextPanel = OtherPanels.FirstOrDefault(p => p.SceneObject.Name == panelName);
            if (_NextPanel is null)
            {
                Debug.LogError("Panel not found '" + panelName + "', using default panel");
                _NextPanel = DefaultPanel;
            }
        }
        _NextPanelParams = node.Parameters;
        Enter(ChoiceWindowPhase.Closed);
        _CanFireEvents = false;
        // No film was opened on this path, so the first-frame step is called by hand.
        if (kept) VideoFirstFrame(Video!);
    }

    /// <summary>
    /// Disabled choices stay in the list, because index must match the position in the story's
    /// CurrentChoices that ChoiceButtonPressed looks up. A LocalizationId of 12 gives the key
    /// "choice12"; -1 gives none.
    /// </summary>
    private void CacheChoiceData(StoryNode node)
    {
        _Choices.Clear();
        var choices = _Story.CurrentChoices;
        for (var i = 0; i < choices.Count; i++)
        {
            var c = choices[i];
            _Choices.Add(new ChoiceData
            {
                index = i,
                enabled = c.Enabled,
                englishText = (c.Text ?? "").Trim(),
                localizationId = c.LocalizationId == -1 ? null : "choice" + c.LocalizationId.ToString(CultureInfo.InvariantCulture),
            });
        }
        if (_Choices.Count == 0)
        {
            // Without choices the window lies at a time no film reaches.
            _ChoiceStartTime = _ChoiceEndTime = double.MaxValue;
            _ChoiceDuration = 0;
        }
        else
        {
            _ChoiceStartTime = node.ChoiceStartTime;
            _ChoiceDuration = node.ChoiceDuration;
            _ChoiceEndTime = _ChoiceStartTime + _ChoiceDuration;
        }
    }

    private void SwitchActivePanel()
    {
        if (_ActivePanel is not null)
        {
            _ActivePanel.Hide();
            _ActivePanel = null;
        }
        if (_NextPanel is null)
        {
            Debug.LogError("Next panel was null, using default panel");
            _NextPanel = DefaultPanel;
        }
        if (_NextPanel is null) return;
        var panel = _NextPanel;
        _ActivePanel = panel;
        panel.Configure(_Story, _Choices, _NextPanelParams);
        // Used up here: another switch without a new StartVideoPlayback falls back to the default
        // panel with an error.
        _NextPanel = null;
        var node = _CurrentNode;
        panel.Show(() =>
        {
            _VideoCanSkip = true;
            // Show may finish after the story has moved on; the panel then no longer belongs to
            // the current node.
            if (_CurrentNode == node) PanelIn(panel);
        });
    }

    private void ShowChoiceButtons()
    {
        Debug.Log(Format("ShowChoiceButtons {0}", _ActivePanel));
        if (_ActivePanel is null)
        {
            Debug.LogError("ShowChoiceButtons called with no active panel");
            Enter(ChoiceWindowPhase.Playing);
            return;
        }
        // A panel that requires input may open with no choices listed.
        if (_Choices.Count == 0 && !_ActivePanel.RequiresInput)
        {
            Debug.LogError("ShowChoiceButtons called with no available choices");
            Enter(ChoiceWindowPhase.Playing);
            return;
        }
        Enter(ChoiceWindowPhase.Choosing);
        _ActivePanel.ShowButtons(ChoiceButtonPressed);
        AnnounceChoices();
        if (Video is not { IsLooping: true })
        {
            // Ends an earlier countdown, so that two never drive the timer together.
            StopTask(_ChoiceTimerTask);
            _ChoiceTimerTask = StartTask(ChoiceTimer(_ActivePanel, _ChoiceStartTime, _ChoiceEndTime));
        }
    }

    /// <summary>
    /// Follows the film's clock, so the countdown stands still while the film does. With a window
    /// from 40 to 48, a film at 42 shows 0.25; times before the start clamp to 0.
    /// </summary>
    private System.Collections.IEnumerator ChoiceTimer(ChoicePanel panel, double start, double end)
    {
        panel.ShowTimer();
        while (true)
        {
            var t = Video?.CurrentTime ?? 0;
            if (t > end)
            {
                panel.HideTimer();
                yield break;
            }
            // Equal ends would divide zero by zero and pass NaN through the clamp.
            var amount = start == end ? 0f : (float)(t - start) / (float)(end - start);
            panel.UpdateTimer(Math.Clamp(amount, 0f, 1f));
            yield return null;
        }
    }

    private void HideChoiceButtons(bool instant)
    {
        _ActivePanel?.HideButtons(instant);
        // A stopped countdown never reaches its own HideTimer, so the timer is hidden here.
        _ActivePanel?.HideTimer();
        StopTask(_ChoiceTimerTask);
        _ChoiceTimerTask = null;
    }

    /// <summary>The pressed button's index: -1 is the default choice.</summary>
    public void ChoiceButtonPressed(int index)
    {
        Debug.Log(Format("ChoiceButtonPressed {0}", index));
        if (!_ButtonsActive)
        {
            Debug.LogError("Choice callback invoked when buttons were inactive");
            return;
        }
        if (_SelectedChoice is not null)
        {
            Debug.LogError("Choice already made");
            return;
        }
        var choices = _Story.CurrentChoices;
        // With three choices, -1 to 2 pass. Anything else closes the window without recording a
        // pick.
        if (index != -1 && (index < 0 || index >= choices.Count))
        {
            HideChoiceButtons(false);
            Enter(ChoiceWindowPhase.Playing);
            Debug.LogError(Format("Choice index out of range: {0}", index));
            return;
        }
        var panel = _ActivePanel;
        // A pick that waits for the window's end is confirmed on screen at once: the buttons stay, the chosen one
        // marked and the others faded, with the countdown running on to the moment the choice is taken.
        var waitsForWindowEnd = panel is not null && !panel.RequiresInput && Video is not { IsLooping: true } && !_PauseWaiting;
        if (waitsForWindowEnd) panel!.ConfirmChoice(index);
        else HideChoiceButtons(false);
        // Stays null when the story has no default choice; ExecuteChoice then looks once more and
        // gives up with an error.
        _SelectedChoice = index == -1 ? _Story.DefaultChoice : choices[index];
        Enter(ChoiceWindowPhase.Picked);
        if (panel is { RequiresInput: true })
        {
            if (panel.DisableFadeOut) ExecuteChoice(true);
            else panel.FadeOut(() => ExecuteChoice(true));
        }
        else if (Video is { IsLooping: true })
        {
            ExecuteChoice(true);
        }
        else if (_PauseWaiting)
        {
            // The held picture stays up until the next film can take over; the rest of this one is not played.
            if (_HeldForPick) _Autoplay = true;
            ExecuteChoice(false);
            // Comes after ExecuteChoice so that it sees a story finished by this very pick.
            EndHold();
        }
    }

    // A film held for the pick has no end to wait for: what its end would do happens now.
    private void EndHold()
    {
        if (!_HeldForPick) return;
        ReleaseHold();
        if (_StoryFinished) GameOver();
    }

    /// <summary>
    /// With skip the rest of the film is cut: the buttons go instantly and the next film starts by
    /// itself. Without a pick the default choice is taken.
    /// </summary>
    private void ExecuteChoice(bool skip)
    {
        if (_ChoiceExecuted)
        {
            Debug.LogError("Choice already executed");
            return;
        }
        var selection = _SelectedChoice ?? _Story.DefaultChoice;
        if (selection is null)
        {
            Debug.LogError("No choice to execute");
            return;
        }
        HideChoiceButtons(skip);
        Enter(ChoiceWindowPhase.Executed);
        if (skip)
        {
            // Must run before MakeChoice, while the story still rests on the node being cut short.
            _Story.UpdateEventTimer(99999, true);
            _Autoplay = true;
        }
        _VideoCanSkip = false;
        // Comes last, since it can raise the next node, whose callbacks set the phase and
        // _Autoplay anew.
        _Story.MakeChoice(selection);
    }

    private void SaveStoryData()
    {
        var saves = SaveManager.Instance;
        if (saves is null) return;
        saves.StoryData = GetCurrentSaveData();
        saves.SaveStoryDataNow();
    }

    private void GameOver()
    {
        // Several paths lead here, and the event and scene load must happen once.
        if (_GameOver) return;
        _GameOver = true;
        Debug.Log("GameOver");
        SendAnalytics(GAME_OVER_EVENT, null);
        _SkipUnlocked = true;
        SaveStoryData();
        Frontend.ShowStatsScreen = true;
        SceneManager.Instance?.LoadScene(SceneManager.FRONTEND_SCENE);
    }

    /// <summary>Self-voicing's word on the countdown as it starts: how many choices and how long (or that they wait);
    /// the first plate is read once the buttons have faded in.</summary>
    private void AnnounceChoices()
    {
        if (Halcyra.UI.InterfaceVoice.Active is null) return;
        var count = _Choices.Count(c => c.enabled && c.index >= 0);
        if (count == 0) return;
        // Halves round to the even number: 6.5 is spoken as 6, 7.5 as 8.
        var seconds = (int)Math.Round(Math.Max(0, _ChoiceEndTime - _ChoiceStartTime));
        Halcyra.UI.InterfaceVoice.Say(_PauseChoices
            ? Halcyra.UI.InterfaceVoice.Text(VOICE_COUNTDOWN_WAITS, count)
            : Halcyra.UI.InterfaceVoice.Text(VOICE_COUNTDOWN, count, seconds));
    }

    public const string VOICE_COUNTDOWN = "Voice_Countdown", VOICE_COUNTDOWN_WAITS = "Voice_CountdownWaits";
}
