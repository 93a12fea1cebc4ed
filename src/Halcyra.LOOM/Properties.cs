using System.Runtime.CompilerServices;

// The story tool, its tests and the benchmarks use the story's package-internal constructor and state filling.
[assembly: InternalsVisibleTo("Halcyra.LOOM.Tests")]
[assembly: InternalsVisibleTo("Halcyra.StoryTool")]
[assembly: InternalsVisibleTo("Halcyra.StoryTool.Tests")]
[assembly: InternalsVisibleTo("Halcyra.LOOM.Bench")]
