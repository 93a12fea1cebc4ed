using System.Collections.Concurrent;
using Halcyra.ContentBuilder.Art;
using Halcyra.ContentBuilder.Film;
using Halcyra.ContentBuilder.Output;
using Halcyra.ContentBuilder.Sources;
using Halcyra.ContentBuilder.Voice;

namespace Halcyra.ContentBuilder.Build;

/// <summary>A speaker's place in a film: the top of their head, 0..1 of the picture from its top-left corner.</summary>
public sealed record SpeakerPlace(string Speaker, double X, double Y);

/// <summary>Speaks every line, lays out each film, draws and mixes it, encodes it and writes its subtitles.</summary>
public sealed class FilmStep(DemoSources sources, ContentPaths paths, IReadOnlyDictionary<string, StoryStep.FilmUse> uses, int jobs)
{
    public const string Splash = "Halcyra_Splash";
    public const string Menu = "MainMenu";

    /// <summary>Timings of every film, the story's and the two title films.</summary>
    public ConcurrentDictionary<string, FilmTiming> Timings { get; } = new();

    public int Encoded { get; private set; }

    /// <summary>Lines spoken this run (the others came from the voice cache).</summary>
    public int Spoken { get; private set; }

    /// <summary>Films of the script (the title films are not spoken).</summary>
    public int ScriptedCount => sources.Films.Count();

    /// <summary>Speaks all lines (cached) and plans every film's timing.</summary>
    public async Task VoiceAsync(BuildPhases.Phase phase, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(phase);
        var voices = new VoiceRenderer(Path.Combine(paths.Work, "voice"));
        var films = sources.Films.ToList();
        await Parallel.ForEachAsync(films, new ParallelOptions { MaxDegreeOfParallelism = jobs, CancellationToken = cancel }, async (film, ct) =>
        {
            var lines = new List<(string, string, double)>();
            foreach (var line in film.lines)
            {
                var wav = await voices.RenderAsync(sources.GetCharacter(line.speaker), line.en, ct).ConfigureAwait(false);
                lines.Add((line.speaker, wav, VoiceRenderer.Duration(wav)));
            }
            // The credits' roll is the game's, drawn over this film: it needs time to be read.
            Timings[film.name] = FilmTiming.Plan(film.name, uses[film.name].Node, lines, film.scene.place == "credits" ? FilmTiming.CreditsLength : 0);
            phase.Advance();
        }).ConfigureAwait(false);
        Spoken = voices.Spoken;
        Timings[Splash] = new FilmTiming { Film = Splash, Length = 4, Loop = false, Lines = [] };
        Timings[Menu] = new FilmTiming { Film = Menu, Length = 12, Loop = true, Lines = [] };
    }

    /// <summary>The title films are described here; the story's films come from the script.</summary>
    public IEnumerable<FilmScript> AllFilms()
    {
        yield return new FilmScript { name = Splash, scene = new SceneDescription { place = "splash", time = "night" } };
        yield return new FilmScript { name = Menu, scene = new SceneDescription { place = "menu", time = "night" } };
        foreach (var film in sources.Films) yield return film;
    }

    /// <summary>Draws, mixes and encodes the films whose inputs changed, as many at a time as the machine's free
    /// memory and idle cores allow (at most the --jobs asked for): the longest first, so that no long film starts last
    /// and keeps the other cores waiting. A film whose encoder fails is encoded again alone; one that fails then too
    /// is named, left out (no film is moved into place unless its encoder ended well) and fails the build.</summary>
    public async Task EncodeAsync(BuildPhases.Phase phase, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(phase);
        var films = AllFilms().OrderByDescending(f => Timings[f.name].Length).ThenBy(f => f.name, StringComparer.Ordinal).ToList();
        Directory.CreateDirectory(paths.Films);
        var jobs = films.Select(f => new EncodeJob(f.name, Timings[f.name].Length, (watch, ct) => EncodeOneAsync(f, watch, ct))).ToList();
        var queue = new EncodeQueue(Budget, phase.Note);
        var failed = await queue.RunAsync(jobs, (_, made) => phase.Advance(made), cancel).ConfigureAwait(false);
        MostAtOnce = queue.MostAtOnce;
        if (failed.Count > 0)
            throw new InvalidOperationException($"{failed.Count} film(s) could not be encoded, even alone: "
                + string.Join("; ", failed.Select(f => $"{f.Film} ({f.Reason})")));
    }

    /// <summary>Decides how many films are encoded at once.</summary>
    public EncodeBudget Budget { get; } = new(new MachineGauge(), jobs);

    /// <summary>The most films that were encoded at once.</summary>
    public int MostAtOnce { get; private set; }

    // Draws and mixes one film and encodes it when its inputs changed; what was made, or null when it was current.
    private async Task<string?> EncodeOneAsync(FilmScript film, ProcessWatch watch, CancellationToken ct)
    {
        var timing = Timings[film.name];
        var work = Path.Combine(paths.Work, "films", film.name);
        var picture = SceneArtist.Compose(film, sources, work, timing.Length, timing.Lines, timing.Loop);
        if (picture.Figures.Count > 0) Figures[film.name] = picture.Figures;
        var sound = Path.Combine(work, "sound.wav");
        Soundtrack.Write(sound, timing, film.scene.place, film.scene.time, film.scene.cast);
        var output = paths.Film(film.name);
        var temp = Path.Combine(work, "film.mp4");
        var args = FilmEncoder.Arguments(picture, sound, timing.Length, temp);
        var inputs = Directory.GetFiles(work, "*.png").Concat(Directory.GetFiles(work, "*.txt")).Order(StringComparer.Ordinal).Append(sound);
        var stamp = Stamp.Of(args, inputs);
        string? made = null;
        try
        {
            if (!Stamp.IsCurrent(output, stamp))
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                // A film half written by an encoder that was killed stays in the work folder, never in the build.
                File.Delete(temp);
                await Tools.RunAsync("ffmpeg", FilmEncoder.WithFewThreads(args), watch, ct).ConfigureAwait(false);
                File.Move(temp, output, true);
                Stamp.Save(output, stamp);
                lock (this) Encoded++;
                made = $"encoded {film.name}, {timing.Length:0} s of film in {clock.Elapsed.TotalSeconds:0.0} s, {watch.PeakBytes >> 20} MB at most";
            }
        }
        finally
        {
            // The mixed sound is only an encoder input (and large); the stamp already holds its hash.
            File.Delete(sound);
        }
        return made;
    }

    /// <summary>Where the cast stands in each film that shows any of them, as composed this run.</summary>
    public ConcurrentDictionary<string, List<FigureSpot>> Figures { get; } = new();

    /// <summary>The speakers' places by film ("story/Speakers.json"), for the game to set their names by them.</summary>
    public void WriteSpeakers() => Json.Write(paths.SpeakersFile, SpeakerPlaces(Figures));

    /// <summary>The speakers file's text for these figures, as <see cref="WriteSpeakers"/> writes it.</summary>
    public static string SpeakersText(IReadOnlyDictionary<string, List<FigureSpot>> figures) => Json.Text(SpeakerPlaces(figures));

    /// <summary>Film name to the figures in it, each at the middle of its head's top in 0..1 of the picture, in
    /// film-name order and the cast's order.</summary>
    public static SortedDictionary<string, List<SpeakerPlace>> SpeakerPlaces(IReadOnlyDictionary<string, List<FigureSpot>> figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        var places = new SortedDictionary<string, List<SpeakerPlace>>(StringComparer.Ordinal);
        foreach (var (film, spots) in figures)
            places[film] = spots.Select(s => new SpeakerPlace(s.Speaker, Math.Round(s.X / ArtKit.Width, 4), Math.Round(s.HeadTop / ArtKit.Height, 4))).ToList();
        return places;
    }

    /// <summary>One SRT file per story film and language, timed by the voice.</summary>
    public void WriteSubtitles(BuildPhases.Phase phase)
    {
        ArgumentNullException.ThrowIfNull(phase);
        foreach (var film in sources.Films)
        {
            foreach (var language in Translations.Languages)
            {
                var sounds = Soundtrack.CaptionedSounds(film.scene.place, film.scene.time)
                    .Where(sources.SoundCaptions.ContainsKey).Select(k => sources.SoundCaptions[k][language]).ToList();
                Json.WriteText(Path.Combine(paths.Subtitles, language, film.name + ".srt"),
                    SrtWriter.Write(film, Timings[film.name], language, id => SpeakerName(id, language), sounds));
            }
            phase.Advance();
        }
    }

    private string SpeakerName(string id, string language)
    {
        var character = sources.Cast.characters.FirstOrDefault(c => c.id == id);
        var name = character?.name[language];
        return string.IsNullOrEmpty(name) ? id : name;
    }

    /// <summary>Story-board pictures made this run.</summary>
    public int FramesMade { get; private set; }

    /// <summary>Story-board pictures: a frame from the middle of each story film.</summary>
    public async Task FramesAsync(BuildPhases.Phase phase, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(phase);
        Directory.CreateDirectory(paths.StoryBoard);
        await Parallel.ForEachAsync(sources.Films, new ParallelOptions { MaxDegreeOfParallelism = jobs, CancellationToken = cancel }, async (film, ct) =>
        {
            var png = Path.Combine(paths.StoryBoard, film.name + ".png");
            var source = paths.Film(film.name);
            var stamp = Stamp.Of([film.name], [source]);
            if (Stamp.IsCurrent(png, stamp)) { phase.Advance(); return; }
            var time = Timings[film.name].Lines.Count > 0 ? Timings[film.name].Lines[^1].Start + 0.5 : Timings[film.name].Length / 2;
            await Tools.RunAsync("ffmpeg", FilmEncoder.FrameArguments(source, time, png, 384), cancel: ct).ConfigureAwait(false);
            Stamp.Save(png, stamp);
            lock (this) FramesMade++;
            phase.Advance();
        }).ConfigureAwait(false);
    }
}
