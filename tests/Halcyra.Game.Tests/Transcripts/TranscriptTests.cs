/*
 * Plays transcripts against the live game and checks both the returned code and the text written
 * along the way. TranscriptFileTests deals the folder's files out by share to its numbered
 * subclasses, which pass each file name to Play. The other classes build a TranscriptPlayer
 * themselves from short inline lines, to check pointer clicks, plays bound to a single input
 * device, and the chosen layout. A code of 0 means that the lines matched; the single-device tests
 * expect 1 and then look for the reason in the text.
 */
using Halcyra.Engine;
using Halcyra.Engine.Film;
using Halcyra.Game.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Halcyra.Game.Tests.Transcripts;

/// <summary>Every transcript of the folder, played through. The files are dealt out over several classes (by their
/// place in name order) so that they play side by side: a class's cases run one after another.</summary>
public abstract class TranscriptFileTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must equal the number of numbered subclasses below, whose shares run from 0 to 4. Raised to
    /// 6 without a class for share 5, the sixth file, the twelfth and so on would silently never
    /// play.
    /// </summary>
    private const int CLASSES = 5;

    /// <summary>
    /// Takes every fifth file, starting at the share: of twelve files, share 1 gets indexes 1, 6
    /// and 11, and share 3 gets 3 and 8. With fewer than five files some share is empty, and xUnit
    /// fails a theory that has no data.
    /// </summary>
    public static TheoryData<string> Files(int share)
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, and each class makes its own list; the ordinal sort makes
        // the lists agree, so that no file is played twice or left out.
        var files = Directory.GetFiles(Folder(), "*.txt").Order(StringComparer.Ordinal).ToList();
        for (var i = share; i < files.Count; i += CLASSES) data.Add(Path.GetFileName(files[i]));
        return data;
    }

    private static string Folder()
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");
        return Path.Combine(Path.GetDirectoryName(content)!, "tests", "transcripts");
    }

    protected void Play(string file)
    {
        var content = AppFolders.FindContent(AppContext.BaseDirectory)!;
        // Checked before playing, so that missing films are reported with the step that builds
        // them and not as a transcript that does not match.
        Assert.True(File.Exists(Path.Combine(content, "build", "packs", "Videos.zip")), "the built content is missing: run scripts/setup");
        using var text = new StringWriter();
        var code = TranscriptPlayer.Run(Path.Combine(Folder(), file), text, new TranscriptPlayOptions { SetUpEngine = FilmDecoding.Register });
        output.WriteLine(text.ToString());
        Assert.True(code == 0, text.ToString());
    }
}

/// <summary>
/// The 0 in MemberData is handed to Files as the share; MemberType names the class that declares
/// Files.
/// </summary>
public sealed class TranscriptFileTests0(ITestOutputHelper output) : TranscriptFileTests(output)
{
    [Theory]
    [MemberData(nameof(Files), 0, MemberType = typeof(TranscriptFileTests))]
    public void The_demo_plays_as_the_transcript_says(string file) => Play(file);
}

public sealed class TranscriptFileTests1(ITestOutputHelper output) : TranscriptFileTests(output)
{
    [Theory]
    [MemberData(nameof(Files), 1, MemberType = typeof(TranscriptFileTests))]
    public void The_demo_plays_as_the_transcript_says(string file) => Play(file);
}

public sealed class TranscriptFileTests2(ITestOutputHelper output) : TranscriptFileTests(output)
{
    [Theory]
    [MemberData(nameof(Files), 2, MemberType = typeof(TranscriptFileTests))]
    public void The_demo_plays_as_the_transcript_says(string file) => Play(file);
}

public sealed class TranscriptFileTests3(ITestOutputHelper output) : TranscriptFileTests(output)
{
    [Theory]
    [MemberData(nameof(Files), 3, MemberType = typeof(TranscriptFileTests))]
    public void The_demo_plays_as_the_transcript_says(string file) => Play(file);
}

/// <summary>
/// The last share, CLASSES - 1.
/// </summary>
public sealed class TranscriptFileTests4(ITestOutputHelper output) : TranscriptFileTests(output)
{
    [Theory]
    [MemberData(nameof(Files), 4, MemberType = typeof(TranscriptFileTests))]
    public void The_demo_plays_as_the_transcript_says(string file) => Play(file);
}

public sealed class TranscriptTests(ITestOutputHelper output)
{
    // The click goes through the raw input and the event system's hit test, not straight to the button; after the
    // pause menu has closed, nothing of it may stand in the pointer's way.
    [Theory]
    [InlineData("", "Ask about Adele", "c1_ask")]
    [InlineData("", "Say nothing", "c1_jetty")]
    [InlineData("Ferry to Merrow | pause\nFerry to Merrow | resume\n", "Ask about Adele", "c1_ask")]
    public void A_mouse_click_on_a_choice_button_picks_it(string before, string choice, string target)
    {
        using var text = new StringWriter();
        using var player = new TranscriptPlayer(text, new TranscriptPlayOptions { SetUpEngine = FilmDecoding.Register, PressWithPointer = true });
        // The text before the choice is empty or ends in a line break, so the choose line always
        // starts a line of its own. In the third row the game is paused and resumed first.
        var code = player.Play(TranscriptLine.Parse("@new\n" + before + "Ferry to Merrow | choose " + choice + "\n"));
        output.WriteLine(text.ToString());
        Assert.True(code == 0, text.ToString());
        // The log line shows where the click led, which the code alone does not: "Say nothing" has
        // to lead to c1_jetty.
        Assert.Contains("[Story] MakeChoice: " + choice + " --> " + target, text.ToString(), StringComparison.Ordinal);
    }
}

public sealed class SingleDeviceTranscriptTests(ITestOutputHelper output)
{
    // Input of another device between two lines (what a player's other hand would do) fails the next line.
    [Theory]
    [InlineData("pad", "keyboard")]
    [InlineData("keyboard", "mouse")]
    [InlineData("mouse", "pad")]
    public void A_single_device_play_fails_when_another_device_is_heard(string device, string other)
    {
        using var text = new StringWriter();
        using var player = new TranscriptPlayer(text, new TranscriptPlayOptions { SetUpEngine = FilmDecoding.Register });
        // This part has to pass with the one device, so that the failure below can only come from
        // the input added after it. It also ends where it began, with Options ready to be pressed
        // again.
        Assert.Equal(0, player.Play(TranscriptLine.Parse($"@device {device}\n@start\n@press Options\n@back\n")));
        // The input goes straight to the engine, past the player's lines, as a real second device
        // would.
        var input = player.Engine!.Input;
        switch (other)
        {
            case "keyboard": input.KeyDown(Key.A); break;
            case "mouse": input.MouseMove(10, 10); break;
            // The gamepad is added first, under the id 99, so that the button press has a device
            // to belong to.
            default: input.AddGamepad(99, "Other", GamepadLayout.Xbox); input.GamepadButtonChange(99, GamepadButton.North, true); break;
        }
        var code = player.Play(TranscriptLine.Parse("@press Options\n"));
        output.WriteLine(text.ToString());
        Assert.Equal(1, code);
        // Builds the name used in the message: "mouse" becomes "Mouse" and "keyboard" becomes
        // "Keyboard", while "pad" is reported as "Gamepad".
        var heard = other == "pad" ? "Gamepad" : char.ToUpperInvariant(other[0]) + other[1..];
        Assert.Contains($"a {device}-only play heard {heard} input", text.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("mouse", "@new")]
    [InlineData("pad", "@key Enter")]
    [InlineData("keyboard", "@debug")]
    public void A_line_that_acts_through_code_or_another_device_is_refused_in_a_single_device_play(string device, string line)
    {
        using var text = new StringWriter();
        using var player = new TranscriptPlayer(text, new TranscriptPlayOptions { SetUpEngine = FilmDecoding.Register });
        Assert.Equal(1, player.Play(TranscriptLine.Parse($"@device {device}\n{line}\n")));
        Assert.Contains($"'{line}' is not played with the {device} alone", text.ToString(), StringComparison.Ordinal);
    }
}

public sealed class TranscriptLayoutTests
{
    /// <summary>
    /// Only the start of the overlay object's name is compared, so anything after the layout name
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData(false, HUDLayouts.MOBILE_NAME)]
    [InlineData(true, HUDLayouts.DEFAULT_NAME)]
    public void A_play_through_shows_the_layout_asked_for(bool desktopLayout, string overlay)
    {
        using var text = new StringWriter();
        using var player = new TranscriptPlayer(text, new TranscriptPlayOptions { SetUpEngine = FilmDecoding.Register, DesktopLayout = desktopLayout });
        try
        {
            var code = player.Play(TranscriptLine.Parse("@new\nFerry to Merrow | choose Ask about Adele\n"));
            Assert.True(code == 0, text.ToString());
            Assert.StartsWith(overlay, HUDManager.Instance!.ExistingHUD!.SceneObject.Name, StringComparison.Ordinal);
        }
        finally
        {
            // The preference is static and would carry over into later tests. TourRun puts it back
            // when disposed, but this test uses the player directly, so it does so itself, even
            // after a failed assertion.
            OverlayLayout.PreferDefaultLayout = false;
        }
    }
}
