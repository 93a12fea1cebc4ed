namespace Halcyra.Engine.Sdl;

/// <summary>Where a film picture becomes the window's pixels.</summary>
public enum FilmScaling
{
    /// <summary>In the shader, unless <c>HALCYRA_FILM_SCALING=worker</c> (or <c>shader</c>) says otherwise. On
    /// Mesa's software renderer the worker's path measured no cheaper for the game (bench/window-cpu/run, the
    /// game case prints both), so it is not chosen by itself.</summary>
    Auto,

    /// <summary>The renderer uploads the decoded planes and converts them in a shader while drawing.</summary>
    Shader,

    /// <summary>The film's worker converts and scales each picture to the window's size (libswscale, with its SIMD
    /// paths) and the renderer draws it as it is: a software renderer would do both much more slowly.</summary>
    Worker,
}
