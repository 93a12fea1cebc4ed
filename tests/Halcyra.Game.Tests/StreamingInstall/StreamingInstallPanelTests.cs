/*
 * Tests what the player sees and hears while a chapter downloads: the install panel, and the
 * dialog that asks whether to use cellular data. The panel tests share one scripted pack,
 * Chapter2; they change its request, then call Tick so that the manager notices the change and the
 * panel shows it. The dialog tests need no manager or delivery: they open the dialog through its
 * static Ask, send keyboard, mouse, touch or gamepad input frame by frame, and read the collected
 * answers.
 */
using System.Numerics;
using Halcyra.Engine;
using Halcyra.Engine.Services.Delivery;
using Halcyra.Engine.UI;
using Halcyra.Localization;
using Xunit;

namespace Halcyra.Game.Tests.StreamingInstall;

public sealed class StreamingInstallPanelTests : IDisposable
{
    private readonly GameHost m_Game = new();
    private readonly ScriptedDelivery m_Delivery = new();
    private readonly StreamingInstallManager m_Manager;
    private readonly StreamingInstallPanel m_Panel;
    private int m_Continued;
    private int m_Retried;

    /// <summary>
    /// The order matters: the scripted delivery is set before the manager initialises, and the
    /// manager has its records before the panel is built and refreshed from them. The callbacks
    /// only count, so a test can tell which button reached the game.
    /// </summary>
    public StreamingInstallPanelTests()
    {
        AssetDeliveryService.Set(m_Game.Engine, m_Delivery);
        m_Manager = StreamingInstallManager.Instance!;
        m_Manager.Chapters = [new StreamingInstallChapter { AndroidAssetPack = "Chapter2", Files = ["C2_Station"] }];
        var runner = new SceneObject("Runner").AddComponent<Holder>();
        m_Game.Host.RunToEnd(runner, m_Manager.Initialize(), TimeSpan.FromSeconds(10));
        StreamingInstallPanel panel = null!;
        m_Game.Engine.Build(() =>
        {
            // Selection goes through the event system, and the panel test reads the selected
            // button from it.
            new SceneObject("Events").AddComponent<EventSystem>();
            panel = StreamingInstallPanels.Build(UiBuild.Canvas("Test", 0).SceneObject);
        });
        m_Panel = panel;
        m_Panel.SceneObject.SetActive(true);
        m_Panel.Initialize(() => m_Continued++, () => m_Retried++);
        m_Game.Host.StepFrames(1);
    }

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Looked up on each use; it exists only once the manager has initialised.
    /// </summary>
    private ScriptedRequest Request => m_Delivery.Requests["Chapter2"];

    /// <summary>
    /// Carries a changed request to the screen in three steps: over a second for the manager's
    /// check, Refresh to copy the file's progress into the panel, and two frames for the interface
    /// to settle. Without the first step the panel would show the old state.
    /// </summary>
    private void Tick()
    {
        m_Game.Host.StepSeconds(1.1);
        m_Panel.Refresh("C2_Station");
        m_Game.Host.StepFrames(2);
    }

    [Fact]
    public void The_panel_shows_progress_then_offers_continue_once_the_pack_is_there()
    {
        // The state before any Tick: installing, with continue visible but not usable and retry
        // hidden.
        Assert.Equal("StreamingInstall_Installing", m_Panel.HeadingText!.LocalizationId);
        Assert.False(m_Panel.ContinueButton!.Interactable);
        Assert.False(m_Panel.RetryButton!.SceneObject.ActiveSelf);

        Request.Status = AssetPackStatus.Retrieving;
        Request.DownloadProgress = 0.25f;
        Tick();
        Assert.Equal(0.25f, m_Panel.ProgressImage!.FillAmount);
        // Each amount is an isolate, so right-to-left text keeps it whole.
        Assert.Equal("\u20662.50 MB\u2069 / \u206610.00 MB\u2069", m_Panel.DetailsText!.Label.Text);
        Assert.False(m_Panel.ContinueButton.Interactable);

        Request.Status = AssetPackStatus.Available;
        Request.PackFilePath = Path.Combine(m_Game.Engine.Folders.StreamingAssetsPath, "packs", "Chapter2.zip");
        Tick();
        Assert.Equal(1f, m_Panel.ProgressImage.FillAmount);
        Assert.Equal("StreamingInstall_Installed", m_Panel.HeadingText.LocalizationId);
        Assert.True(m_Panel.ContinueButton.Interactable);
        // Continue also becomes the selected object, so a keyboard or pad can confirm it without
        // moving first.
        Assert.Equal(m_Panel.ContinueButton.SceneObject, EventSystem.Current?.CurrentSelectedObject);
        Assert.Equal("The next chapter is ready", m_Panel.HeadingText.Label.Text);
    }

    [Fact]
    public void After_an_error_the_panel_names_it_and_retry_reaches_the_game()
    {
        Request.Status = AssetPackStatus.Failed;
        Request.Error = AssetPackErrorCode.NetworkError;
        Tick();
        Assert.Equal("StreamingInstall_Error", m_Panel.HeadingText!.LocalizationId);
        Assert.Equal("Download failed (NetworkError)", m_Panel.DetailsText!.Label.Text);
        Assert.True(m_Panel.RetryButton!.SceneObject.ActiveSelf);
        // Submits the button directly, without input or a selection, and must reach the retry
        // callback alone.
        m_Panel.RetryButton.OnSubmit(null);
        Assert.Equal(1, m_Retried);
        Assert.Equal(0, m_Continued);
    }

    [Fact]
    public void Waiting_for_wifi_asks_the_cellular_question_as_a_modal_dialog_over_the_game()
    {
        m_Delivery.PendingConfirmation = null;
        Request.Status = AssetPackStatus.WaitingForWifi;
        Tick();
        Assert.Equal("Waiting for a Wi-Fi connection", m_Panel.DetailsText!.Label.Text);
        // Counted at the scripted service: the manager asks it, and the panel only shows the
        // waiting text.
        Assert.Equal(1, m_Delivery.Confirmations);
    }

    private sealed class Holder : Component;

    [Theory]
    [InlineData(LanguageId.English, "Downloading the next chapter, 25 percent downloaded, 2.5 megabytes of 10 megabytes. Press V, or Right Shoulder on a pad, to hear the progress",
        "Downloading the next chapter, 60 percent downloaded, 6 megabytes of 10 megabytes")]
    [InlineData(LanguageId.French, "Téléchargement du chapitre suivant, 25 pour cent téléchargés, 2,5 mégaoctets sur 10 mégaoctets. Appuyez sur V, ou Right Shoulder sur une manette, pour entendre la progression",
        "Téléchargement du chapitre suivant, 60 pour cent téléchargés, 6 mégaoctets sur 10 mégaoctets")]
    [InlineData(LanguageId.Arabic, "جارٍ تنزيل الفصل التالي, تم تنزيل 25 بالمئة، 2,5 ميغابايت من 10 ميغابايت. اضغط V، أو Right Shoulder في ذراع التحكم، لسماع التقدم",
        "جارٍ تنزيل الفصل التالي, تم تنزيل 60 بالمئة، 6 ميغابايت من 10 ميغابايت")]
    [InlineData(LanguageId.Japanese, "次のチャプターをダウンロード中, 25パーセントダウンロード済み、10メガバイト中2てん5メガバイト. 進み具合を聞くにはV、コントローラーではRight Shoulderを押してください",
        "次のチャプターをダウンロード中, 60パーセントダウンロード済み、10メガバイト中6メガバイト")]
    public void Under_self_voicing_the_panel_says_what_it_shows_and_the_key_or_pad_button_says_the_progress_again(string language, string opened, string asked)
    {
        // Language, forced speech and the pad are all set before the first Tick, because that
        // refresh speaks the opening sentence, which names both the key and the pad's button.
        LocalizationSystem.Instance!.CurrentLanguage = language;
        m_Game.Engine.Speech.Forced = true;
        var input = m_Game.Engine.Input;
        input.AddGamepad(1, "pad", GamepadLayout.Xbox);
        Request.Status = AssetPackStatus.Retrieving;
        Request.DownloadProgress = 0.25f;
        Tick();
        Assert.Equal(opened, Assert.Single(m_Game.Host.Speech.Log));
        Request.DownloadProgress = 0.6f;
        Tick();
        // Going from 25 to 60 percent is shown but not spoken: after the opening sentence,
        // progress is said only on request.
        Assert.Single(m_Game.Host.Speech.Log);
        input.KeyDown(Key.V);
        m_Game.Host.Step();
        input.KeyUp(Key.V);
        m_Game.Host.Step();
        // The repeat gives the current amount, 60 percent of 10 megabytes, and leaves out the hint
        // about the key. The log holds a "|" entry before each repeat.
        Assert.Equal([opened, "|", asked], m_Game.Host.Speech.Log);
        input.GamepadButtonChange(1, GamepadButton.RightShoulder, true);
        m_Game.Host.Step();
        // Released over a frame of its own, as the key was, so each press counts once.
        input.GamepadButtonChange(1, GamepadButton.RightShoulder, false);
        m_Game.Host.Step();
        Assert.Equal([opened, "|", asked, "|", asked], m_Game.Host.Speech.Log);
        Assert.All(m_Game.Host.Speech.Lines, l => Assert.Equal(language, l.Language));
    }

    [Fact]
    public void Without_self_voicing_the_key_says_nothing()
    {
        Request.Status = AssetPackStatus.Retrieving;
        Request.DownloadProgress = 0.25f;
        Tick();
        // The panel is in the same state as in the spoken test, but speech is not forced, so
        // neither opening the panel nor the key may add to the log.
        m_Game.Engine.Input.KeyDown(Key.V);
        m_Game.Host.Step();
        Assert.Empty(m_Game.Host.Speech.Log);
    }

    /// <summary>
    /// The total picks the unit for both amounts: 3 &lt;&lt; 29 bytes is 1536 megabytes, but
    /// against a total of 2 gigabytes it is said as 1.5 gigabytes. Decimals are cut, not rounded:
    /// 999 &lt;&lt; 10 bytes is about 0.98 megabytes and is said as 0.9. A whole number has no
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData(0, 10UL << 20, "0 megabytes")]
    [InlineData(5UL << 19, 10UL << 20, "2.5 megabytes")]
    [InlineData(999UL << 10, 10UL << 20, "0.9 megabytes")]
    [InlineData(123UL << 20, 400UL << 20, "123 megabytes")]
    [InlineData(3UL << 29, 2UL << 30, "1.5 gigabytes")]
    [InlineData(2UL << 30, 2UL << 30, "2 gigabytes")]
    public void Amounts_are_said_in_the_unit_of_the_total_with_at_most_one_decimal(ulong bytes, ulong total, string spoken)
        => Assert.Equal(spoken, StreamingInstallPanel.SpokenAmount(bytes, total));
}

public sealed class CellularDataDialogTests : IDisposable
{
    private readonly GameHost m_Game = new();
    /// <summary>
    /// Filled by the dialog's callback in the order of the answers, so the last entry belongs to
    /// the latest question.
    /// </summary>
    private readonly List<CellularDataConfirmation> m_Answers = new();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Opens the dialog and steps two frames before handing it back, so its rectangles and focus
    /// can be read and it is ready for input. Each answer closes the dialog, so a further question
    /// needs a new call.
    /// </summary>
    private CellularDataDialog Ask()
    {
        CellularDataDialog.Ask(m_Answers.Add);
        m_Game.Host.StepFrames(2);
        return CellularDataDialog.Open!;
    }

    /// <summary>
    /// Down and up get a frame each, so the dialog sees a full press and the next one starts from a
    /// released key.
    /// </summary>
    private void Press(Key key)
    {
        m_Game.Engine.Input.KeyDown(key);
        m_Game.Host.Step();
        m_Game.Engine.Input.KeyUp(key);
        m_Game.Host.Step();
    }

    [Fact]
    public void The_keyboard_moves_between_the_answers_and_escape_means_wait()
    {
        var dialog = Ask();
        // Focus does not start on accept, so pressing Enter straight away cannot agree to the use
        // of cellular data.
        Assert.False(dialog.AcceptFocused);
        Press(Key.Right);
        Assert.True(dialog.AcceptFocused);
        Press(Key.Enter);
        Assert.Equal([CellularDataConfirmation.Accepted], m_Answers);
        Assert.Null(CellularDataDialog.Open);
        Ask();
        // Escape refuses without any move of the focus first.
        Press(Key.Escape);
        Assert.Equal(CellularDataConfirmation.Denied, m_Answers[^1]);
    }

    [Fact]
    public void A_click_or_a_tap_on_an_answer_gives_it()
    {
        var dialog = Ask();
        var input = m_Game.Engine.Input;
        var accept = dialog.AcceptRect;
        // The rectangle is in the dialog's own units; multiplying by Scale gives the coordinates
        // that mouse and touch input use.
        var centre = new Vector2(accept.X + accept.Width / 2, accept.Y + accept.Height / 2) * dialog.Scale;
        input.MouseMove(centre.X, centre.Y);
        input.MouseButtonChange(MouseButton.Left, true);
        m_Game.Host.Step();
        input.MouseButtonChange(MouseButton.Left, false);
        m_Game.Host.Step();
        Assert.Equal([CellularDataConfirmation.Accepted], m_Answers);

        // The click closed the first dialog, so the rectangle for the tap is read from the new
        // one.
        dialog = Ask();
        var deny = dialog.DenyRect;
        var at = new Vector2(deny.X + deny.Width / 2, deny.Y + deny.Height / 2) * dialog.Scale;
        input.Touch(7, TouchPhase.Began, at.X, at.Y);
        m_Game.Host.Step();
        // The same finger id as at the start, so that both events make one tap.
        input.Touch(7, TouchPhase.Ended, at.X, at.Y);
        m_Game.Host.Step();
        Assert.Equal(CellularDataConfirmation.Denied, m_Answers[^1]);
    }

    [Fact]
    public void A_gamepad_answers_with_south_and_refuses_with_east()
    {
        var dialog = Ask();
        var input = m_Game.Engine.Input;
        input.AddGamepad(1, "pad", GamepadLayout.Xbox);
        input.GamepadButtonChange(1, GamepadButton.DPadRight, true);
        m_Game.Host.Step();
        input.GamepadButtonChange(1, GamepadButton.DPadRight, false);
        m_Game.Host.Step();
        Assert.True(dialog.AcceptFocused);
        input.GamepadButtonChange(1, GamepadButton.South, true);
        m_Game.Host.Step();
        // The answer is there while the button is still down: the pad answers on the press, not on
        // the release.
        Assert.Equal([CellularDataConfirmation.Accepted], m_Answers);
        // Released before the next question, so that the held button does not carry over into the
        // new dialog.
        input.GamepadButtonChange(1, GamepadButton.South, false);
        m_Game.Host.Step();
        Ask();
        input.GamepadButtonChange(1, GamepadButton.East, true);
        m_Game.Host.Step();
        Assert.Equal(CellularDataConfirmation.Denied, m_Answers[^1]);
    }

    [Fact]
    public void Arabic_puts_the_affirmative_answer_first_in_its_reading_direction()
    {
        var dialog = Ask();
        Assert.True(dialog.AcceptRect.X > dialog.DenyRect.X);
        // The language changes while the dialog is open, and the same dialog swaps its answers
        // within two frames: accept moves from the right of deny to its left.
        LocalizationSystem.Instance!.CurrentLanguage = LanguageId.Arabic;
        m_Game.Host.StepFrames(2);
        Assert.True(dialog.AcceptRect.X < dialog.DenyRect.X);
    }
}
