using System.Runtime.CompilerServices;

// The game's tests build authored objects with the same helpers as the scenes.
[assembly: InternalsVisibleTo("Halcyra.Game.Tests")]

// The fuzz harness reads saved records through the same all-or-nothing reader as the save manager.
[assembly: InternalsVisibleTo("Halcyra.Fuzz")]
