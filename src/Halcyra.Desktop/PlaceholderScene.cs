using Halcyra.Engine;

namespace Halcyra.Desktop;

/// <summary>A first drawn scene for a machine without built content: a dusk sky, a rising sun, hills and clouds.</summary>
public static class PlaceholderScene
{
    public const string NAME = "Placeholder";

    public static void Build(Scene scene)
    {
        _ = scene;
        new SceneObject("Landscape").AddComponent<DuskLandscape>();
    }
}

/// <summary>Draws the placeholder picture with flat quads; slow motion so frames differ.</summary>
public sealed class DuskLandscape : Component, IRenderHook
{
    private static readonly Color s_SkyTop = Color.FromBytes(18, 20, 58);
    private static readonly Color s_SkyBottom = Color.FromBytes(242, 128, 84);
    private static readonly Color s_Sun = Color.FromBytes(255, 214, 120);
    private static readonly Color s_FarHills = Color.FromBytes(88, 52, 92);
    private static readonly Color s_NearHills = Color.FromBytes(34, 22, 48);
    private static readonly Color s_Cloud = Color.FromBytes(255, 190, 170, 150);

    public int RenderOrder => 0;

    protected override void OnEnable() => Engine.Rendering.Register(this);
    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        float w = list.Width, h = list.Height;
        var t = (float)Engine.Time.UnscaledTime;

        const int bands = 120;
        for (var i = 0; i < bands; i++)
        {
            var y = h * i / bands;
            // The extra unit of height overlaps the next band, so rounding leaves no seams;
            // dividing by bands - 1 lets the last band reach s_SkyBottom exactly.
            list.FillRect(new Rect(0, y, w, h / bands + 1), Color.Lerp(s_SkyTop, s_SkyBottom, i / (float)(bands - 1)));
        }

        var horizon = h * 0.68f;
        var radius = h * 0.12f;
        // Rises by 0.004 of the height per second and stops after 20 seconds, taking the centre
        // from 0.632h to 0.552h.
        var sunY = horizon - radius * 0.4f - MathF.Min(t, 20) * h * 0.004f;
        const int slices = 40;
        for (var i = 0; i < slices; i++)
        {
            var dy = -radius + 2 * radius * (i + 0.5f) / slices;
            // Half the circle's width at this slice's middle: with h = 1000 the radius is 120, the
            // first dy is -117 and half is about 26.7.
            var half = MathF.Sqrt(MathF.Max(0, radius * radius - dy * dy));
            list.FillRect(new Rect(w * 0.62f - half, sunY + dy - radius / slices, 2 * half, 2 * radius / slices + 1), s_Sun);
        }

        for (var c = 0; c < 3; c++)
        {
            // Clouds drift at 12, 18 and 24 units per second; the remainder wraps x into the range
            // from -150 up to w + 150.
            var x = (w * (0.1f + 0.33f * c) + t * (12 + 6 * c)) % (w + 300) - 150;
            var y = h * (0.18f + 0.09f * c);
            list.FillRect(new Rect(x, y, 260, 22), s_Cloud);
            list.FillRect(new Rect(x + 50, y - 16, 150, 20), s_Cloud);
        }

        Hills(list, w, h, horizon, 0.09f, 5, s_FarHills, 0.3f);
        Hills(list, w, h, horizon + h * 0.06f, 0.07f, 3, s_NearHills, 1.7f);
        list.FillRect(new Rect(0, horizon + h * 0.12f, w, h), s_NearHills);
    }

    private static void Hills(DrawList list, float w, float h, float baseY, float amp, int waves, Color color, float phase)
    {
        const int columns = 96;
        for (var i = 0; i < columns; i++)
        {
            var x = w * i / columns;
            // The sine is mapped to 0..1, so tops stay between baseY - h * amp and baseY; waves
            // counts half periods across the width.
            var top = baseY - h * amp * (0.5f + 0.5f * MathF.Sin(phase + waves * MathF.PI * i / columns));
            list.FillRect(new Rect(x, top, w / columns + 1, h - top), color);
        }
    }
}
