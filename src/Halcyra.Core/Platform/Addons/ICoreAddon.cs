using System.Collections;
using Halcyra.Achievements.Internal;
using Halcyra.Save.Internal;

namespace Halcyra.Core.Internal;

/// <summary>One platform's factory of service implementations; every call builds a new object that the caller owns.</summary>
public interface ICoreAddon
{
    IPlatform GetPlatformImplementation();

    ISaveSystemPlatform GetCloudSavePlatform();

    /// <summary>The local store; null when the platform has none.</summary>
    ISaveSystemPlatform? GetLocalSavePlatform();

    IAchievementPlatform GetAchievementPlatform();

    /// <summary>A language id the platform prefers; empty when it has no say.</summary>
    string GetSystemLanguage() => "";

    /// <summary>The input device layout whose glyphs to show by default; empty for the usual gamepad.</summary>
    string GetDefaultInputDeviceName() => "";

    /// <summary>Starts the platform's analytics client; ends at once when there is none.</summary>
    IEnumerator InitializeAnalytics() => Array.Empty<object>().GetEnumerator();
}
