namespace Halcyra.Engine.Sdl;

/// <summary>What the last drawn frame showed: a copy of the commands it drew into the frame itself (not those
/// inside render-target passes, whose effect shows as the target's new version) with the content version of
/// every texture and material they used, the size, clear colour, screen effects and overlay. A frame that
/// matches needs no drawing; its target passes still run. Comparing and recording allocate nothing once the
/// arrays have grown.</summary>
internal sealed class FrameSignature
{
    /// <summary>A texture's or material's content at the time it was drawn.</summary>
    private readonly record struct Stamp(int Version, int Width, int Height, int Flags, int Material);

    private readonly Dictionary<Shader, bool> m_UsesTime = new();
    private DrawCommand[] m_Commands = new DrawCommand[256];
    private Stamp[] m_Stamps = new Stamp[256];
    private int m_Count;
    private int m_ListCount;
    private int m_OverlayStart;
    private Material?[] m_Effects = new Material?[4];
    private int[] m_EffectVersions = new int[4];
    private int m_EffectCount;
    private int m_Width;
    private int m_Height;
    private Color m_Clear;
    private float m_Time;
    private bool m_UsesTimeNow;
    private bool m_Valid;

    /// <summary>The recorded commands: the draw list's drawn into the frame (passes left out), then the overlay's.</summary>
    public ReadOnlySpan<DrawCommand> Commands => m_Commands.AsSpan(0, m_Count);

    public int ListCount => m_ListCount;
    /// <summary>Index in <see cref="Commands"/> of the first list command drawn over the screen effects.</summary>
    public int OverlayStart => m_OverlayStart;
    public int Width => m_Width;
    public int Height => m_Height;
    public Color Clear => m_Clear;
    public bool IsValid => m_Valid;

    /// <summary>Forgets the last frame, so the next one is drawn whatever it holds.</summary>
    public void Invalidate() => m_Valid = false;

    public bool Matches(DrawList list, IReadOnlyList<DrawCommand>? overlay, int width, int height, Color clear,
        IReadOnlyList<Material>? effects, float time)
    {
        if (!m_Valid || width != m_Width || height != m_Height || clear != m_Clear) return false;
        if (m_UsesTimeNow && time != m_Time) return false;
        var effectCount = effects?.Count ?? 0;
        if (effectCount != m_EffectCount) return false;
        for (var i = 0; i < effectCount; i++)
        {
            var e = effects![i];
            if (e != m_Effects[i] || StampOf(e) != m_EffectVersions[i]) return false;
        }
        var commands = list.Commands;
        var split = list.OverlayStart;
        var n = 0;
        var depth = 0;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (InPass(c, ref depth)) continue;
            if (n >= m_ListCount || (i < split) != (n < m_OverlayStart) || !Same(n, c)) return false;
            n++;
        }
        if (n != m_ListCount) return false;
        var overlayCount = overlay?.Count ?? 0;
        if (m_ListCount + overlayCount != m_Count) return false;
        for (var i = 0; i < overlayCount; i++)
            if (!Same(m_ListCount + i, overlay![i])) return false;
        return true;
    }

    /// <summary>True for a command that draws into a render target rather than into the frame (a target pass
    /// from BeginTarget to EndTarget, or a 3D view); keeps the nesting depth.</summary>
    public static bool InPass(in DrawCommand c, ref int depth)
    {
        switch (c.Kind)
        {
            case DrawCommandKind.BeginTarget:
                depth++;
                return true;
            case DrawCommandKind.EndTarget:
                if (depth == 0) return false;
                depth--;
                return true;
            case DrawCommandKind.Meshes:
                return true;
            default:
                return depth > 0;
        }
    }

    private bool Same(int i, in DrawCommand c) => c == m_Commands[i] && StampOf(c) == m_Stamps[i];

    public void Record(DrawList list, IReadOnlyList<DrawCommand>? overlay, int width, int height, Color clear,
        IReadOnlyList<Material>? effects, float time)
    {
        var commands = list.Commands;
        var overlayCount = overlay?.Count ?? 0;
        var most = commands.Count + overlayCount;
        if (m_Commands.Length < most)
        {
            var size = Math.Max(most, m_Commands.Length * 2);
            Array.Clear(m_Commands);
            m_Commands = new DrawCommand[size];
            m_Stamps = new Stamp[size];
        }
        m_UsesTimeNow = false;
        var previous = m_Count;
        var split = list.OverlayStart;
        var n = 0;
        var depth = 0;
        m_OverlayStart = -1;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (InPass(c, ref depth)) continue;
            if (i >= split && m_OverlayStart < 0) m_OverlayStart = n;
            Put(n++, c);
        }
        if (m_OverlayStart < 0) m_OverlayStart = n;
        m_ListCount = n;
        for (var i = 0; i < overlayCount; i++) Put(n++, overlay![i]);
        m_Count = n;
        // Let go of what a longer frame drew, so it can be collected.
        if (n < previous) Array.Clear(m_Commands, n, previous - n);
        var effectCount = effects?.Count ?? 0;
        if (m_Effects.Length < effectCount)
        {
            m_Effects = new Material?[effectCount];
            m_EffectVersions = new int[effectCount];
        }
        Array.Clear(m_Effects);
        for (var i = 0; i < effectCount; i++)
        {
            var e = effects![i];
            m_Effects[i] = e;
            m_EffectVersions[i] = StampOf(e);
            if (UsesTime(e.Shader)) m_UsesTimeNow = true;
        }
        m_EffectCount = effectCount;
        m_Width = width;
        m_Height = height;
        m_Clear = clear;
        m_Time = time;
        m_Valid = true;
    }

    private void Put(int i, in DrawCommand c)
    {
        m_Commands[i] = c;
        m_Stamps[i] = StampOf(c);
        if (c.Material is { } m && UsesTime(m.Shader)) m_UsesTimeNow = true;
    }

    private static Stamp StampOf(in DrawCommand c)
    {
        var material = c.Material is null ? 0 : StampOf(c.Material);
        return c.Texture switch
        {
            null => new Stamp(0, 0, 0, 0, material),
            Texture2D t => new Stamp(t.Version, t.Width, t.Height, Flags(t) | (t.Premultiplied ? 8 : 0), material),
            YuvTexture y => new Stamp(y.Version, y.Width, y.Height, Flags(y) | (y.FullRange ? 8 : 0), material),
            // A target's version moves each time a list's pass draws into it; drawing from outside a list is counted apart.
            RenderTexture r => new Stamp(r.Version + GlTextures.OutsideDraws(r), r.Width, r.Height, Flags(r), material),
            var t => new Stamp(t.Version, t.Width, t.Height, Flags(t), material),
        };
    }

    private static int Flags(Texture t) => (t.LinearFilter ? 1 : 0) | (t.IsReleased ? 2 : 0);

    // The material's own version, mixed with the content of the extra textures it samples.
    private static int StampOf(Material m)
    {
        if (m.Textures.Count == 0) return m.Version;
        var hash = new HashCode();
        hash.Add(m.Version);
        foreach (var (_, t) in m.EnumerateTextures())
        {
            hash.Add(t.Id);
            hash.Add(t is RenderTexture r ? r.Version + GlTextures.OutsideDraws(r) : t.Version);
            hash.Add(t.Width);
            hash.Add(t.Height);
        }
        return hash.ToHashCode();
    }

    private bool UsesTime(Shader shader)
    {
        if (!m_UsesTime.TryGetValue(shader, out var uses))
        {
            uses = shader.FragmentSource.Contains("u_Time", StringComparison.Ordinal);
            m_UsesTime[shader] = uses;
        }
        return uses;
    }
}
