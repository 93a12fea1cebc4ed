namespace Halcyra.Engine.Text;

/// <summary>How a stretch of characters looks after the markup is applied. Size is in interface units.</summary>
public readonly record struct SpanStyle(bool Bold, bool Italic, bool Underline, bool Strikethrough, Color Color, float Size);
