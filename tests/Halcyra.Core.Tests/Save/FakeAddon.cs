/*
 * Lets a test decide which platform, stores and achievement platform the framework receives, by
 * answering ICoreAddon's questions from its constructor arguments.
 */
using Halcyra.Achievements;
using Halcyra.Achievements.Internal;
using Halcyra.Core.Internal;
using Halcyra.Save.Internal;

namespace Halcyra.Core.Tests.Save;

/// <summary>An add-on handing out given objects (the local store may be left out).</summary>
public sealed class FakeAddon(IPlatform platform, ISaveSystemPlatform? cloud = null, ISaveSystemPlatform? local = null, bool hasLocal = true,
    IAchievementPlatform? achievements = null) : ICoreAddon
{
    public IPlatform GetPlatformImplementation() => platform;

    /// <summary>
    /// An omitted store is created anew on each call, so a test that wants to inspect a store must
    /// pass its own.
    /// </summary>
    public ISaveSystemPlatform GetCloudSavePlatform() => cloud ?? new FakeSavePlatform();

    public ISaveSystemPlatform? GetLocalSavePlatform() => hasLocal ? local ?? new FakeSavePlatform() : null;

    public IAchievementPlatform GetAchievementPlatform() => achievements ?? new AchievementPlatformDummy();
}
