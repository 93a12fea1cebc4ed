using System.Collections;

namespace Halcyra.Save.Internal;

/// <summary>A store with a size limit per save; the save system prefers this form of saving when offered.</summary>
public interface ISaveSystemPlatformPlayStation : ISaveSystemPlatform
{
    IEnumerator SaveToFilePlayStation(string filename, string title, byte[] data, Action<bool> callback, uint? playstationMaxSizeMB = null);
}
