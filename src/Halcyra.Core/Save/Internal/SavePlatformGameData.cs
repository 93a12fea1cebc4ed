using Halcyra.Engine;

namespace Halcyra.Save.Internal;

/// <summary>Files in the game's own data folder.</summary>
public sealed class SavePlatformGameData(string extension) : SavePlatformCommon(Application.GameDataPath, extension);
