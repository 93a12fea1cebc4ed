using Halcyra.Engine.Text;

namespace Halcyra.Engine.Text.Tests;

/// <summary>A renderer over the repository's fonts, and a folder for the pictures the tests write.</summary>
internal static class TextFixture
{
    private static readonly Lazy<FontLibrary> s_Fonts = new(() =>
        FontLibrary.Load(TextSystem.FindFontsFolder() ?? throw new InvalidOperationException("content/fonts not found")));

    // Test classes run side by side and a renderer keeps caches of its own: one per test thread, over fonts loaded once.
    [ThreadStatic] private static RichTextRenderer? t_Renderer;

    public static RichTextRenderer Renderer => t_Renderer ??= new RichTextRenderer(s_Fonts.Value);

    /// <summary>Where rendered pictures go for a person to look at: TestResults/text next to the test binaries.</summary>
    public static string OutputPath(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "TestResults", "text");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
