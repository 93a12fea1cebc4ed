/*
 * Passes the console's writers to StoryToolApp.Run and returns its exit code.
 */
namespace Halcyra.StoryTool;

internal static class Program
{
    private static int Main(string[] args) => StoryToolApp.Run(args, Console.Out, Console.Error);
}
