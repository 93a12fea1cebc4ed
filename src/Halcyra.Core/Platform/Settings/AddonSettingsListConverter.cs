using Halcyra.Core.Internal;
using Halcyra.Logging;

namespace Halcyra.Core;

/// <summary>Reads and writes the mixed list of store records; each object names its kind under "$type" (the
/// record's class name). Kinds live in whatever store libraries are loaded; a kind this build does not know is
/// skipped with a warning, so one settings file loads everywhere.</summary>
internal sealed class AddonSettingsListConverter : MixedKindListConverter<PlatformAddonSettings>
{
    protected override string NotAnArray => "m_AddonSettings must be an array";

    protected override string NotAnObject => "Every addon settings record must be an object";

    protected override void UnknownKind(string kind) => StaticLogger.LogWarning("Unknown addon settings kind: " + kind);
}
