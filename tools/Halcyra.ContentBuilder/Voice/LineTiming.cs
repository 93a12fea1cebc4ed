namespace Halcyra.ContentBuilder.Voice;

/// <summary>When a line is spoken in its film, in seconds.</summary>
public sealed record LineTiming(int Index, string Speaker, double Start, double End, string VoiceFile);
