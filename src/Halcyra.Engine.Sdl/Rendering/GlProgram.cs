/*
 * Build compiles both stages, links them and wraps the handle; the instance then finds uniforms by
 * name and caches the answers. The setters write to whichever program is current, so callers must
 * call UseProgram with Handle first. A uniform the program lacks is skipped silently, which lets
 * callers set a common group of values on different shaders.
 */
using Silk.NET.OpenGL;

namespace Halcyra.Engine.Sdl;

/// <summary>A linked GL program with its uniform locations looked up once.</summary>
internal sealed class GlProgram(GL gl, uint handle, string name) : IDisposable
{
    /// <summary>
    /// Missing uniforms are cached as -1 too, so the driver is asked once per name.
    /// </summary>
    private readonly Dictionary<string, int> m_Locations = new(StringComparer.Ordinal);

    public uint Handle { get; } = handle;
    public string Name { get; } = name;

    private readonly Dictionary<string, ColorParameter?> m_Colors = new(StringComparer.Ordinal);

    /// <summary>A material colour component ("name.r" ... "name.a") whose base name is a vec4 uniform here.</summary>
    public readonly record struct ColorParameter(int Location, int Component, string R, string G, string B, string A);

    /// <summary>The vec4 uniform a colour component belongs to, or null for a plain float parameter; resolved once
    /// per name, so drawing builds no strings.</summary>
    public ColorParameter? ColorUniform(string parameter)
    {
        // A hit may hold null, meaning the name is known not to be a colour component.
        if (m_Colors.TryGetValue(parameter, out var known)) return known;
        ColorParameter? found = null;
        // For "tint.g" the dot is at 4, the component is 1 and the base name "tint". Requiring dot
        // > 0 rules out ".r" and shorter names before any indexing.
        var dot = parameter.Length - 2;
        if (dot > 0 && parameter[dot] == '.' && "rgba".IndexOf(parameter[^1], StringComparison.Ordinal) is var component and >= 0)
        {
            var baseName = parameter[..dot];
            var loc = Location(baseName);
            if (loc >= 0) found = new ColorParameter(loc, component, baseName + ".r", baseName + ".g", baseName + ".b", baseName + ".a");
        }
        m_Colors[parameter] = found;
        return found;
    }

    public int Location(string uniform)
    {
        if (!m_Locations.TryGetValue(uniform, out var loc))
        {
            loc = gl.GetUniformLocation(Handle, uniform);
            m_Locations[uniform] = loc;
        }
        return loc;
    }

    public void Set(string uniform, float value)
    {
        var loc = Location(uniform);
        if (loc >= 0) gl.Uniform1(loc, value);
    }

    public void Set(string uniform, float x, float y)
    {
        var loc = Location(uniform);
        if (loc >= 0) gl.Uniform2(loc, x, y);
    }

    /// <summary>
    /// The value is a texture unit index, not a texture handle, and GL accepts only the integer
    /// call for samplers.
    /// </summary>
    public void SetSampler(string uniform, int unit)
    {
        var loc = Location(uniform);
        if (loc >= 0) gl.Uniform1(loc, unit);
    }

    /// <summary>Compiles and links; null with the driver's message when either stage fails.</summary>
    public static GlProgram? Build(GL gl, string name, string vertexSource, string fragmentSource, out string error)
    {
        var vs = Compile(gl, ShaderType.VertexShader, vertexSource, out error);
        if (vs == 0) return null;
        var fs = Compile(gl, ShaderType.FragmentShader, fragmentSource, out error);
        if (fs == 0)
        {
            // The vertex stage has already compiled, so it must be deleted here or it would leak.
            gl.DeleteShader(vs);
            return null;
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        // Takes effect only at the link that follows. Names absent from the shader are ignored,
        // and a layout(location) in the source wins, as in the lit mesh shader, where 1 is the
        // normal.
        gl.BindAttribLocation(program, 0, "a_Position");
        gl.BindAttribLocation(program, 1, "a_UV");
        gl.BindAttribLocation(program, 2, "a_Color");
        gl.LinkProgram(program);
        // The linked program keeps its own executable, so the shader objects can go whether or not
        // the link succeeded.
        gl.DetachShader(program, vs);
        gl.DetachShader(program, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            // The log must be read before the program is deleted.
            error = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            return null;
        }
        error = "";
        return new GlProgram(gl, program, name);
    }

    /// <summary>
    /// Returns 0 on failure, which GL never uses for a real shader, with the driver's log in error.
    /// </summary>
    private static uint Compile(GL gl, ShaderType type, string source, out string error)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok == 0)
        {
            error = gl.GetShaderInfoLog(shader);
            gl.DeleteShader(shader);
            return 0;
        }
        error = "";
        return shader;
    }

    public void Dispose() => gl.DeleteProgram(Handle);
}
