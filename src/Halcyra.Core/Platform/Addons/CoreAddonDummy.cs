using Halcyra.Achievements;
using Halcyra.Achievements.Internal;
using Halcyra.Core.Internal;
using Halcyra.Save.Internal;

namespace Halcyra.Core;

/// <summary>The fallback add-on: saves in files of the user's data folder, achievements in memory, nobody signed in.</summary>
public sealed class CoreAddonDummy : ICoreAddon
{
    public const string CLOUD_EXTENSION = ".txt";
    public const string LOCAL_EXTENSION = ".local.txt";

    public IPlatform GetPlatformImplementation() => new PlatformDummy();

    public ISaveSystemPlatform GetCloudSavePlatform() => new SavePlatformPersistentData(CLOUD_EXTENSION);

    public ISaveSystemPlatform? GetLocalSavePlatform() => new SavePlatformPersistentData(LOCAL_EXTENSION);

    public IAchievementPlatform GetAchievementPlatform() => new AchievementPlatformDummy();
}
