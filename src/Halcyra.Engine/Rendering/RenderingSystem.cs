namespace Halcyra.Engine;

/// <summary>Collects each frame's drawing from the registered hooks, then the full-screen picture effects.</summary>
public sealed class RenderingSystem
{
    private readonly List<IRenderHook> m_Hooks = new();
    // This frame's hooks in drawing order, kept between frames so building a frame allocates nothing.
    private IRenderHook[] m_Order = [];
    private readonly List<Material> m_ScreenEffects = new();

    public DrawList Frame { get; } = new();

    /// <summary>Set by a host whose renderer is a software one: film players then have each picture converted to
    /// RGBA and scaled to fit this box (the window's pixels) on their worker, and the renderer draws it as it is.
    /// Null: pictures come as decoded and the renderer converts them in a shader.</summary>
    public (int Width, int Height)? FilmPictureBox { get; set; }

    /// <summary>The film players' pictures shown and left out, per opening.</summary>
    public FilmPictureTally FilmPictures { get; } = new();

    /// <summary>Colour the screen is cleared to before drawing.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Materials applied in order to the finished picture (its texture bound as u_Texture).</summary>
    public IReadOnlyList<Material> ScreenEffects => m_ScreenEffects;

    public void AddScreenEffect(Material material)
    {
        if (!m_ScreenEffects.Contains(material)) m_ScreenEffects.Add(material);
    }

    public void RemoveScreenEffect(Material material) => m_ScreenEffects.Remove(material);

    public void Register(IRenderHook hook)
    {
        if (!m_Hooks.Contains(hook)) m_Hooks.Add(hook);
    }

    public void Unregister(IRenderHook hook) => m_Hooks.Remove(hook);

    public int HookCount => m_Hooks.Count;

    /// <summary>Hooks from this order on draw over the screen effects: the effects change the picture, never the
    /// interface above it (by default canvases of sorting order 50 and up).</summary>
    public int OverlayRenderOrder { get; set; } = 1050;

    /// <summary>Builds the frame's draw list for a target of the given size.</summary>
    public DrawList BuildFrame(int width, int height)
    {
        Frame.Reset(width, height);
        // A copy, because a hook may register or unregister hooks while drawing.
        var count = m_Hooks.Count;
        if (m_Order.Length < count) m_Order = new IRenderHook[Math.Max(count, m_Order.Length * 2)];
        m_Hooks.CopyTo(m_Order);
        SortByOrder(m_Order, count);
        for (var i = 0; i < count; i++)
        {
            var hook = m_Order[i];
            if (hook.RenderOrder >= OverlayRenderOrder) Frame.BeginOverlay();
            try
            {
                hook.Render(Frame);
            }
            catch (Exception e)
            {
                GameEngine.CurrentOrNull?.Log.LogException(e, hook);
            }
        }
        Array.Clear(m_Order, 0, count);
        return Frame;
    }

    // Stable (hooks of equal order draw in registration order) and allocation-free; there are a few dozen hooks.
    private static void SortByOrder(IRenderHook[] hooks, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var hook = hooks[i];
            var order = hook.RenderOrder;
            var j = i - 1;
            while (j >= 0 && hooks[j].RenderOrder > order)
            {
                hooks[j + 1] = hooks[j];
                j--;
            }
            hooks[j + 1] = hook;
        }
    }
}
