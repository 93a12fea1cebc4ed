[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Halcyra.ContentBuilder.Tests")]
