using System.Numerics;
using System.Runtime;
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Engine.Tests.UI;

/// <summary>A frame of a still interface is built from kept lists, so it allocates nothing; allocation counts are
/// deterministic, so the check is exact.</summary>
[Collection(Alone.NAME)]
public sealed class FrameAllocationTests
{
    // Draws into the label's own texture when asked to, the way the text layer does.
    private sealed class InPlaceRenderer : ITextRenderer
    {
        public RenderedText Render(string text, TextStyle style, Vector2 size, float scale)
            => new(new Texture2D(text, Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y), true), style.FontSize, size, 1);

        public RenderedText RenderInto(Texture2D target, string text, TextStyle style, Vector2 size, float scale)
        {
            // The pixel array, four bytes per pixel, is made only when the size differs; with an
            // unchanged size the target is reused and nothing is allocated for it.
            if (target.Width != (int)size.X || target.Height != (int)size.Y) target.SetPixels(new byte[(int)size.X * (int)size.Y * 4], (int)size.X, (int)size.Y);
            target.Apply();
            return new RenderedText(target, style.FontSize, size, 1);
        }

        /// <summary>
        /// Ten units per character on one line, whatever the width allowed: "A line" measures 60 by
        /// 20.
        /// </summary>
        public Vector2 Measure(string text, TextStyle style, float maxWidth) => new(text.Length * 10, 20);
    }

    private const int MEASURED_FRAMES = 120;

    [Fact]
    public void A_still_interface_under_the_pointer_and_a_held_finger_allocates_nothing_per_frame()
    {
        var previous = TextRendering.Renderer;
        TextRendering.Renderer = new InPlaceRenderer();
        try
        {
            // Draw lists are built as part of each step, so their cost falls inside the
            // measurement and the commands can be inspected at the end.
            using var host = new HeadlessHost { BuildDrawLists = true };
            var ui = new UITestScene(host);
            var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
            overlay.SortingOrder = 10;
            var panel = RectTransform.Create("Panel", ui.Canvas.SceneObject).Place(Vector2.Zero, new Vector2(50, 50), new Vector2(900, 600));
            // Group alpha, a mask and a sliced frame make the panel more than plain rectangles, so
            // those drawing paths are measured too.
            panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
            panel.SceneObject.AddComponent<RectMask>();
            var frame = panel.SceneObject.AddComponent<Image>();
            frame.Sprite = new Sprite("Frame", new Texture2D("Frame", 32, 32), border: new Vector4(8));
            frame.Type = ImageType.Sliced;
            var button = ui.Add<Button>("Button", new Vector2(100, 100), new Vector2(300, 80), panel.SceneObject);
            ui.Add<Button>("Other", new Vector2(100, 300), new Vector2(300, 80), panel.SceneObject);
            var label = RectTransform.Create("Line", overlay.SceneObject).Place(Vector2.Zero, new Vector2(100, 900), new Vector2(1600, 120)).SceneObject.AddComponent<Label>();
            label.RendersInPlace = true;
            label.Text = "A line";
            host.Step();
            button.Select();
            // The pointer rests on the other button, a finger on the selected one (the panel starts at 50, 50).
            ui.Input.MouseMove(250, 390);
            // Button covers 150 to 450 across and 150 to 230 down on screen, so 250, 190 lies on
            // it; Other covers 350 to 430 down, which takes in the pointer's 390.
            ui.Input.Touch(7, TouchPhase.Began, 250, 190);
            // First frames may compile methods and grow the kept lists; they must be over before
            // counting starts.
            host.StepFrames(30);

            // Counted frame by frame (into arrays made beforehand), so a failure names the frames that allocated, and
            // whether a collection ran or code was compiled on this thread in them.
            var bytes = new long[MEASURED_FRAMES];
            var collections = new int[MEASURED_FRAMES];
            var compiled = new long[MEASURED_FRAMES];
            for (var i = 0; i < MEASURED_FRAMES; i++)
            {
                var gen0 = GC.CollectionCount(0);
                var methods = JitInfo.GetCompiledMethodCount(currentThread: true);
                // Read last before the step, and read first after it, so that whatever the other
                // two counters cost stays out of the figure.
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                compiled[i] = JitInfo.GetCompiledMethodCount(currentThread: true) - methods;
                collections[i] = GC.CollectionCount(0) - gen0;
            }

            // The byte counts cannot be negative, so a zero sum means zero in each frame. The
            // message is built after the loop, where its own allocations are no longer counted.
            Assert.True(bytes.Sum() == 0, string.Join("; ", Enumerable.Range(0, MEASURED_FRAMES).Where(i => bytes[i] != 0)
                .Select(i => $"measured frame {i}: {bytes[i]} B, {collections[i]} collections and {compiled[i]} methods compiled on this thread during it")));
            // Shows the selection and the pointer were still in force, so the zero was not reached
            // by an interface that had lost its input.
            Assert.Same(button.SceneObject, ui.EventSystem.CurrentSelectedObject);
            Assert.True(ui.EventSystem.IsPointerOverGameObject());
            // The label kept its one picture and is still drawn.
            Assert.Contains(host.Engine.Rendering.Frame.Commands, c => c.Texture == label.Rendered!.Texture);
        }
        finally
        {
            TextRendering.Renderer = previous;
        }
    }

    // Lines of half the font size per character, wrapped at the width asked; every measure is counted.
    private sealed class CountingRenderer : ITextRenderer
    {
        /// <summary>
        /// Reset by the test just before the measured frames, so it then counts only what those
        /// frames ask for.
        /// </summary>
        public int Measures;

        public RenderedText Render(string text, TextStyle style, Vector2 size, float scale)
            => new(new Texture2D(text, Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y), true), style.FontSize, size, 1);

        /// <summary>
        /// Ignores the target and makes a new texture, so any redraw during the measured frames
        /// would show up as an allocation.
        /// </summary>
        public RenderedText RenderInto(Texture2D target, string text, TextStyle style, Vector2 size, float scale) => Render(text, style, size, scale);

        public Vector2 Measure(string text, TextStyle style, float maxWidth)
        {
            Measures++;
            // For 17 characters at size 24 the width is 204. Without a limit that is one line, 30
            // high; at a limit of 100 it is three lines, so the result is 100 by 90.
            var width = text.Length * style.FontSize / 2;
            var lines = float.IsPositiveInfinity(maxWidth) ? 1 : Math.Max(1, MathF.Ceiling(width / maxWidth));
            return new Vector2(Math.Min(width, maxWidth), lines * style.FontSize * 1.25f);
        }
    }

    [Fact]
    public void A_still_page_at_twice_the_text_size_measures_nothing_and_allocates_nothing_per_frame_yet_a_new_text_grows_its_row()
    {
        var previous = TextRendering.Renderer;
        var renderer = new CountingRenderer();
        TextRendering.Renderer = renderer;
        try
        {
            using var host = new HeadlessHost { BuildDrawLists = true };
            // Set before anything is built, so the whole page is laid out at the doubled size from
            // its first frame.
            host.Engine.Accessibility.TextScale = 2;
            var ui = new UITestScene(host);
            var column = RectTransform.Create("Column", ui.Canvas.SceneObject).Place(Vector2.Zero, new Vector2(100, 50), new Vector2(800, 900));
            var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.ChildForceExpandWidth = true;
            group.Spacing = 10;
            Label Row(string name, string text)
            {
                var row = RectTransform.Create(name, column.SceneObject);
                // The authored height, to which the row must return once the text scale is 1
                // again.
                row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60;
                var label = RectTransform.Create("Text", row.SceneObject).Stretch(20, 8, 20, 8).SceneObject.AddComponent<Label>();
                label.Style = new TextStyle { FontSize = 24, AutoSize = true, MinFontSize = 18, MaxFontSize = 24 };
                label.Text = text;
                // Added after the label and its text; this is the component that lets the row
                // exceed its preferred height.
                row.SceneObject.AddComponent<GrowsWithText>();
                return label;
            }
            var rows = Enumerable.Range(0, 4).Select(i => Row("Row" + i, "A row of the page")).ToArray();
            // A button that grows wider for its single line, as the back buttons do.
            var button = RectTransform.Create("Back", ui.Canvas.SceneObject).Place(Vector2.One, new Vector2(-40, -40), new Vector2(200, 60));
            var caption = RectTransform.Create("Label", button.SceneObject).Stretch(60, 0, 10, 0).SceneObject.AddComponent<Label>();
            caption.Style = new TextStyle { FontSize = 28, WordWrap = false, AutoSize = true, MinFontSize = 24, MaxFontSize = 28 };
            caption.Text = "Back to the menu";
            var grow = button.SceneObject.AddComponent<GrowsWithText>();
            // Makes growth go sideways, which suits a caption that does not wrap. The caption is
            // listed in Texts explicitly, whereas the rows leave that list as it is.
            grow.Width = true;
            grow.Texts.Add(caption);
            // Layout and text growth may need several frames to settle, and the height taken next
            // is the reference for all later comparisons.
            host.StepFrames(30);
            var rowHeight = RectTransform.Of(rows[0].SceneObject.Parent!).Size.Y;
            Assert.True(button.Size.X > 200, "the button grew for its text: " + button.Size.X);

            renderer.Measures = 0;
            // One figure for all 120 frames is enough here, and it keeps the test's own
            // bookkeeping out of the measured stretch.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(120);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, renderer.Measures);
            Assert.Equal(0, allocated);
            // Guards against a layout that creeps a little each frame without measuring or
            // allocating.
            Assert.Equal(rowHeight, RectTransform.Of(rows[0].SceneObject.Parent!).Size.Y);

            // A longer text wraps onto more lines: its row grows, the others keep their height.
            rows[1].Text = "A row of the page whose text is now long enough to wrap onto three lines of the row";
            host.StepFrames(3);
            // Proves the counter does react to a changed text, so the zero above means something.
            Assert.True(renderer.Measures > 0);
            // At a size of 48 the 83 characters would be 1992 wide, three lines in the 760 left
            // between the side insets, so the growth clears the margin of 50 easily.
            Assert.True(RectTransform.Of(rows[1].SceneObject.Parent!).Size.Y > rowHeight + 50, "the row grew: " + RectTransform.Of(rows[1].SceneObject.Parent!).Size.Y);
            Assert.Equal(rowHeight, RectTransform.Of(rows[2].SceneObject.Parent!).Size.Y);
            // With no growth the two texts would lie rowHeight + 10 apart, the 10 being the
            // group's spacing; passing this needs more than 40 of extra height in row 1.
            Assert.True(rows[2].RectTransform.WorldRect.Y > rows[1].RectTransform.WorldRect.Y + rowHeight + 50, "the rows below moved down");

            // Back at the usual size every row returns to its authored height.
            host.Engine.Accessibility.TextScale = 1;
            host.StepFrames(3);
            Assert.All(rows, r => Assert.Equal(60, RectTransform.Of(r.SceneObject.Parent!).Size.Y));
            // Even at the smallest size, 24, the caption measures 192 against the 130 between its
            // insets, so the return to 200 follows from the text scale and not from the text
            // fitting.
            Assert.Equal(200, button.Size.X);
        }
        finally
        {
            TextRendering.Renderer = previous;
        }
    }

    // Canvases are answered front-most first; equal orders keep the order they were enabled in (as a stable sort did).
    [Theory]
    [InlineData(new[] { 0, 5, 0, -1, 5 }, new[] { 1, 4, 0, 2, 3 })]
    [InlineData(new[] { 3, 3, 3 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { -2, 0, 7 }, new[] { 2, 1, 0 })]
    public void Active_canvases_come_front_most_first_and_stable(int[] orders, int[] expected)
    {
        using var host = new HeadlessHost();
        // ToList makes the canvases at once and in index order, which fixes the order in which
        // they are enabled. For 0, 5, 0, -1, 5 the two fives come first as 1 and 4, then the zeros
        // as 0 and 2, then 3.
        var canvases = orders.Select((o, i) =>
        {
            var c = new SceneObject("Canvas" + i).AddComponent<Canvas>();
            c.SortingOrder = o;
            return c;
        }).ToList();
        // Not part of the canvases list, so if it were answered it would appear below as index -1
        // and fail the comparison.
        var disabled = new SceneObject("Off").AddComponent<Canvas>();
        disabled.Enabled = false;

        var list = new List<Canvas>();
        Canvas.ActiveCanvases(host.Engine, list);

        Assert.Equal(expected, list.Select(c => canvases.IndexOf(c)));
        // The overload that returns its own collection must agree with the one that fills the
        // caller's list.
        Assert.Equal(list, Canvas.ActiveCanvases(host.Engine));
    }
}
