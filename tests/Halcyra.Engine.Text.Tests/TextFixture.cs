using Halcyra.Engine.Text;

namespace Halcyra.Engine.Text.Tests;

/// <summary>One renderer over the repository's fonts for all tests, and a folder for the pictures they write.</summary>
internal static class TextFixture
{
    private static readonly Lazy<RichTextRenderer> s_Renderer = new(() =>
    {
        var folder = TextSystem.FindFontsFolder() ?? throw new InvalidOperationException("content/fonts not found");
        return new RichTextRenderer(FontLibrary.Load(folder));
    });

    public static RichTextRenderer Renderer => s_Renderer.Value;

    /// <summary>Where rendered pictures go for a person to look at: TestResults/text next to the test binaries.</summary>
    public static string OutputPath(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "TestResults", "text");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
