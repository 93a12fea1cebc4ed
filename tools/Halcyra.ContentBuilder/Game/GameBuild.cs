/*
 * Turns a game folder into the content under built/, redoing only what its stamps say has changed.
 * RunAsync drives it all: it compiles the story, finds which films the nodes play, copies the
 * framework's shared files, writes the game's own files over them, then makes films, subtitles and
 * packs in that order, since the packs are zipped from the other two. One stamp covers the whole
 * build and one more covers each film, so a changed text does not cause a new transcode. Faulty
 * sources throw; faults found by the closing content check give exit code 1.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Halcyra.ContentBuilder.Build;
using Halcyra.ContentBuilder.Output;
using Halcyra.ContentBuilder.Sources;
using Halcyra.Game;
using Halcyra.LOOM;
using Spectre.Console;

namespace Halcyra.ContentBuilder.Game;

/// <summary>Builds an author's game folder into playable content: the story compiled, each film probed and
/// transcoded only when it does not fit the player, subtitles and texts per language, chapter packs and their
/// manifest, and the story tool's check over the result.</summary>
public static class GameBuild
{
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise. Comments and trailing commas are
    /// let through because people write these files by hand.
    /// </summary>
    private static readonly JsonSerializerOptions s_AuthoredJson = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Files of the framework's own content every game shares (interface texts, sprites, sounds, settings);
    /// the fonts are left where they are: the text layer finds the framework's own when a game has none.</summary>
    private static readonly string[] s_SharedFolders = ["localization", "settings", "sounds", "sprites", "build/sprites", "build/directory"];

    /// <summary>
    /// Returns 0 when the build succeeds or is already up to date, and 1 when the content check
    /// fails. Bad or missing sources are thrown as exceptions instead.
    /// </summary>
    public static async Task<int> RunAsync(GameFolder game, ContentPaths framework, bool force, int jobs, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        // Dropping the cache removes the film stamps, so a forced build probes every film again
        // even when its output exists.
        if (force && Directory.Exists(game.Cache)) Directory.Delete(game.Cache, true);
        var inputs = Inputs(game);
        // Covers the tool's digest and each input's path, length and write time, without reading
        // the contents. Adding, removing, renaming or touching a file therefore changes it, and so
        // does a rebuilt tool.
        var overall = Hash(inputs.Select(f => f + "\n" + new FileInfo(f).Length + "\n" + File.GetLastWriteTimeUtc(f).Ticks).Prepend(ToolVersion()));
        var marker = Path.Combine(game.Built, "content.stamp");
        if (!force && File.Exists(marker) && File.ReadAllText(marker) == overall)
        {
            AnsiConsole.MarkupLine($"[green]Built game is up to date[/] ([grey]{Markup.Escape(game.Built)}[/]); use --force to rebuild.");
            return 0;
        }

        AnsiConsole.MarkupLine($"Building the game folder [grey]{Markup.Escape(game.Root)}[/] into [grey]built/[/].");
        var document = StoryStep.Compile(game.Story);
        var uses = FilmUses(document);
        // Checked before anything is written to built/, and reported all at once so the author can
        // add every missing film in one go. FilmsAsync relies on this check when it takes each
        // source as present.
        var missing = uses.Keys.Where(f => game.SourceFilm(f) is null).ToList();
        if (missing.Count > 0)
            throw new InvalidDataException("films the story plays are missing from films/: " + string.Join(", ", missing.Select(m => $"{m} (node {uses[m].Node.Id} in chapter {uses[m].Chapter})")) + "; put a film of that name (any extension) in films/");

        Directory.CreateDirectory(game.Built);
        // Must come before the game's own texts, catalogues and settings, which are written over
        // the shared files.
        CopyShared(framework, game);
        var title = Title(game, document);
        Json.WriteText(Path.Combine(game.Built, "content.json"), JsonSerializer.Serialize(new { name = title, note = "Built by the content builder from " + Path.GetFileName(game.Root) + "; rebuilt from the folder's sources." }) + "\n");
        Directory.CreateDirectory(Path.Combine(game.Built, "story"));
        AtomicWrite(Path.Combine(game.Built, "story", "Story.json"), DocumentFile.ToUtf8(document));
        var hotspots = Path.Combine(game.Built, "story", "Hotspots.json");
        // The game gets a hotspots file either way; without one from the author it is an empty
        // JSON object.
        if (File.Exists(game.HotspotsFile)) File.Copy(game.HotspotsFile, hotspots, true);
        else File.WriteAllText(hotspots, "{}\n");
        var achievements = ReadAchievements(game);
        WriteTexts(game, document, title, achievements);
        WriteCatalogues(game, title, achievements);
        CopySettings(game);

        // Films and subtitles have to be in place before WritePacks, which reads both from the
        // built folders.
        var encoded = await FilmsAsync(game, uses.Keys.ToList(), jobs, cancel).ConfigureAwait(false);
        var subtitles = WriteSubtitles(game, uses.Keys);
        var manifest = WritePacks(game, framework, document, uses);

        AnsiConsole.MarkupLine($"{uses.Count} films ({encoded} transcoded this run), {subtitles} subtitle files, {manifest.Packs.Count} packs; built in {clock.Elapsed.TotalSeconds:0.0} s.");
        if (!Halcyra.StoryTool.Check.CheckOutput.Passes(game.Built, Console.Out))
        {
            AnsiConsole.MarkupLine("[red]Game build failed:[/] the content check found faults (above).");
            return 1;
        }
        // Written last, so a run that throws or fails the check does not record its stamp as a
        // finished build.
        File.WriteAllText(marker, overall);
        return 0;
    }

    /// <summary>Every source file the build reads, in a fixed order (the up-to-date check).</summary>
    public static List<string> Inputs(GameFolder game)
    {
        var files = new List<string>();
        foreach (var dir in new[] { game.Story, game.Films, game.Subtitles, game.Texts, game.Settings })
            if (Directory.Exists(dir)) files.AddRange(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
        foreach (var file in new[] { game.HotspotsFile, game.GameFile, game.AchievementsFile })
            if (File.Exists(file)) files.Add(file);
        // The order in which the file system lists files is not guaranteed, and the stamp depends
        // on it; ordinal sorting also keeps it the same under every culture.
        return files.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Maps each film name to the first node that plays it. The chapter kept here decides which
    /// pack holds the film, and the node is named when the film is missing.
    /// </summary>
    private static Dictionary<string, StoryStep.FilmUse> FilmUses(Document document)
    {
        var uses = new Dictionary<string, StoryStep.FilmUse>(StringComparer.Ordinal);
        foreach (var chapter in document.Chapters.Values)
            foreach (var node in chapter.Nodes.Values.Where(n => n.Type == NodeType.Video && n.VideoFile.Length > 0))
            {
                // The name becomes part of file paths and of a search pattern, so separators, dots
                // and wildcards are refused here, before any path is made from it.
                if (!IsSafeName(node.VideoFile)) throw new InvalidDataException($"node {node.Id}: the film name '{node.VideoFile}' may hold only letters, digits, '_' and '-'");
                // The first use wins: a film played in chapters 1 and 3 belongs to chapter 1 and
                // is packed once.
                uses.TryAdd(node.VideoFile, new StoryStep.FilmUse(node, chapter.Id));
            }
        return uses;
    }

    /// <summary>
    /// Takes 1 to 64 ASCII characters: "intro_01" passes, "intro 01" and "intro.01" do not.
    /// </summary>
    private static bool IsSafeName(string name) => name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Brings every film into built/, at most jobs at a time, and returns how many were transcoded;
    /// films copied or already up to date are not counted.
    /// </summary>
    private static async Task<int> FilmsAsync(GameFolder game, List<string> films, int jobs, CancellationToken cancel)
    {
        Directory.CreateDirectory(game.BuiltFilms);
        var stamps = Path.Combine(game.Cache, "films");
        Directory.CreateDirectory(stamps);
        var encoded = 0;
        await AnsiConsole.Progress().AutoClear(false).HideCompleted(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .StartAsync(async progress =>
            {
                // All bars are added before any work starts, so films still waiting for a slot are
                // shown too.
                var tasks = films.ToDictionary(f => f, f => progress.AddTask(Markup.Escape(f), autoStart: false, maxValue: 1));
                // A job count of 0 or less still gives one slot; a semaphore with none would leave
                // every film waiting.
                using var gate = new SemaphoreSlim(Math.Max(1, jobs));
                await Task.WhenAll(films.Select(async film =>
                {
                    // Taken outside the try, so a cancelled wait does not release a slot it never
                    // got.
                    await gate.WaitAsync(cancel).ConfigureAwait(false);
                    try
                    {
                        var task = tasks[film];
                        task.StartTask();
                        var source = game.SourceFilm(film)!;
                        var output = game.BuiltFilm(film);
                        // The same source file (path, size, time) made by the same tool needs neither probe nor transcode.
                        var stampFile = Path.Combine(stamps, film + ".stamp");
                        var stamp = Hash([ToolVersion(), source, new FileInfo(source).Length.ToString(System.Globalization.CultureInfo.InvariantCulture), File.GetLastWriteTimeUtc(source).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                        // The output must exist as well: deleting a built film is enough to have
                        // it made again, even with a matching stamp.
                        if (File.Exists(output) && File.Exists(stampFile) && File.ReadAllText(stampFile) == stamp)
                        {
                            task.Description = Markup.Escape(film) + " [grey](up to date)[/]";
                            task.Value = 1;
                            task.StopTask();
                            return;
                        }
                        var facts = await FilmFacts.ProbeAsync(source, cancel).ConfigureAwait(false);
                        var misfits = facts.Misfits();
                        if (misfits.Count == 0)
                        {
                            File.Copy(source, output, true);
                            task.Description = Markup.Escape(film) + " [grey](fits, copied)[/]";
                            // Written only after the copy is done, so an interrupted copy is not
                            // taken for a finished film.
                            File.WriteAllText(stampFile, stamp);
                        }
                        else
                        {
                            task.Description = Markup.Escape(film) + " [yellow](" + Markup.Escape(string.Join("; ", misfits)) + ")[/]";
                            // ffmpeg writes beside the target and the file is moved into place
                            // only on success, so a failed transcode does not leave half a film
                            // under the final name. The name still ends in .mp4 because ffmpeg
                            // picks the container from the extension.
                            var temp = output + ".part.mp4";
                            await FilmTranscoder.RunAsync(FilmTranscoder.Arguments(source, facts, temp), facts.Duration, v => task.Value = v, cancel).ConfigureAwait(false);
                            File.Move(temp, output, true);
                            File.WriteAllText(stampFile, stamp);
                            // Several films can finish at the same moment on different threads, so
                            // a plain increment could lose a count.
                            Interlocked.Increment(ref encoded);
                        }
                        task.Value = 1;
                        task.StopTask();
                    }
                    finally
                    {
                        // Also runs on the early return for an up-to-date film and when a film
                        // fails, so the slot comes back in each case.
                        gate.Release();
                    }
                })).ConfigureAwait(false);
            }).ConfigureAwait(false);
        return encoded;
    }

    // One SRT per film and language; a language the author left out shows the English subtitles.
    private static int WriteSubtitles(GameFolder game, IEnumerable<string> films)
    {
        var count = 0;
        foreach (var language in Translations.Languages)
        {
            var folder = Path.Combine(game.BuiltSubtitles, language);
            Directory.CreateDirectory(folder);
            foreach (var film in films)
            {
                // Looks in the language's own folder first, then in "en". When neither has the
                // film an empty file is written, so WritePacks finds a subtitle file for each
                // language and film.
                var source = new[] { language, "en" }.Select(l => Path.Combine(game.Subtitles, l, film + ".srt")).FirstOrDefault(File.Exists);
                var target = Path.Combine(folder, film + ".srt");
                if (source is null) File.WriteAllText(target, "");
                else File.Copy(source, target, true);
                count++;
            }
        }
        return count;
    }

    // The game's texts: its title, chapter titles and choices from the script (English), translations from texts/LANG.json.
    private static void WriteTexts(GameFolder game, Document document, string title, List<AchievementSource> achievements)
    {
        var more = new List<GameTexts.Entry>();
        for (var i = 0; i < achievements.Count; i++)
        {
            // The key is made from the achievement's place in the list, so the texts and the
            // catalogue must be written from the same list in the same order.
            more.Add(Entry(StoryStep.AchievementKey(i, "Name"), "Achievement name", Filled(achievements[i].name)));
            more.Add(Entry(StoryStep.AchievementKey(i, "Desc"), "Achievement description", Filled(achievements[i].desc)));
        }
        var db = new LocalizationWriter();
        // Values are matched to languages by position, so the order en, fr, de, ar, ja has to
        // agree with GameTexts.Languages, from which Entry fills them.
        foreach (var e in GameTexts.Compose(game.Texts, document, title, more))
            db.Add(e.Key, e.Context, new Translations { en = e.Values[0], fr = e.Values[1], de = e.Values[2], ar = e.Values[3], ja = e.Values[4] });
        db.Write(Path.Combine(game.Built, "localization", "Story.json"));
    }

    /// <summary>
    /// Lays the translations out in the order of GameTexts.Languages, the order in which WriteTexts
    /// takes them apart again.
    /// </summary>
    private static GameTexts.Entry Entry(string key, string context, Translations t) => new(key, context, GameTexts.Languages.Select(l => t[l]).ToList());

    // A text the author gave in English only is English in every language.
    private static Translations Filled(Translations t) => new()
    {
        en = t.en,
        fr = string.IsNullOrWhiteSpace(t.fr) ? t.en : t.fr,
        de = string.IsNullOrWhiteSpace(t.de) ? t.en : t.de,
        ar = string.IsNullOrWhiteSpace(t.ar) ? t.en : t.ar,
        ja = string.IsNullOrWhiteSpace(t.ja) ? t.en : t.ja,
    };

    /// <summary>
    /// Reads and checks the author's achievements. A missing file, or one holding just null, means
    /// the game has none.
    /// </summary>
    private static List<AchievementSource> ReadAchievements(GameFolder game)
    {
        if (!File.Exists(game.AchievementsFile)) return [];
        List<AchievementSource>? list;
        try
        {
            list = JsonSerializer.Deserialize<List<AchievementSource>>(File.ReadAllText(game.AchievementsFile), s_AuthoredJson);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{game.AchievementsFile}: not valid JSON: {e.Message}", e);
        }
        list ??= [];
        // The English name is required because it serves as the id and as the text for languages
        // left blank. The message counts from 1, so the first entry is achievement 1.
        for (var i = 0; i < list.Count; i++)
            if (string.IsNullOrWhiteSpace(list[i].name.en)) throw new InvalidDataException($"{game.AchievementsFile}: achievement {i + 1} has no English name (\"name\": {{ \"en\": ... }})");
        // Names are compared exactly, so "Hero" and "hero" count as two different achievements.
        var twice = list.GroupBy(a => a.name.en).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) throw new InvalidDataException($"{game.AchievementsFile}: two achievements are named '{twice.Key}'; the name is the achievement's id");
        return list;
    }

    /// <summary>
    /// Lays the author's settings over the framework's files of the same name. It creates no folder
    /// itself and relies on CopyShared having made built/settings; only .json files directly in the
    /// author's folder are taken.
    /// </summary>
    private static void CopySettings(GameFolder game)
    {
        if (!Directory.Exists(game.Settings)) return;
        foreach (var file in Directory.GetFiles(game.Settings, "*.json"))
            File.Copy(file, Path.Combine(game.Built, "settings", Path.GetFileName(file)), true);
    }

    private static void WriteCatalogues(GameFolder game, string title, List<AchievementSource> achievements)
    {
        Directory.CreateDirectory(Path.Combine(game.Built, "achievements"));
        var icons = Path.Combine(game.BuiltStreaming, "achievements");
        // Emptied on each build, so icons of achievements the author has removed do not stay
        // behind.
        if (Directory.Exists(icons)) Directory.Delete(icons, true);
        Directory.CreateDirectory(icons);
        // Keeps only the folder name's ASCII letters and digits: "My Game-2" gives
        // "mygame2_achievement_".
        var prefix = new string(Path.GetFileName(game.Root).ToLowerInvariant().Where(char.IsAsciiLetterOrDigit).ToArray()) + "_achievement_";
        // The callback makes icon paths relative to built/ with forward slashes, so the catalogue
        // reads the same whichever system built it.
        CatalogStep.WriteAchievements(achievements, title, prefix, icons, f => Path.GetRelativePath(game.Built, f).Replace('\\', '/'),
            Path.Combine(game.Built, "achievements", "AchievementDatabase.json"), Path.Combine(game.Built, "achievements", "AchievementTable.json"));
        Directory.CreateDirectory(Path.Combine(game.Built, "directory"));
        // Both files are written with empty lists: a game folder has no source for directory pages
        // or a story board.
        Json.Write(Path.Combine(game.Built, "directory", "Directory.json"), new DirectoryFile());
        Json.Write(Path.Combine(game.Built, "directory", "StoryBoard.json"), new StoryBoardFile());
    }

    /// <summary>
    /// Zips the built films and subtitles into packs and writes the manifest that describes them.
    /// FilmsAsync and WriteSubtitles must have run, since the entries point at their output and the
    /// films folder is expected to exist.
    /// </summary>
    private static PackManifestFile WritePacks(GameFolder game, ContentPaths framework, Document document, Dictionary<string, StoryStep.FilmUse> uses)
    {
        Directory.CreateDirectory(game.BuiltPacks);
        // Splash and menu come from the framework rather than the author, and go into the
        // install-time pack ahead of the first chapter's films.
        foreach (var film in new[] { FilmStep.Splash, FilmStep.Menu }) File.Copy(framework.Film(film), game.BuiltFilm(film), true);
        var packs = new Dictionary<string, List<(string Name, string Source)>>
        {
            [PackStep.InstallTime] = [(FilmStep.Splash + ".mp4", game.BuiltFilm(FilmStep.Splash)), (FilmStep.Menu + ".mp4", game.BuiltFilm(FilmStep.Menu))],
        };
        var manifest = new PackManifestFile { InstallTimePack = PackStep.InstallTime, AlwaysIncludedFiles = [FilmStep.Splash, FilmStep.Menu] };
        var index = 0;
        foreach (var chapter in document)
        {
            index++;
            // The first chapter shares the install-time pack; the second gets "Chapter2", the
            // third "Chapter3". The number is the chapter's position in the document, not its id.
            var pack = index == 1 ? PackStep.InstallTime : "Chapter" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!packs.TryGetValue(pack, out var list)) packs[pack] = list = [];
            // A chapter lists only films first used in it, so one already shown in an earlier
            // chapter is found in that chapter's pack.
            var films = uses.Where(u => u.Value.Chapter == chapter.Id).Select(u => u.Key).ToList();
            list.AddRange(films.Select(f => (f + ".mp4", game.BuiltFilm(f))));
            manifest.Chapters.Add(new PackChapterFile { Title = chapter.Info.Title, ChapterId = chapter.Id, AndroidAssetPack = pack, Files = films });
        }
        // One pack holds the subtitles of all languages, under entry names such as "fr/intro.srt".
        packs[PackStep.SubtitlesPack] = Translations.Languages.SelectMany(l => uses.Keys.Select(f => ($"{l}/{f}.srt", Path.Combine(game.BuiltSubtitles, l, f + ".srt")))).ToList();
        foreach (var (name, entries) in packs)
        {
            var file = Path.Combine(game.BuiltPacks, name + ".zip");
            StoredZip.Write(file, entries);
            // Size and digest are taken from the finished zip, so this has to follow the write.
            manifest.Packs.Add(new PackFile { Name = name, File = "build/packs/" + name + ".zip", Size = new FileInfo(file).Length, Sha256 = PackDigest.Sha256(file), Assets = entries.Select(e => e.Name).ToList() });
        }
        Json.Write(Path.Combine(game.BuiltPacks, "Packs.json"), manifest);
        return manifest;
    }

    private static void CopyShared(ContentPaths framework, GameFolder game)
    {
        // The splash film serves as the sign that the framework's content has been built; without
        // it the copy stops before touching the game.
        if (!File.Exists(framework.Film(FilmStep.Splash)))
            throw new DirectoryNotFoundException($"the framework's built content is missing ({framework.Relative(framework.Film(FilmStep.Splash))}); run scripts/setup first");
        foreach (var relative in s_SharedFolders)
        {
            var from = Path.Combine(framework.Content, relative);
            if (!Directory.Exists(from)) continue;
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(framework.Content, file);
                // The demo's own texts are not the game's.
                if (rel == Path.Combine("localization", "Story.json")) continue;
                var target = Path.Combine(game.Built, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // Copies when the target is missing, differs in length or is older. The length
                // test also brings back a shared file that a game's setting of another size had
                // replaced; CopySettings then lays the author's current one over it.
                if (!File.Exists(target) || new FileInfo(target).Length != new FileInfo(file).Length || File.GetLastWriteTimeUtc(target) < File.GetLastWriteTimeUtc(file))
                    File.Copy(file, target, true);
            }
        }
    }

    private static string Title(GameFolder game, Document document) => GameTexts.Title(game.Root, document);

    private static void AtomicWrite(string path, byte[] bytes) => Halcyra.Engine.AtomicFile.Write(path, bytes);

    /// <summary>
    /// Digests the builder's assembly and the one that declares Document, so a change in either
    /// makes every stamp out of date.
    /// </summary>
    private static string ToolVersion()
    {
        var files = new[] { typeof(GameBuild).Assembly.Location, typeof(Document).Assembly.Location };
        return Hash(files.Select(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));
    }

    private static string Hash(IEnumerable<string> parts)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The zero byte after each part keeps the boundaries apart: without it "ab", "c" and "a",
        // "bc" would give the same hash.
        foreach (var p in parts) { hash.AppendData(Encoding.UTF8.GetBytes(p)); hash.AppendData([0]); }
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
