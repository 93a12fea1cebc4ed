using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.UI;

namespace Halcyra.Game;

/// <summary>The game screen's panel while the player waits for a pack: heading, progress or error text, a progress
/// bar, continue once the pack is there and retry after an error.</summary>
public sealed class StreamingInstallPanel : Component
{
    public LocalizedLabel? HeadingText;
    public LocalizedLabel? DetailsText;
    public Image? ProgressImage;
    public ButtonControl? ContinueButton;
    public ButtonControl? RetryButton;
    [LocalizationId] public string LocIdInstalling = "StreamingInstall_Installing";
    [LocalizationId] public string LocIdInstalled = "StreamingInstall_Installed";
    [LocalizationId] public string LocIdError = "StreamingInstall_Error";

    public void Initialize(Action? continueCb, Action? retryCb)
    {
        SetHeading(LocIdInstalling);
        SetDetails("");
        if (ContinueButton is not null)
        {
            ContinueButton.Interactable = false;
            ContinueButton.RemoveAllClickListeners();
            if (continueCb is not null) ContinueButton.onClick += continueCb;
        }
        if (RetryButton is not null)
        {
            RetryButton.SceneObject.SetActive(false);
            RetryButton.RemoveAllClickListeners();
            if (retryCb is not null) RetryButton.onClick += retryCb;
        }
    }

    public void Refresh(string filename)
    {
        var progress = StreamingInstallManager.Instance?.GetFileProgress(filename);
        if (progress is null) return;
        if (progress.Available)
        {
            SetFill(1);
            SetHeading(LocIdInstalled);
            SetDetails(progress.ProgressText);
            if (ContinueButton is not null)
            {
                ContinueButton.Interactable = true;
                ContinueButton.Select();
            }
        }
        else if (string.IsNullOrEmpty(progress.Error))
        {
            SetFill(progress.Progress);
            SetHeading(LocIdInstalling);
            SetDetails(progress.ProgressText);
        }
        else
        {
            SetHeading(LocIdError);
            SetDetails(progress.Error);
            RetryButton?.SceneObject.SetActive(true);
        }
    }

    // Right-to-left readers see the bar grow from the right.
    private void SetFill(float amount)
    {
        if (ProgressImage is null) return;
        ProgressImage.FillAmount = amount;
        ProgressImage.FillFromEnd = LocalizationSystem.InstanceExists && LocalizationSystem.Instance!.CurrentLanguage == LanguageId.Arabic;
    }

    private void SetHeading(string localizationId)
    {
        if (HeadingText is not null) HeadingText.LocalizationId = localizationId;
    }

    // Progress and error texts are already in the player's language: shown literally.
    private void SetDetails(string text)
    {
        if (DetailsText is not null) DetailsText.LocalizationId = "@" + text;
    }
}
