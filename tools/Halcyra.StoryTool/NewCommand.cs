/*
 * Writes a sample game folder and verifies that its story compiles. Run refuses a folder with
 * anything in it, calls Write for the files, then compiles the story it has just written. Write
 * puts down the texts from the constants below first and makes the films last, through MakeFilm,
 * which runs ffmpeg. The constants refer to each other by name (chapters, films, variables, choice
 * texts), so a change in one often needs a change in others.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Text;
using Halcyra.LOOM.Script;

namespace Halcyra.StoryTool;

/// <summary>new DIR: a small complete game folder to start from, with films made from ffmpeg's test sources.</summary>
internal static class NewCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var folder = new Argument<DirectoryInfo>("DIR") { Description = "The game folder to make (it must not exist yet, or be empty)." };
        var command = new Command("new", "Write a small complete game folder: two chapters, a choice with a countdown, a branch on a variable, an ending, English subtitles, three short test films and a README.")
        {
            folder,
        };
        command.SetAction(parse => Run(parse.GetValue(folder)!, output, error));
        return command;
    }

    /// <summary>
    /// Returns the exit code: EXIT_USAGE for a folder in use, EXIT_FINDINGS when a film cannot be
    /// made or the story does not compile.
    /// </summary>
    private static int Run(DirectoryInfo folder, TextWriter output, TextWriter error)
    {
        // A missing folder and an empty one are both accepted; Write creates what is missing.
        if (folder.Exists && folder.EnumerateFileSystemInfos().Any())
        {
            error.WriteLine($"{folder.FullName}: the folder is not empty; 'new' makes a game folder from nothing (choose another name)");
            return StoryToolApp.EXIT_USAGE;
        }
        // MakeFilm reports a missing or failing ffmpeg as InvalidOperationException, whose message
        // is meant for the user. Other exceptions, such as a disk error, are not caught here.
        try
        {
            Write(folder.FullName);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine(e.Message);
            return StoryToolApp.EXIT_FINDINGS;
        }
        // Compiles the sample as written to disk, so a template that no longer fits the script
        // language shows up here and not when the user first plays.
        var check = StoryScript.CompileFolder(Path.Combine(folder.FullName, "story"));
        if (!check.Success)
        {
            foreach (var e in check.Errors) error.WriteLine(e);
            return StoryToolApp.EXIT_FINDINGS;
        }
        output.WriteLine($"A new game folder is in {folder.FullName}: read its README.md, then play it with scripts/play --content {folder.FullName}");
        return StoryToolApp.EXIT_OK;
    }

    /// <summary>The films of the new game: name, file, seconds, ffmpeg test source (sources without burnt-in text:
    /// the game draws every text itself), tone. The stairs film comes as
    /// Matroska with MPEG-4 picture and MP2 sound, so the builder has one film to transcode.</summary>
    private static readonly (string Name, string File, int Seconds, string Source, int Tone)[] s_Films =
    [
        ("Opening", "Opening.mp4", 6, "smptehdbars", 330),
        ("Stairs", "Stairs.mkv", 4, "smptebars", 440),
        ("Ending", "Ending.mp4", 4, "rgbtestsrc", 550),
    ];

    /// <summary>
    /// Does not look at what is already there: existing files of the same names are overwritten, so
    /// the test for an empty folder belongs to the caller.
    /// </summary>
    internal static void Write(string root)
    {
        Directory.CreateDirectory(root);
        void Text(string relative, string text)
        {
            var path = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Raw string literals take their line endings from the source file, so they are made
            // plain line feeds to give the same files on every system. The encoding writes no byte
            // order mark.
            File.WriteAllText(path, text.Replace("\r\n", "\n", StringComparison.Ordinal), new UTF8Encoding(false));
        }
        Text("game.json", "{ \"title\": \"The Tower\" }\n");
        // One entry, which is what the event "Achievement 1" in TOP unlocks.
        Text("achievements.json", "[\n  { \"icon\": \"lighthouse\", \"color\": \"#f2c14e\", \"name\": { \"en\": \"Top of the Tower\", \"fr\": \"En haut de la tour\" },\n    \"desc\": { \"en\": \"Climb all the way up.\" } }\n]\n");
        Text("story/story.story", STORY);
        Text("story/tower.story", TOWER);
        Text("story/top.story", TOP);
        // Subtitle files carry the film's name, and their times must fit its length: the last line
        // here ends at 5 s in a film of 6 s.
        Text("subtitles/en/Opening.srt", "1\n00:00:00,200 --> 00:00:02,000\nThe tower door stands open.\n\n2\n00:00:02,200 --> 00:00:05,000\nClimb, or wait below?\n");
        Text("subtitles/en/Stairs.srt", "1\n00:00:00,200 --> 00:00:03,500\nStep after step, up into the dark.\n");
        Text("subtitles/en/Ending.srt", "1\n00:00:00,200 --> 00:00:03,500\nThe whole coast lies below you.\n");
        Text("texts/en.json", "{\n  \"GameTitle\": \"The Tower\"\n}\n");
        // Choices are translated by their English text, so these keys must repeat the choices in
        // TOWER letter for letter.
        Text("texts/fr.json", "{\n  \"GameTitle\": \"La Tour\",\n  \"choices\": { \"Climb the stairs\": \"Monter l'escalier\", \"Wait below\": \"Attendre en bas\" }\n}\n");
        Text("README.md", README);
        // The play-through names scenes and choices by the texts in TOWER and TOP, so it has to
        // follow when those change.
        Text("tests/ending.txt", ENDING);
        foreach (var film in s_Films) MakeFilm(Path.Combine(root, "films", film.File), film.Seconds, film.Source, film.Tone);
    }

    /// <summary>
    /// Makes one film from a generated picture and a sine tone, and throws
    /// InvalidOperationException with ffmpeg's own message if that fails.
    /// </summary>
    private static void MakeFilm(string path, int seconds, string source, int tone)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var mkv = path.EndsWith(".mkv", StringComparison.Ordinal);
        var s = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Both inputs get the same duration, as the generated sources would otherwise run without
        // end. The -nostdin switch keeps ffmpeg off the console's input, and -y lets it overwrite
        // without asking.
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-f", "lavfi", "-i", $"{source}=size=320x180:rate=30:duration={s}",
            "-f", "lavfi", "-i", $"sine=frequency={tone}:sample_rate=48000:duration={s}",
        };
        // The file extension chooses the codecs. The MP4 films get H.264 and AAC with a key frame
        // every 30 frames, one per second at this rate, and their index at the front of the file.
        if (mkv) args.AddRange(["-c:v", "mpeg4", "-q:v", "5", "-c:a", "mp2", "-ac", "2"]);
        else args.AddRange(["-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", "-g", "30", "-c:a", "aac", "-ar", "48000", "-ac", "2", "-movflags", "+faststart"]);
        // The output path comes last because ffmpeg applies the options before a file name to that
        // file.
        args.Add(path);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument on its own, so a path with spaces needs no quoting.
        foreach (var a in args) info.ArgumentList.Add(a);
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws Win32Exception when the program cannot be started; it is turned
            // into the exception type that Run reports.
            throw new InvalidOperationException("ffmpeg is not installed (scripts/setup installs it): " + e.Message, e);
        }
        using (process)
        {
            // Read to the end before waiting: if the pipe filled up while nobody read it, ffmpeg
            // would block and the wait would never end.
            var stderr = process!.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {Path.GetFileName(path)}: {stderr.Trim()}");
        }
    }

    /// <summary>
    /// The chapter names must match the chapter lines of TOWER and TOP, and the two variables are
    /// those TOWER uses. A raw literal has no line break at its end, hence the added one.
    /// </summary>
    private const string STORY = """
        story
          start tower
          chapters tower top

        var Brave bool
        var Waits number
        """ + "\n";

    /// <summary>
    /// Shows a loop that a variable opens. "Wait below" goes to wait, which adds 1 to Waits, then
    /// to dared, which leads back to door while Brave is not true. Climbing sets Brave, so dared
    /// then goes to leave and on to chapter top. The choices open at 1.5 s for 3 s and so close at
    /// 4.5 s, inside the 6 s film.
    /// </summary>
    private const string TOWER = """
        chapter tower "The Tower"
          description "At the foot of the stairs: climb, or wait until you dare."

        scene door "The open door"
          film Opening
          choices at 00:01.500 for 00:03.000
          choice "Climb the stairs" -> climb
          choice "Wait below" -> wait
          default -> wait

        branch wait "Waiting below"
          default -> dared
          do Waits += 1

        branch dared "Brave enough?"
          link "brave" -> leave if Brave == true
          default -> door

        scene climb "Up the stairs"
          film Stairs
          default -> dared
          do Brave = true

        end leave "Out at the top" -> top
        """ + "\n";

    /// <summary>
    /// Both events must fall within the Ending film, which lasts 4 s. Leading to frontend ends the
    /// story.
    /// </summary>
    private const string TOP = """
        chapter top "The Top"

        scene view "The view"
          film Ending
          default -> finish
          event 00:01.000 Analytics "Reached_The_Top"
          event 00:01.500 Achievement 1

        end finish "The end" -> frontend
        """ + "\n";

    // A play-through the game can follow headless: what the README's last step runs.
    private const string ENDING = """
        # Waits once (the branch sends the player back), then climbs and watches to the end.
        @new
        The open door | choose Wait below
        The open door | choose Climb the stairs
        Up the stairs | wait
        The view | wait
        @end
        """ + "\n";

    /// <summary>
    /// Quotes file names, script lines and times from the other constants and from s_Films, so it
    /// must be changed along with them. The literal is not interpolated: THIS-FOLDER, LANGUAGE and
    /// FILM reach the reader as written.
    /// </summary>
    private const string README = """
        # The Tower: a new Halcyra game

        This folder is a whole small game: a story script, three films, English subtitles and the game's texts.
        Play it with `scripts/play --content THIS-FOLDER` from the Halcyra repository; that builds what is out of date
        and starts the game on it. docs/authoring.md in the repository describes everything in detail.

        ## What is here

        - `story/`: the story script. `story.story` holds the variables and the chapter order, `tower.story` and
          `top.story` one chapter each. A `scene` plays a film; `choices at 00:01.500 for 00:03.000` opens the
          choice window 1.5 s into the film for 3 s; `default ->` is taken when the countdown runs out. `branch`
          nodes decide unseen, `end` nodes lead to the next chapter (or `frontend`, the end of the story).
        - `films/`: one film per `film` name, in any container and codec ffmpeg reads. The builder copies films that
          already fit the player and transcodes the others (`Stairs.mkv` is transcoded).
        - `subtitles/en/`: one SRT file per film and language (`subtitles/LANGUAGE/FILM.srt`).
        - `texts/`: the game's title and translations per language; choices are translated by their English text.
        - `achievements.json`: the achievements, each with a badge motif and colour; `event 00:01.500 Achievement 1`
          in `top.story` unlocks the first one.
        - `built/` and `build-cache/` are made by the builder; delete them to build from nothing.

        ## Make it yours

        1. Replace a film: put your own `films/Opening.mov` (and delete `Opening.mp4`), then play again.
        2. Change a choice: edit its text in `story/tower.story`, say `choice "Run up the stairs" -> climb`.
        3. Add a scene: write `scene hall "The hall"` with `film Hall` and a `default -> ...` line, point a choice at
           `hall`, and put `films/Hall.mp4` beside the others.
        4. Test a variable: `link "brave" -> leave if Brave == true` in the branch `dared` reads the variable
           that `do Brave = true` sets in `climb`.
        5. Check the script on its own: `dotnet tools/Halcyra.StoryTool/bin/Debug/net10.0/Halcyra.StoryTool.dll
           compile story -o /tmp/Story.json` lists every fault as file:line:column.
        6. Play it without watching: `scripts/play --content THIS-FOLDER --headless --play THIS-FOLDER/tests/ending.txt`
           follows `tests/ending.txt` and stops at the first step the game does not take.
        """ + "\n";
}
