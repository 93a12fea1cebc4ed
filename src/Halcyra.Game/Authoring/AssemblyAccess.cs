using System.Runtime.CompilerServices;

// The game's tests build authored objects with the same helpers as the scenes.
[assembly: InternalsVisibleTo("Halcyra.Game.Tests")]
