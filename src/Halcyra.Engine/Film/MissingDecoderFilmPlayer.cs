namespace Halcyra.Engine.Film;

/// <summary>The player of an engine whose host registered no decoder: it accepts an open and then reports
/// <see cref="FilmErrorCode.DecoderMissing"/>, so owners take their usual path for a film that cannot play.</summary>
public sealed class MissingDecoderFilmPlayer : FilmPlayerBase
{
    /// <summary>The reason given with the error.</summary>
    public const string REASON = "no film decoder is registered with this engine";

    private string? m_Path;

    public override YuvTexture? Frame => null;
    public override double CurrentTime => 0;
    public override double Duration => 0;
    public override int VideoWidth => 0;
    public override int VideoHeight => 0;
    public override bool IsPlaying => false;
    public override bool IsPaused => false;
    public override string? MediaPath => m_Path;

    public override bool OpenMedia(string path, long offset = 0, long size = 0, bool autoPlay = false)
    {
        BeginOpening();
        m_Path = path;
        Emit(new FilmEvent(FilmEventKind.Error, FilmErrorCode.DecoderMissing, REASON));
        return true;
    }

    public override void Play() { }
    public override void Pause() { }

    public override void Stop()
    {
        BeginOpening();
        m_Path = null;
    }

    public override void Seek(double seconds) { }
}
