namespace Halcyra.Engine;

/// <summary>How the engine treats an object when saving scenes and freeing unused assets.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    DontSave = 1,
    DontUnloadUnusedAsset = 2,
    HideInHierarchy = 4,
}
