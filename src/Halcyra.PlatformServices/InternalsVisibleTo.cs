[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Halcyra.PlatformServices.Tests")]
