/*
 * Tests canvas layout and what it draws: scaling, anchors, pivots, groups, labels, sliced and
 * filled images, and clipping. A test builds a small tree under a canvas, lets the host step or
 * calls UpdateLayout, then compares rectangles in canvas units or the commands that BuildFrame
 * returns in pixels. CountingRenderer replaces the real text renderer through a static property,
 * so the label test has to put the old one back.
 */
using System.Numerics;
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Engine.Tests.UI;

public sealed class CanvasTests
{
    /// <summary>
    /// Draws no text: it returns a texture of the requested pixel size and counts the calls, so a
    /// test can tell a cached label from one rendered again.
    /// </summary>
    private sealed class CountingRenderer : ITextRenderer
    {
        public int Renders;
        public RenderedText Render(string text, TextStyle style, Vector2 size, float scale)
        {
            Renders++;
            var w = (int)Math.Round(size.X * scale);
            var h = (int)Math.Round(size.Y * scale);
            // Rounding a tiny size can give 0, so both sides are kept to at least one pixel.
            return new RenderedText(new Texture2D(text, Math.Max(1, w), Math.Max(1, h), true), style.FontSize, size, 1);
        }

        /// <summary>
        /// Ten units per character and a fixed height of 20, whatever the style or maximum width,
        /// so "Hello" measures 50 by 20.
        /// </summary>
        public Vector2 Measure(string text, TextStyle style, float maxWidth) => new(text.Length * 10, 20);
    }

    /// <summary>
    /// The new object is given no engine, so the callers open a HeadlessHost first.
    /// </summary>
    private static Canvas MakeCanvas() => new SceneObject("Canvas").AddComponent<Canvas>();

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void Anchored_rectangles_scale_from_the_reference_resolution(int width, int height, float scale)
    {
        using var host = new HeadlessHost();
        host.Engine.Display = new HeadlessDisplay(width, height);
        var canvas = MakeCanvas();
        var panel = RectTransform.Create("Panel", canvas.SceneObject).Stretch(100, 50, 100, 50);
        var button = RectTransform.Create("Button", panel.SceneObject).Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(200, 80));
        var image = button.SceneObject.AddComponent<Image>();

        host.Step();
        var list = host.Engine.Rendering.BuildFrame(width, height);

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(new Rect(100, 50, 1720, 980), panel.WorldRect);
        // The panel's far corner is (100 + 1720, 50 + 980) = (1820, 1030). Moved by -10 each way
        // it becomes the button's far corner, and taking off 200 by 80 gives (1610, 940). Place
        // therefore uses the anchor as the pivot too.
        Assert.Equal(new Rect(1610, 940, 200, 80), button.WorldRect);
        // The panel has no graphic, so the button's image is all that is drawn. World rectangles
        // stay in canvas units at any output size; the quad is multiplied by the scale.
        var quad = Assert.Single(list.Commands);
        Assert.Equal(1610 * scale, quad.Destination.X, 2);
        Assert.Equal(200 * scale, quad.Destination.Width, 2);
        Assert.Same(image, canvas.SceneObject.GetComponentInChildren<Image>());
    }

    [Fact]
    public void Pivot_and_scale_place_children_of_scaled_parents()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var parent = RectTransform.Create("P", canvas.SceneObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        parent.LocalScale = new Vector2(0.5f, 0.5f);
        var child = RectTransform.Create("C", parent.SceneObject).Place(Vector2.Zero, new Vector2(10, 20), new Vector2(100, 40));
        canvas.UpdateLayout(1920, 1080);

        // The 400 by 200 parent is halved around its centre at (960, 540), giving 200 by 100 from
        // (860, 490). The child's offset shrinks as well: 860 + 10 * 0.5 = 865 and 490 + 20 * 0.5
        // = 500.
        Assert.Equal(new Rect(860, 490, 200, 100), parent.WorldRect);
        Assert.Equal(new Rect(865, 500, 50, 20), child.WorldRect);

        // Moves the near corner from (10, 20) to (0, 0) while the far corner stays at (110, 60),
        // so the size grows to 110 by 60.
        child.OffsetMin = new Vector2(0, 0);
        Assert.Equal(new Vector2(110, 60), child.Size);
    }

    [Fact]
    public void Groups_fade_and_block_pointer_hits_down_the_tree()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var outer = RectTransform.Create("Outer", canvas.SceneObject).Stretch();
        var group = outer.SceneObject.AddComponent<CanvasGroup>();
        var inner = RectTransform.Create("Inner", outer.SceneObject).Stretch();
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        var image = inner.SceneObject.AddComponent<Image>();
        group.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        host.Step();

        var quad = Assert.Single(host.Engine.Rendering.BuildFrame(1920, 1080).Commands);
        // Alphas multiply down the tree: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, quad.Color.A, 3);

        var hits = new List<Graphic>();
        canvas.Raycast(new Vector2(10, 10), hits);
        Assert.Same(image, Assert.Single(hits));

        // The inner group still blocks, but the outer group's setting reaches down to it until it
        // ignores its parents.
        group.BlocksRaycasts = false;
        hits.Clear();
        canvas.Raycast(new Vector2(10, 10), hits);
        Assert.Empty(hits);
        innerGroup.IgnoreParentGroups = true;
        canvas.Raycast(new Vector2(10, 10), hits);
        Assert.Single(hits);

        group.Interactable = false;
        Assert.True(CanvasGroup.AllowsInteraction(inner.SceneObject));
        // Also needed for the last check: with parents ignored, the outer alpha of 0 set below
        // would not reach the image.
        innerGroup.IgnoreParentGroups = false;
        Assert.False(CanvasGroup.AllowsInteraction(inner.SceneObject));

        group.Alpha = 0;
        Assert.Empty(host.Engine.Rendering.BuildFrame(1920, 1080).Commands);
    }

    [Fact]
    public void Label_renders_only_when_text_style_or_size_change()
    {
        using var host = new HeadlessHost();
        var renderer = new CountingRenderer();
        // The renderer is static and outlives this host, so it is saved here and restored in the
        // finally block even when an assertion fails.
        var previous = TextRendering.Renderer;
        try
        {
            var canvas = MakeCanvas();
            var label = RectTransform.Create("Label", canvas.SceneObject).Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 50)).SceneObject.AddComponent<Label>();
            label.Text = "Hello";
            host.Step();

            TextRendering.Renderer = null;
            // With no renderer the label draws nothing, and building the frame must not throw.
            Assert.Empty(host.Engine.Rendering.BuildFrame(1920, 1080).Commands);

            TextRendering.Renderer = renderer;
            for (var i = 0; i < 3; i++) host.Engine.Rendering.BuildFrame(1920, 1080);
            Assert.Equal(1, renderer.Renders);
            var quad = Assert.Single(host.Engine.Rendering.BuildFrame(1920, 1080).Commands);
            // The quad covers the label's own 300 units, not the 50 that the text measures.
            Assert.Equal(300, quad.Destination.Width);

            // Assigning equal values must not mark the label as changed, so the count stays at 1.
            label.Text = "Hello";
            label.FontSize = label.FontSize;
            host.Engine.Rendering.BuildFrame(1920, 1080);
            Assert.Equal(1, renderer.Renders);

            label.RightToLeft = true;
            host.Engine.Rendering.BuildFrame(1920, 1080);
            label.RectTransform.SizeDelta = new Vector2(400, 50);
            host.Engine.Rendering.BuildFrame(1920, 1080);
            host.Engine.Rendering.BuildFrame(1280, 720);
            // The first render plus one each for the text direction, the new size and the smaller
            // output, where the scale drops to 2/3 and the text needs other pixels.
            Assert.Equal(4, renderer.Renders);
            Assert.Equal(new Vector2(50, 20), new Vector2(label.PreferredWidth, label.PreferredHeight));
        }
        finally
        {
            TextRendering.Renderer = previous;
        }
    }

    [Fact]
    public void Sliced_and_filled_images_and_masks_emit_the_expected_quads()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var tex = new Texture2D("t", 30, 30);
        // Borders of 10 cut the 30 by 30 texture into a grid of nine 10 by 10 parts.
        var sprite = new Sprite("s", tex, border: new Vector4(10, 10, 10, 10));
        var mask = RectTransform.Create("Mask", canvas.SceneObject).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        mask.SceneObject.AddComponent<RectMask>();
        var sliced = RectTransform.Create("Sliced", mask.SceneObject).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 60)).SceneObject.AddComponent<Image>();
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        var filled = RectTransform.Create("Filled", canvas.SceneObject).Place(Vector2.Zero, new Vector2(0, 200), new Vector2(100, 20)).SceneObject.AddComponent<Image>();
        filled.Type = ImageType.Filled;
        filled.FillAmount = 0.25f;
        // A quarter of 100 is 25; filling from the end puts it at 100 - 25 = 75, as the last check
        // expects.
        filled.FillFromEnd = true;
        host.Step();

        var commands = host.Engine.Rendering.BuildFrame(1920, 1080).Commands;
        // The mask draws nothing itself but encloses its children: clip on at 0, nine slices at 1
        // to 9, clip off at 10. The filled image lies outside the mask and follows at 11.
        Assert.Equal(DrawCommandKind.PushClip, commands[0].Kind);
        var slices = commands.Skip(1).Take(9).ToArray();
        Assert.All(slices, c => Assert.Equal(DrawCommandKind.Quad, c.Kind));
        Assert.Equal(new Rect(0, 0, 10, 10), slices[0].Destination);
        // Index 4 is the centre. Corners keep their 10 units while the centre stretches to 100 -
        // 20 = 80 by 60 - 20 = 40, and its source starts at 10 / 30 = 1/3 of the texture.
        Assert.Equal(new Rect(10, 10, 80, 40), slices[4].Destination);
        Assert.Equal(1f / 3, slices[4].Source.X, 3);
        Assert.Equal(DrawCommandKind.PopClip, commands[10].Kind);
        Assert.Equal(new Rect(75, 200, 25, 20), commands[11].Destination);
    }
}
