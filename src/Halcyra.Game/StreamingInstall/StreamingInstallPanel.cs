using Halcyra.Engine;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Halcyra.Input;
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
        _Announced = false;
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
        _Progress = progress;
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
        // A player who cannot see the panel hears what it says and how to hear it again.
        if (!_Announced && InterfaceVoice.Active is not null)
        {
            _Announced = true;
            InterfaceVoice.Queue(SpokenProgress() + ". " + InterfaceVoice.Text(VOICE_HINT, KeyName(GameInputActions.KEYBOARD_MOUSE), KeyName(GameInputActions.GAMEPAD)));
        }
    }

    public const string VOICE_PROGRESS = "Voice_DownloadProgress";
    public const string VOICE_PERCENT = "Voice_DownloadPercent";
    public const string VOICE_MEGABYTES = "Voice_Megabytes";
    public const string VOICE_GIGABYTES = "Voice_Gigabytes";
    public const string VOICE_HINT = "Voice_DownloadHint";

    private StreamingInstallProgress? _Progress;
    private bool _Announced;

    protected override void OnEnable() => InputSystem.Init();

    protected override void Update()
    {
        if (Time.TimeScale == 0 || InterfaceVoice.Active is null || !InputSystem.InstanceExists) return;
        if (InputSystem.Instance!.WasPressedThisFrame(GameInputActions.SAY_PROGRESS)) InterfaceVoice.Say(SpokenProgress());
    }

    /// <summary>What self-voicing says of the panel: its heading and then the amount downloaded in words ("25 percent
    /// downloaded, 2.5 of 10 megabytes"), the error or the wait for Wi-Fi.</summary>
    public string SpokenProgress()
    {
        // The heading's trailing ellipsis is for the eye.
        var heading = (HeadingText?.SpokenText ?? "").TrimEnd('…', '.', ' ');
        if (_Progress is not { } progress) return heading;
        string detail;
        if (progress.Available) detail = "";
        else if (!string.IsNullOrEmpty(progress.Error)) detail = progress.Error;
        else if (progress.Size is 0 or ulong.MaxValue) detail = InterfaceVoice.Text(VOICE_PERCENT, Percent(progress.Progress));
        else if (!string.IsNullOrEmpty(progress.ProgressText) && !progress.ProgressText.Contains('/', StringComparison.Ordinal)) detail = progress.ProgressText;
        else
        {
            var done = (ulong)Math.Round(Math.Clamp(progress.Progress, 0f, 1f) * (double)progress.Size);
            detail = InterfaceVoice.Text(VOICE_PROGRESS, Percent(progress.Progress), SpokenAmount(done, progress.Size), SpokenAmount(progress.Size, progress.Size));
        }
        return detail.Length == 0 ? heading : heading.Length == 0 ? detail : heading + ", " + detail;
    }

    private static string Percent(float amount) => ((int)Math.Floor(Math.Clamp(amount, 0f, 1f) * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An amount in the unit the total is shown in, as words the synthesiser reads: whole megabytes from
    /// 10 on, one decimal below, with the language's decimal mark (Japanese says it as てん).</summary>
    internal static string SpokenAmount(ulong bytes, ulong total)
    {
        var gigabytes = total / 1024.0 / 1024.0 >= 1024;
        var amount = bytes / 1024.0 / 1024.0 / (gigabytes ? 1024 : 1);
        var number = amount >= 10 || amount == Math.Floor(amount)
            ? Math.Floor(amount).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : (Math.Floor(amount * 10) / 10).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var language = LocalizationSystem.InstanceExists ? LocalizationSystem.Instance!.CurrentLanguage : LanguageId.English;
        number = number.Replace(".", language switch
        {
            LanguageId.Japanese => "てん",
            LanguageId.English => ".",
            _ => ",",
        }, StringComparison.Ordinal);
        return InterfaceVoice.Text(gigabytes ? VOICE_GIGABYTES : VOICE_MEGABYTES, number);
    }

    // The first key or pad button the action answers to now, as its name.
    private static string KeyName(string group)
    {
        var action = InputSystem.Instance?.PlayerInput?.Actions.FindAction(GameInputActions.SAY_PROGRESS);
        var binding = action?.Bindings.FirstOrDefault(b => b.Groups.Contains(group, StringComparison.Ordinal) && !b.IsComposite);
        return binding?.ToDisplayString() ?? "";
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
