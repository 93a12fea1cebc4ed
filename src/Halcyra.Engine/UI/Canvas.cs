using System.Numerics;
using System.Runtime.CompilerServices;

namespace Halcyra.Engine.UI;

/// <summary>The top of an interface tree: scales its reference resolution to the window, lays out and draws
/// its elements each frame, and answers which elements lie under a screen point.</summary>
public sealed class Canvas : Component, IRenderHook
{
    private static readonly ConditionalWeakTable<GameEngine, List<Canvas>> s_Canvases = new();
    private RectTransform? m_Rect;
    private bool m_Registered;
    private UIDrawContext? m_Context;

    /// <summary>The size the interface is authored for (canvas units).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales by width, 1 by height, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order draw on top and receive pointer hits first.</summary>
    public int SortingOrder { get; set; }

    public int RenderOrder => 1000 + SortingOrder;

    /// <summary>Pixels per canvas unit in the last frame (or for the current display before the first).</summary>
    public float ScaleFactor { get; private set; } = 1;

    public RectTransform RectTransform => m_Rect ??= RectTransform.Of(SceneObject);

    /// <summary>The enabled top-level canvases of an engine, front-most first.</summary>
    public static IReadOnlyList<Canvas> ActiveCanvases(GameEngine engine)
    {
        var results = new List<Canvas>();
        ActiveCanvases(engine, results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the enabled top-level canvases, front-most first;
    /// canvases of equal order keep the order they were enabled in.</summary>
    public static void ActiveCanvases(GameEngine engine, List<Canvas> results)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!s_Canvases.TryGetValue(engine, out var list)) return;
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps it stable: after every canvas of the same or a higher order.
            var at = results.Count;
            while (at > 0 && results[at - 1].SortingOrder < c.SortingOrder) at--;
            results.Insert(at, c);
        }
    }

    /// <summary>The top-level canvas above an object, or null.</summary>
    public static Canvas? RootOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Canvas? found = null;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>Pixels per canvas unit for a target of the given size.</summary>
    public float ComputeScale(float width, float height)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1;
        var logW = Math.Log2(width / ReferenceResolution.X);
        var logH = Math.Log2(height / ReferenceResolution.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return (float)Math.Pow(2, logW + (logH - logW) * m);
    }

    /// <summary>Sizes the root rectangle for a target and runs pending layout; drawing and hit tests call it.</summary>
    public void UpdateLayout(int width, int height)
    {
        ScaleFactor = ComputeScale(width, height);
        RectTransform.SetCanvasRoot(new Vector2(width / ScaleFactor, height / ScaleFactor));
        LayoutRebuilder.RebuildPending(SceneObject);
    }

    protected override void OnEnable()
    {
        if (SceneObject.Parent is not null && RootOf(SceneObject.Parent) is not null) return;
        Engine.Rendering.Register(this);
        s_Canvases.GetOrCreateValue(Engine).Add(this);
        m_Registered = true;
        var display = Engine.Display;
        UpdateLayout(display.Width, display.Height);
    }

    protected override void OnDisable()
    {
        if (!m_Registered) return;
        Engine.Rendering.Unregister(this);
        if (s_Canvases.TryGetValue(Engine, out var list)) list.Remove(this);
        m_Registered = false;
    }

    // Layout also runs without drawing (the headless host), so navigation sees placed rectangles.
    protected override void LateUpdate()
    {
        if (!m_Registered) return;
        var display = Engine.Display;
        UpdateLayout(display.Width, display.Height);
    }

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!IsActiveAndEnabled) return;
        UpdateLayout(list.Width, list.Height);
        var context = m_Context ??= new UIDrawContext(list, ScaleFactor);
        context.Reset(list, ScaleFactor);
        DrawTree(SceneObject, context, 1);
    }

    private static void DrawTree(SceneObject obj, UIDrawContext context, float alpha)
    {
        if (!obj.ActiveInHierarchy) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0) return;
        var mask = obj.GetComponent<RectMask>();
        var clipped = mask is not null && mask.Enabled;
        if (clipped) context.List.PushClip(context.ToPixels(mask!.RectTransform.WorldRect));
        context.Alpha = alpha;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                context.Alpha = alpha;
                g.Draw(context);
            }
        }
        using (var children = new Snapshot<SceneObject>(obj.ChildList))
            for (var i = 0; i < children.Count; i++) DrawTree(children[i], context, alpha);
        if (clipped) context.List.PopClip();
    }

    /// <summary>The pointer targets under a point in screen pixels, front-most first.</summary>
    public void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsActiveAndEnabled) return;
        var display = Engine.Display;
        UpdateLayout(display.Width, display.Height);
        var p = screenPoint / ScaleFactor;
        var start = results.Count;
        Collect(SceneObject, p, results, true);
        results.Reverse(start, results.Count - start);
    }

    private static void Collect(SceneObject obj, Vector2 p, List<Graphic> hits, bool allowed)
    {
        if (!obj.ActiveInHierarchy) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled) allowed = group.IgnoreParentGroups ? group.BlocksRaycasts : allowed && group.BlocksRaycasts;
        var mask = obj.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled && !mask.RectTransform.WorldRect.Contains(p.X, p.Y)) return;
        var components = obj.ComponentList;
        if (allowed)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(p)) hits.Add(g);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], p, hits, allowed);
    }
}
