using System.Collections;
using Halcyra.Core.Internal;
using Halcyra.Logging;

namespace Halcyra.Core;

/// <summary>The scene-independent owner of the add-on's platform object; shields every caller from its failures.</summary>
public sealed class PlatformManager : MonoSingletonTemplateInit<PlatformManager>
{
    /// <summary>Authored on the template object.</summary>
    public PlatformSettings? m_PlatformSettings;

    private IPlatform m_Platform = null!;

    protected override void Awake() => m_Platform = CoreAddonRegistry.GetPlatformImpl();

    // A sign-in that throws ends the initialisation with nobody signed in; left unguarded it would keep every
    // service that waits for the manager (saves, achievements) waiting for good.
    protected override IEnumerator InitializeOnce()
    {
        yield return GuardedTask.Run(() => m_Platform.Initialize(this), e => LogGuard("Initialize", e));
    }

    protected override void Update() => m_Platform.Update();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Guard("Shutdown", () => m_Platform.Shutdown());
    }

    public void SetPresence(string localizationId)
    {
        if (!Initialized)
        {
            this.LogError("SetPresence called before Initialize");
            return;
        }
        Guard("SetPresence", () => m_Platform.SetPresence(localizationId));
    }

    // Read every frame by the input module: a static reader, so no closure is made per read.
    public bool IsOverlayOpen => Guard("IsOverlayOpen", static p => p.IsOverlayOpen, false);

    public bool IsSignedIn => Guard("IsSignedIn", () => m_Platform.IsSignedIn, false);

    public string Username
    {
        get
        {
            if (!Initialized)
            {
                this.LogError("Username called before Initialize");
                return "";
            }
            return Guard("Username", () => m_Platform.Username ?? "", "");
        }
    }

    public bool IsConsole => m_Platform.IsConsole;

    /// <summary>The first settings record of kind <typeparamref name="T"/> (derived kinds match), or null.</summary>
    internal T? GetAddonSettings<T>() where T : PlatformAddonSettings
    {
        if (m_PlatformSettings is null)
        {
            this.LogError("Missing Platform Settings");
            return null;
        }
        foreach (var record in m_PlatformSettings.m_AddonSettings)
            if (record is T match) return match;
        this.LogError("Missing addon settings: " + typeof(T).Name);
        return null;
    }

    private void Guard(string operation, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            LogGuard(operation, e);
        }
    }

    private TResult Guard<TResult>(string operation, Func<TResult> call, TResult fallback)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            LogGuard(operation, e);
            return fallback;
        }
    }

    private TResult Guard<TResult>(string operation, Func<IPlatform, TResult> call, TResult fallback)
    {
        try
        {
            return call(m_Platform);
        }
        catch (Exception e)
        {
            LogGuard(operation, e);
            return fallback;
        }
    }

    private void LogGuard(string operation, Exception e)
    {
        this.LogError("An exception occurred inside " + operation);
        this.LogException(e);
    }
}
