using System.Runtime.CompilerServices;

// The platform add-ons and the framework's and the game's tests reach the registry's framework-internal queries.
[assembly: InternalsVisibleTo("Halcyra.Core.Android")]
[assembly: InternalsVisibleTo("Halcyra.Core.Tests")]
[assembly: InternalsVisibleTo("Halcyra.Game.Tests")]
