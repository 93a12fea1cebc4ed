/*
 * Draw is the entry point: it deletes GL objects queued since the last call, builds the shader on
 * first use, binds and clears the pass's target, then uploads and draws its meshes in turn. The
 * release handlers make no GL calls and only queue items, so deletion waits for the next Draw or
 * for Dispose. GPU buffers hang on the mesh's BackendData and are also listed here, so that
 * Dispose can find them. Draw needs the GL context current and leaves its own framebuffer,
 * viewport and program bound, which GlRenderer replaces afterwards.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Silk.NET.OpenGL;

namespace Halcyra.Engine.Sdl;

/// <summary>Draws 3D views (<see cref="MeshPass"/>) into their render targets: a 16-bit depth buffer attached to
/// the target's framebuffer, meshes uploaded once into vertex arrays, and one lit program (base colour times an
/// optional texture, one directional light plus ambient, both faces lit).</summary>
internal sealed unsafe class GlMeshRenderer : IDisposable
{
    /// <summary>
    /// The layout locations must match the attribute pointers set in Buffers. The normal takes w =
    /// 0 and only xyz of the product, so translation never reaches it.
    /// </summary>
    private const string VERTEX = """
        #version 330 core
        layout(location = 0) in vec3 a_Position;
        layout(location = 1) in vec3 a_Normal;
        layout(location = 2) in vec2 a_TexCoord;
        uniform mat4 u_World;
        uniform mat4 u_NormalWorld;
        uniform mat4 u_ViewProjection;
        out vec3 v_WorldPosition;
        out vec3 v_Normal;
        out vec2 v_TexCoord;
        void main() {
            vec4 world = u_World * vec4(a_Position, 1.0);
            v_WorldPosition = world.xyz;
            v_Normal = (u_NormalWorld * vec4(a_Normal, 0.0)).xyz;
            v_TexCoord = a_TexCoord;
            gl_Position = u_ViewProjection * world;
        }
        """;

    /// <summary>
    /// Lighting works on straight colour, so a premultiplied texel is divided by its alpha first:
    /// (0.25, 0, 0, 0.5) becomes red 0.5. The result is multiplied by alpha again at the end, as
    /// premultiplied blending expects. Turning the normal towards the camera is what lights both
    /// faces.
    /// </summary>
    private const string FRAGMENT = """
        #version 330 core
        in vec3 v_WorldPosition;
        in vec3 v_Normal;
        in vec2 v_TexCoord;
        uniform vec4 u_BaseColor;
        uniform float u_HasTexture;
        uniform float u_Premultiplied;
        uniform sampler2D u_Texture;
        uniform vec3 u_LightDirection;
        uniform vec3 u_LightColor;
        uniform vec3 u_Ambient;
        uniform vec3 u_CameraPosition;
        out vec4 o_Color;
        void main() {
            vec4 base = u_BaseColor;
            if (u_HasTexture > 0.5) {
                vec4 t = texture(u_Texture, v_TexCoord);
                if (u_Premultiplied > 0.5 && t.a > 0.0) t.rgb /= t.a;
                base *= t;
            }
            vec3 n = normalize(v_Normal);
            vec3 toCamera = normalize(u_CameraPosition - v_WorldPosition);
            if (dot(n, toCamera) < 0.0) n = -n;
            vec3 toLight = -normalize(u_LightDirection);
            float diffuse = max(dot(n, toLight), 0.0);
            float specular = pow(max(dot(n, normalize(toLight + toCamera)), 0.0), 32.0) * 0.25;
            vec3 rgb = base.rgb * (u_Ambient + u_LightColor * diffuse) + u_LightColor * specular;
            o_Color = vec4(clamp(rgb, 0.0, 1.0) * base.a, base.a);
        }
        """;

    private readonly GL m_Gl;
    private readonly GlTextures m_Textures;
    private readonly Dictionary<RenderTexture, DepthBuffer> m_Depth = new();
    /// <summary>
    /// Membership means the GL objects still exist; FreeReleased deletes only what it could remove
    /// from here, so nothing is deleted twice.
    /// </summary>
    private readonly HashSet<MeshBuffers> m_Meshes = new();
    /// <summary>
    /// Holds either MeshBuffers or a RenderTexture; FreeReleased tells them apart by type.
    /// </summary>
    private readonly ConcurrentQueue<object> m_Released = new();
    private GlProgram? m_Program;
    /// <summary>
    /// Remembers a failed build, so the shader is not recompiled and the error not logged again at
    /// every draw.
    /// </summary>
    private bool m_ProgramFailed;

    public GlMeshRenderer(GL gl, GlTextures textures)
    {
        m_Gl = gl;
        m_Textures = textures;
        // These events are static and keep this renderer reachable until Dispose unsubscribes.
        Mesh.Released += OnMeshReleased;
        Texture.Released += OnTextureReleased;
    }

    /// <summary>Meshes held on the GPU now.</summary>
    public int MeshCount => m_Meshes.Count;

    /// <summary>Depth buffers held for render targets now.</summary>
    public int DepthBufferCount => m_Depth.Count;

    /// <summary>Draws the view; the caller restores its own target, program and blending afterwards.</summary>
    public int Draw(MeshPass pass)
    {
        FreeReleased();
        var program = Program();
        var target = pass.Target;
        var framebuffer = m_Textures.Target(target).Framebuffer;
        // EnsureDepth attaches to whichever framebuffer is bound, so this has to come before it.
        m_Gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        EnsureDepth(target);
        m_Gl.Viewport(0, 0, (uint)target.Width, (uint)target.Height);
        // A clear obeys the scissor rectangle and the depth mask, so both are reset before it.
        m_Gl.Disable(EnableCap.ScissorTest);
        var c = pass.ClearColor;
        // The target holds premultiplied colour: (1, 0.5, 0) at alpha 0.5 clears to (0.5, 0.25, 0,
        // 0.5).
        m_Gl.ClearColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        m_Gl.DepthMask(true);
        m_Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        // An empty pass or a failed shader still leaves a cleared target.
        if (program is null || pass.Draws.Count == 0) return 0;

        m_Gl.Enable(EnableCap.DepthTest);
        m_Gl.DepthFunc(DepthFunction.Less);
        // A nearer mesh replaces the pixel, alpha included, instead of mixing with it; at equal
        // depth the one drawn first stays.
        m_Gl.Disable(EnableCap.Blend);
        m_Gl.UseProgram(program.Handle);
        // Targets keep their top row first: the picture is drawn upside down in GL's terms.
        var viewProjection = pass.View * pass.Projection * Matrix4x4.CreateScale(1, -1, 1);
        // The flip sends clip-space y 0.5 to -0.5. It also reverses triangle winding, which has no
        // effect while GlRenderer.PrepareState keeps face culling off.
        SetMatrix(program, "u_ViewProjection", viewProjection);
        var light = pass.Light;
        // Normalising a zero vector gives NaN, so a light without a direction shines straight
        // down.
        SetVector(program, "u_LightDirection", Vector3.Normalize(light.Direction == Vector3.Zero ? -Vector3.UnitY : light.Direction));
        SetVector(program, "u_LightColor", new Vector3(light.Color.R, light.Color.G, light.Color.B));
        SetVector(program, "u_Ambient", new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
        SetVector(program, "u_CameraPosition", pass.CameraPosition);
        program.SetSampler("u_Texture", 0);
        var drawn = 0;
        foreach (var draw in pass.Draws)
        {
            if (draw.Mesh.IsReleased || draw.Mesh.Indices.Length == 0) continue;
            var buffers = Buffers(draw.Mesh);
            SetMatrix(program, "u_World", draw.World);
            Matrix4x4.Invert(draw.World, out var inverse);
            // The inverse transpose keeps normals perpendicular under uneven scale. With x scaled
            // by 2, normal (1, 1, 0) becomes (0.5, 1, 0) and the surface direction (1, -1, 0)
            // becomes (2, -1, 0); their dot product is still 0.
            SetMatrix(program, "u_NormalWorld", Matrix4x4.Transpose(inverse));
            var bc = draw.Material.BaseColor;
            var loc = program.Location("u_BaseColor");
            if (loc >= 0) m_Gl.Uniform4(loc, bc.R, bc.G, bc.B, bc.A);
            // A released texture counts as none, and the mesh is drawn in its base colour alone.
            var texture = draw.Material.BaseColorTexture is { IsReleased: false } t ? t : null;
            program.Set("u_HasTexture", texture is null ? 0 : 1);
            // Only a Texture2D can say its colour is straight; other kinds, render textures among
            // them, are taken as premultiplied.
            program.Set("u_Premultiplied", texture is Texture2D { Premultiplied: false } or null ? 0 : 1);
            if (texture is not null)
            {
                // Prepare comes before the bind because uploads use texture unit 0 themselves.
                var data = m_Textures.Prepare(texture);
                m_Gl.ActiveTexture(TextureUnit.Texture0);
                m_Gl.BindTexture(TextureTarget.Texture2D, data.Texture);
            }
            m_Gl.BindVertexArray(buffers.Vao);
            // The null pointer is offset 0 into the index buffer recorded in the vertex array.
            m_Gl.DrawElements(PrimitiveType.Triangles, (uint)draw.Mesh.Indices.Length, DrawElementsType.UnsignedInt, null);
            drawn++;
        }
        m_Gl.BindVertexArray(0);
        m_Gl.Disable(EnableCap.DepthTest);
        // Puts back the premultiplied blending that PrepareState set for the sprite batch.
        m_Gl.Enable(EnableCap.Blend);
        m_Gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        return drawn;
    }

    private GlProgram? Program()
    {
        if (m_Program is not null || m_ProgramFailed) return m_Program;
        m_Program = GlProgram.Build(m_Gl, "LitMesh", VERTEX, FRAGMENT, out var error);
        if (m_Program is null)
        {
            m_ProgramFailed = true;
            Debug.LogError("The lit mesh shader does not compile: " + error.Trim());
        }
        return m_Program;
    }

    /// <summary>
    /// The matrix is a by-value copy on the stack, so its address needs no pinning. A negative
    /// location means the program has no such active uniform, and the value is dropped.
    /// </summary>
    private void SetMatrix(GlProgram program, string name, Matrix4x4 m)
    {
        var loc = program.Location(name);
        // System.Numerics stores rows; GL reads columns, which turns the row-vector matrix into the column-vector one.
        if (loc >= 0) m_Gl.UniformMatrix4(loc, 1, false, (float*)&m);
    }

    private void SetVector(GlProgram program, string name, Vector3 v)
    {
        var loc = program.Location(name);
        if (loc >= 0) m_Gl.Uniform3(loc, v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Storage is allocated and attached only when the size differs from the recorded one. A new
    /// entry starts at 0 x 0, so its first use with a real size allocates; later draws at that size
    /// return early.
    /// </summary>
    private void EnsureDepth(RenderTexture target)
    {
        if (!m_Depth.TryGetValue(target, out var depth))
        {
            depth = new DepthBuffer { Renderbuffer = m_Gl.GenRenderbuffer() };
            m_Depth[target] = depth;
        }
        if (depth.Width == target.Width && depth.Height == target.Height) return;
        m_Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth.Renderbuffer);
        m_Gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.DepthComponent16, (uint)target.Width, (uint)target.Height);
        m_Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        m_Gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, depth.Renderbuffer);
        depth.Width = target.Width;
        depth.Height = target.Height;
    }

    /// <summary>
    /// Buffers are reused only if this renderer made them, and refilled in place when the mesh's
    /// version has moved on. Otherwise a new set is made and stored on the mesh.
    /// </summary>
    private MeshBuffers Buffers(Mesh mesh)
    {
        if (mesh.BackendData is MeshBuffers known && known.Owner == this)
        {
            if (known.Version != mesh.Version) Upload(known, mesh);
            return known;
        }
        var b = new MeshBuffers(this) { Vao = m_Gl.GenVertexArray(), Vbo = m_Gl.GenBuffer(), Ibo = m_Gl.GenBuffer() };
        m_Gl.BindVertexArray(b.Vao);
        m_Gl.BindBuffer(BufferTargetARB.ArrayBuffer, b.Vbo);
        // MeshVertex must begin with position, normal and texture coordinate as packed floats:
        // byte offsets 0, 12 and 24.
        var stride = (uint)sizeof(MeshVertex);
        m_Gl.EnableVertexAttribArray(0);
        m_Gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
        m_Gl.EnableVertexAttribArray(1);
        m_Gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, stride, (void*)(3 * sizeof(float)));
        m_Gl.EnableVertexAttribArray(2);
        m_Gl.VertexAttribPointer(2, 2, VertexAttribPointerType.Float, false, stride, (void*)(6 * sizeof(float)));
        // The vertex array records this binding, so it must be made while the array is bound;
        // Upload and Draw rely on it.
        m_Gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, b.Ibo);
        Upload(b, mesh);
        m_Gl.BindVertexArray(0);
        mesh.BackendData = b;
        m_Meshes.Add(b);
        return b;
    }

    /// <summary>
    /// Binding the vertex array also brings back its index buffer, which the second BufferData
    /// fills. BufferData replaces the whole storage, so a new version may have other lengths.
    /// </summary>
    private void Upload(MeshBuffers b, Mesh mesh)
    {
        m_Gl.BindVertexArray(b.Vao);
        m_Gl.BindBuffer(BufferTargetARB.ArrayBuffer, b.Vbo);
        fixed (MeshVertex* v = mesh.Vertices)
            m_Gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(mesh.Vertices.Length * sizeof(MeshVertex)), v, BufferUsageARB.StaticDraw);
        fixed (uint* i = mesh.Indices)
            m_Gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(mesh.Indices.Length * sizeof(uint)), i, BufferUsageARB.StaticDraw);
        b.Version = mesh.Version;
    }

    /// <summary>
    /// The event reaches every live renderer, hence the owner check.
    /// </summary>
    private void OnMeshReleased(Mesh mesh)
    {
        if (mesh.BackendData is not MeshBuffers b || b.Owner != this) return;
        mesh.BackendData = null;
        m_Released.Enqueue(b);
    }

    /// <summary>
    /// Targets that never had a depth buffer are queued too; FreeReleased finds no entry and drops
    /// them.
    /// </summary>
    private void OnTextureReleased(Texture texture)
    {
        if (texture is RenderTexture rt) m_Released.Enqueue(rt);
    }

    // GL objects are deleted on the GL thread, at the next draw.
    private void FreeReleased()
    {
        while (m_Released.TryDequeue(out var item))
        {
            if (item is MeshBuffers b && m_Meshes.Remove(b)) DeleteMesh(b);
            else if (item is RenderTexture rt && m_Depth.Remove(rt, out var depth)) m_Gl.DeleteRenderbuffer(depth.Renderbuffer);
        }
    }

    private void DeleteMesh(MeshBuffers b)
    {
        m_Gl.DeleteVertexArray(b.Vao);
        m_Gl.DeleteBuffer(b.Vbo);
        m_Gl.DeleteBuffer(b.Ibo);
    }

    /// <summary>
    /// Needs the GL context current. Items still queued need no draining: they remain in m_Meshes
    /// or m_Depth until freed, so the loops below delete them.
    /// </summary>
    public void Dispose()
    {
        Mesh.Released -= OnMeshReleased;
        Texture.Released -= OnTextureReleased;
        foreach (var b in m_Meshes) DeleteMesh(b);
        m_Meshes.Clear();
        foreach (var d in m_Depth.Values) m_Gl.DeleteRenderbuffer(d.Renderbuffer);
        m_Depth.Clear();
        m_Program?.Dispose();
    }

    private sealed class DepthBuffer
    {
        public uint Renderbuffer;
        public int Width;
        public int Height;
    }

    private sealed class MeshBuffers(GlMeshRenderer owner)
    {
        public GlMeshRenderer Owner { get; } = owner;
        public uint Vao;
        public uint Vbo;
        public uint Ibo;
        /// <summary>
        /// A starting value meant to differ from a mesh's version; Upload overwrites it before the
        /// buffers are handed out.
        /// </summary>
        public int Version = int.MinValue;
    }
}
