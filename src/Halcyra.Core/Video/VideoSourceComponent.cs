using System.Globalization;
using System.Text;
using Halcyra.Engine;

namespace Halcyra.Video;

/// <summary>A film source: something that plays films onto a texture and reports ready, first frame, finish
/// and seek completion.</summary>
public abstract class VideoSourceComponent : Component
{
    [ThreadStatic] private static StringBuilder? t_DebugText;

    public event VideoEvent? OnReady;
    public event VideoEvent? OnFirstFrame;
    public event VideoEvent? OnFinish;
    public event VideoEvent? OnSeekComplete;

    /// <summary>The film being prepared cannot be played at all (unreadable, empty, an unknown codec); it stays queued
    /// until the source is stopped.</summary>
    public event VideoEvent? OnError;

    public abstract Texture? Texture { get; }
    public abstract string? Filename { get; }
    public abstract bool IsLoading { get; }
    public abstract bool IsReady { get; }
    public abstract bool IsPlaying { get; }
    public abstract bool IsPaused { get; }
    public abstract bool IsFinished { get; }
    public abstract bool IsLooping { get; }
    public abstract double CurrentTime { get; }
    public abstract double Duration { get; }
    public abstract float Volume { get; set; }

    public abstract bool Open(string filename, bool autoPlay, bool loop, VideoLocation? location = null);
    public abstract void Play();
    public abstract void Pause();
    public abstract void Resume();
    public abstract void Stop();
    public abstract void SeekTo(double timeInSeconds);
    public abstract void RefreshVolume();

    /// <summary>The part of <see cref="Texture"/> that holds the picture, in texture coordinates.</summary>
    public abstract Rect GetUVRect();

    public virtual string GetDebugInfo()
    {
        var sb = t_DebugText ??= new StringBuilder();
        sb.Clear();
        var c = CultureInfo.InvariantCulture;
        sb.Append("Filename: '").Append(Filename).Append('\'');
        sb.Append(c, $", Loading:{IsLoading}").Append(c, $", Ready:{IsReady}").Append(c, $", Playing:{IsPlaying}")
          .Append(c, $", Paused:{IsPaused}").Append(c, $", Looping:{IsLooping}").Append(c, $", Finished:{IsFinished}");
        sb.Append(c, $@", Time:{Span(CurrentTime):mm\:ss\:fff}").Append(c, $@" / {Span(Duration):mm\:ss\:fff}");
        return sb.ToString();
    }

    private static TimeSpan Span(double seconds)
        => double.IsFinite(seconds) ? TimeSpan.FromSeconds(Math.Clamp(seconds, -TimeSpan.MaxValue.TotalSeconds + 1, TimeSpan.MaxValue.TotalSeconds - 1)) : TimeSpan.Zero;

    public void InvokeOnReady() => OnReady?.Invoke(this);
    public void InvokeOnFirstFrame() => OnFirstFrame?.Invoke(this);
    public void InvokeOnFinish() => OnFinish?.Invoke(this);
    public void InvokeOnSeekComplete() => OnSeekComplete?.Invoke(this);
    public void InvokeOnError() => OnError?.Invoke(this);

    /// <summary>Shows the debug text as a label of the engine's debug text view.</summary>
    public void DrawDebugInfo() => Engine.DebugText.Label(GetDebugInfo());
}
