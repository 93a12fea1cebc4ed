using Silk.NET.OpenGL;

namespace Halcyra.Engine.Sdl;

/// <summary>The renderer's programs: the sprite program, the film-plane program, and one program per
/// material shader, each compiled once with the standard vertex stage.</summary>
internal sealed class GlShaders(GL gl) : IDisposable
{
    /// <summary>Positions in target pixels, y down; render targets store their top row first, so no flip; the
    /// window's rows run upward, so drawing straight into it sets u_FlipY.</summary>
    public const string VERTEX = """
        #version 330 core
        layout(location = 0) in vec2 a_Position;
        layout(location = 1) in vec2 a_UV;
        layout(location = 2) in vec4 a_Color;
        layout(location = 3) in vec4 a_UV1;
        uniform vec2 u_ViewSize;
        uniform float u_FlipY;
        out vec2 v_UV;
        out vec4 v_Color;
        out vec4 v_UV1;
        void main() {
            v_UV = a_UV;
            v_Color = a_Color;
            v_UV1 = a_UV1;
            vec2 p = a_Position / u_ViewSize * 2.0 - 1.0;
            gl_Position = vec4(p.x, u_FlipY > 0.5 ? -p.y : p.y, 0.0, 1.0);
        }
        """;

    /// <summary>Texture coordinates that mark a flat-coloured quad: it joins the batch of whatever texture is bound
    /// instead of starting one of its own with the white texture (the sprite and film-plane programs honour it).</summary>
    public const float FLAT_UV = -2;

    /// <summary>BT.709 planes to RGB; limited (TV) range unless u_FullRange is set.</summary>
    public const string YUV_FRAGMENT = """
        #version 330 core
        in vec2 v_UV;
        in vec4 v_Color;
        uniform sampler2D u_TextureY;
        uniform sampler2D u_TextureU;
        uniform sampler2D u_TextureV;
        uniform float u_FullRange;
        out vec4 o_Color;
        void main() {
            if (v_UV.x < -1.0) {
                o_Color = vec4(v_Color.rgb * v_Color.a, v_Color.a);
                return;
            }
            float y = texture(u_TextureY, v_UV).r;
            float u = texture(u_TextureU, v_UV).r - 128.0 / 255.0;
            float v = texture(u_TextureV, v_UV).r - 128.0 / 255.0;
            if (u_FullRange < 0.5) {
                y = (y - 16.0 / 255.0) * (255.0 / 219.0);
                u *= 255.0 / 224.0;
                v *= 255.0 / 224.0;
            }
            vec3 rgb = vec3(y + 1.5748 * v, y - 0.187324 * u - 0.468124 * v, y + 1.8556 * u);
            o_Color = vec4(clamp(rgb, 0.0, 1.0) * v_Color.rgb * v_Color.a, v_Color.a);
        }
        """;

    private readonly Dictionary<Shader, GlProgram?> m_Materials = new();
    private GlProgram? m_Sprite;
    private GlProgram? m_Yuv;

    public GlProgram Sprite => m_Sprite ??= Required(Shader.Sprite.Name, Shader.Sprite.FragmentSource);
    public GlProgram Yuv => m_Yuv ??= Required("Yuv", YUV_FRAGMENT);

    /// <summary>The material shaders' programs built so far (those that compiled).</summary>
    public IEnumerable<GlProgram> Materials
    {
        get
        {
            foreach (var program in m_Materials.Values)
                if (program is not null) yield return program;
        }
    }

    /// <summary>The material shader's program; null (logged once) when it does not compile.</summary>
    public GlProgram? For(Shader shader)
    {
        if (shader == Shader.Sprite) return Sprite;
        if (m_Materials.TryGetValue(shader, out var program)) return program;
        program = GlProgram.Build(gl, shader.Name, VERTEX, shader.FragmentSource, out var error);
        if (program is null) Debug.LogError($"Shader {shader.Name} does not compile: {error.Trim()}");
        m_Materials[shader] = program;
        return program;
    }

    private GlProgram Required(string name, string fragment)
        => GlProgram.Build(gl, name, VERTEX, fragment, out var error)
           ?? throw new InvalidOperationException($"Built-in shader {name} does not compile: {error}");

    public void Dispose()
    {
        m_Sprite?.Dispose();
        m_Yuv?.Dispose();
        foreach (var p in m_Materials.Values) p?.Dispose();
        m_Materials.Clear();
    }
}
