using System.Globalization;

namespace Halcyra.Engine;

/// <summary>Application-wide facts and requests: playing, quitting, target frame rate, platform and language.</summary>
public sealed class ApplicationState
{
    public bool IsPlaying { get; internal set; } = true;
    public bool IsQuitRequested { get; private set; }
    public bool IsQuitting { get; internal set; }
    public int ExitCode { get; private set; }

    /// <summary>Frames per second the host aims at; -1 lets the display decide.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds of inactivity before the screen may sleep; -1 never sleeps.</summary>
    public int SleepTimeout { get; set; } = -1;

    public RuntimePlatform Platform { get; set; } = OperatingSystem.IsLinux() ? RuntimePlatform.LinuxPlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : RuntimePlatform.OSXPlayer;

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The user's language as a culture name (for example "fr-FR"), from the environment on desktop.</summary>
    public string SystemLanguage { get; set; } = DetectLanguage();

    /// <summary>The game's version as the build stamped it (from the repository's VERSION file).</summary>
    public string Version { get; set; } = BuildVersion;

    /// <summary>The version every assembly of the build carries.</summary>
    public static readonly string BuildVersion =
        System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(typeof(ApplicationState).Assembly)
            ?.InformationalVersion ?? "0.0.0";

    /// <summary>Asks the host to quit after this frame.</summary>
    public void Quit(int exitCode = 0)
    {
        IsQuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Reads LC_ALL, LC_MESSAGES, LANG (POSIX order), then the process culture; "en" when none says.</summary>
    public static string DetectLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            var parsed = ParsePosixLocale(value);
            if (parsed is not null) return parsed;
        }
        var culture = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(culture) ? "en" : culture;
    }

    /// <summary>"fr_FR.UTF-8@euro" gives "fr-FR"; "C" and "POSIX" give null.</summary>
    public static string? ParsePosixLocale(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var s = value.Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s is "C" or "POSIX" || s.Length < 2) return null;
        return s.Replace('_', '-');
    }
}
