namespace Halcyra.Engine.Sdl;

/// <summary>Where a film picture becomes the window's pixels.</summary>
public enum FilmScaling
{
    /// <summary>On the film's worker when the OpenGL renderer draws in software (Mesa's llvmpipe or softpipe), where
    /// it costs the game well under half the CPU of the shader's path (bench/window-cpu/run, the game case prints
    /// both); in the shader on a GPU. <c>HALCYRA_FILM_SCALING=worker</c> (or <c>shader</c>) overrides either.</summary>
    Auto,

    /// <summary>The renderer uploads the decoded planes and converts them in a shader while drawing.</summary>
    Shader,

    /// <summary>The film's worker converts and scales each picture to the window's size (libswscale, with its SIMD
    /// paths) and the renderer draws it as it is: a software renderer would do both much more slowly.</summary>
    Worker,
}
