namespace Halcyra.Game.Testing;

/// <summary>What a transcript line asks the player to do.</summary>
public enum TranscriptAction
{
    /// <summary>"@new": load the game scene and start a new story (what the player unlocked is kept).</summary>
    NewGame,

    /// <summary>"@continue": load the game scene and continue the saved story.</summary>
    Continue,

    /// <summary>"@restart": quit, start the program again over the same user folder, and continue.</summary>
    Restart,

    /// <summary>"@end": the film ends the game and the front end is loaded.</summary>
    End,

    /// <summary>"@language ID": the player picks that language in the options (texts and subtitles follow).</summary>
    Language,

    /// <summary>"@start": start the program at the splash (again over the same user folder, when it ran before) and wait
    /// for the main menu, passing a first start's flash warning with its continue; "@start warning" stops at the
    /// warning instead.</summary>
    Start,

    /// <summary>"@press TEXT": press the entry of the shown menu page (or dialog) that shows TEXT.</summary>
    Press,

    /// <summary>"@set NAME VALUE": set the shown page's control NAME until it shows VALUE.</summary>
    Set,

    /// <summary>"@expect NAME VALUE": the shown page's control NAME shows VALUE.</summary>
    Expect,

    /// <summary>"@back": leave the shown page or dialog (cancel).</summary>
    Back,

    /// <summary>"TITLE | choose TEXT" (or "#N" for the N-th button, from 1): press that button.</summary>
    Choose,

    /// <summary>"TITLE | wait": let the window close; the selection or the default choice is taken.</summary>
    Wait,

    /// <summary>"TITLE | skip": press skip once skipping is possible.</summary>
    Skip,

    /// <summary>"TITLE | pause": pause while the film plays and check that it stands still.</summary>
    Pause,

    /// <summary>"TITLE | resume": leave the pause menu back into the film.</summary>
    Resume,

    /// <summary>"TITLE | pad MOVES": moves (left, right, up, down) and a final submit pressed on a pad, one by one.</summary>
    Pad,

    /// <summary>"TITLE | read": hold the stick down on a read-me page until its text has scrolled to the end.</summary>
    Read,

    /// <summary>"TITLE | download": the node's pack has not arrived: the download panel must come up, and once the pack
    /// is there its continue is pressed and the node's film must start.</summary>
    Download,

    /// <summary>"@debug": the developer debug mode is on for the rest of the play.</summary>
    DebugMode,

    /// <summary>"TITLE | debug chapter NAME" or "TITLE | debug scene NAME": open the debug menu (its key) and jump to
    /// the chapter or the current chapter's scene with that entry text.</summary>
    DebugJump,

    /// <summary>"@directory": from the front end's main menu, open the directory, read an unlocked document in its
    /// viewer, turn an unlocked object, and come back with cancel.</summary>
    Directory,

    /// <summary>"@shot NAME" or "TITLE | shot NAME": a stop of the screen tour: the screen is audited (once the node's
    /// choices show, for a node line) and, in a window with screenshots, saved as NAME.png. "TITLE | shot NAME at
    /// SECONDS" stops at that time of the node's film instead (a node without choices stops at 2 s otherwise).</summary>
    Shot,

    /// <summary>"@device keyboard|mouse|pad": every later line is played with that device alone, and no other may be
    /// heard.</summary>
    Device,

    /// <summary>"@key NAME": a tap of that keyboard key (its name in the engine's keys, "F2", "Escape").</summary>
    Key,
}

/// <summary>One line of a play-through transcript: the node title the story must reach and what to do there.</summary>
public sealed record TranscriptLine(int LineNumber, string Text, TranscriptAction Action, string? NodeTitle, string? Argument)
{
    /// <summary>"phone" or "desktop" for a line that begins "[phone] " or "[desktop] ": played only in that overlay
    /// layout; null for every layout.</summary>
    public string? Layout { get; init; }

    /// <summary>For "TITLE | shot NAME at SECONDS": the film time the stop waits for.</summary>
    public double? At { get; init; }

    /// <summary>Reads a transcript; "#" starts a comment line. Throws <see cref="FormatException"/> naming the bad line.</summary>
    public static List<TranscriptLine> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<TranscriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string? layout = null;
            foreach (var only in new[] { "phone", "desktop" })
                if (line.StartsWith("[" + only + "] ", StringComparison.Ordinal))
                {
                    layout = only;
                    line = line[(only.Length + 3)..].Trim();
                }
            lines.Add(ParseLine(number, line) with { Layout = layout });
        }
        return lines;
    }

    private static TranscriptLine ParseLine(int number, string line)
    {
        switch (line)
        {
            case "@new": return new(number, line, TranscriptAction.NewGame, null, null);
            case "@continue": return new(number, line, TranscriptAction.Continue, null, null);
            case "@restart": return new(number, line, TranscriptAction.Restart, null, null);
            case "@end": return new(number, line, TranscriptAction.End, null, null);
            case "@directory": return new(number, line, TranscriptAction.Directory, null, null);
            case "@debug": return new(number, line, TranscriptAction.DebugMode, null, null);
            case "@start": return new(number, line, TranscriptAction.Start, null, null);
            case "@start warning": return new(number, line, TranscriptAction.Start, null, "warning");
            case "@back": return new(number, line, TranscriptAction.Back, null, null);
        }
        foreach (var (prefix, menuAction) in new[] { ("@press ", TranscriptAction.Press), ("@set ", TranscriptAction.Set), ("@expect ", TranscriptAction.Expect) })
        {
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var text = line[prefix.Length..].Trim();
            if (text.Length == 0 || menuAction != TranscriptAction.Press && !text.Contains(' ', StringComparison.Ordinal))
                throw new FormatException($"line {number}: '{prefix.Trim()}' needs {(menuAction == TranscriptAction.Press ? "TEXT" : "NAME VALUE")}");
            return new(number, line, menuAction, null, text);
        }
        if (line.StartsWith("@shot ", StringComparison.Ordinal) && line["@shot ".Length..].Trim() is { Length: > 0 } shot)
            return new(number, line, TranscriptAction.Shot, null, shot);
        if (line.StartsWith("@key ", StringComparison.Ordinal))
        {
            var key = line["@key ".Length..].Trim();
            if (!Enum.TryParse<Halcyra.Engine.Key>(key, false, out _)) throw new FormatException($"line {number}: no key '{key}'");
            return new(number, line, TranscriptAction.Key, null, key);
        }
        if (line.StartsWith("@device ", StringComparison.Ordinal) && line["@device ".Length..].Trim() is { Length: > 0 } device)
            return new(number, line, TranscriptAction.Device, null, device);
        if (line.StartsWith("@language ", StringComparison.Ordinal))
            return new(number, line, TranscriptAction.Language, null, line["@language ".Length..].Trim());
        var bar = line.LastIndexOf('|');
        if (bar <= 0) throw new FormatException($"line {number}: expected 'NODE TITLE | ACTION', got '{line}'");
        var title = line[..bar].Trim();
        var command = line[(bar + 1)..].Trim();
        var space = command.IndexOf(' ', StringComparison.Ordinal);
        var verb = space < 0 ? command : command[..space];
        var argument = space < 0 ? null : command[(space + 1)..].Trim();
        TranscriptAction action = verb switch
        {
            "choose" when !string.IsNullOrEmpty(argument) => TranscriptAction.Choose,
            "wait" => TranscriptAction.Wait,
            "skip" => TranscriptAction.Skip,
            "pause" => TranscriptAction.Pause,
            "resume" => TranscriptAction.Resume,
            "pad" when !string.IsNullOrEmpty(argument) => TranscriptAction.Pad,
            "read" => TranscriptAction.Read,
            "download" => TranscriptAction.Download,
            "shot" when !string.IsNullOrEmpty(argument) => TranscriptAction.Shot,
            "debug" when argument is not null && (argument.StartsWith("chapter ", StringComparison.Ordinal) || argument.StartsWith("scene ", StringComparison.Ordinal))
                => TranscriptAction.DebugJump,
            _ => throw new FormatException($"line {number}: unknown action '{command}' (choose TEXT, wait, skip, pause, resume, pad MOVES, read, download, shot NAME, debug chapter|scene NAME)"),
        };
        if (action == TranscriptAction.Shot && argument!.LastIndexOf(" at ", StringComparison.Ordinal) is var at and > 0)
        {
            if (!double.TryParse(argument[(at + 4)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
                throw new FormatException($"line {number}: 'shot NAME at SECONDS' needs a time in seconds, got '{argument[(at + 4)..]}'");
            return new(number, line, action, title, argument[..at].Trim()) { At = seconds };
        }
        return new(number, line, action, title, argument);
    }
}
