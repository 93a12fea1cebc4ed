using Halcyra.Engine;

namespace Halcyra.Save.Internal;

/// <summary>Files in the user's persistent data folder (the XDG data home on Linux).</summary>
public sealed class SavePlatformPersistentData(string extension) : SavePlatformCommon(Application.PersistentDataPath, extension);
