using System.Numerics;

namespace Halcyra.Engine.Text;

/// <summary>What a rendered picture depends on; compared by value without allocating.</summary>
internal readonly record struct RenderKey(string Text, TextStyle Style, Vector2 Size, float Scale);
