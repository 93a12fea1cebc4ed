namespace Halcyra.Video;

/// <summary>A film source's event: the source that raised it.</summary>
public delegate void VideoEvent(VideoSourceComponent source);
