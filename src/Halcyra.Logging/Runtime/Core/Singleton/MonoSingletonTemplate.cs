/*
 * Creates a singleton component by instantiating a template whose resource name is the class name.
 * Instance returns the live component or calls Create, which checks play mode, quitting and
 * recursion, loads the template, instantiates it and looks for the T component on the result. Any
 * failed step logs an error and gives null, so callers must handle that. State is held per T in
 * SingletonState and starts afresh with a new engine generation.
 */
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Core;

/// <summary>A scene component with exactly one instance, made on first use from the stored template object named
/// after the type, and kept across scene changes.</summary>
public abstract class MonoSingletonTemplate<T> : Component where T : MonoSingletonTemplate<T>
{
    private static readonly SingletonState<T> s_State = new();

    public static readonly string TypeName = typeof(T).Name;

    protected static bool IsQuitting => s_State.IsQuitting;

    public static bool InstanceExists => s_State.Instance is { IsDestroyed: false };

    /// <summary>
    /// Goes through Instance, so reading it can create the singleton; InstanceExists only looks.
    /// </summary>
    internal static T? CurrentInstance => Instance;

    public static T? Instance
    {
        get
        {
            var existing = s_State.Instance;
            return existing is { IsDestroyed: false } ? existing : Create();
        }
    }

    // Apart from the getter: the closure below would otherwise be allocated on every read, found or not.
    private static T? Create()
    {
        if (!Application.IsPlaying)
        {
            StaticLogger.LogError("Tried to instantiate " + TypeName + " in edit mode");
            return null;
        }
        if (s_State.IsQuitting)
        {
            StaticLogger.LogError("Tried to instantiate " + TypeName + " while shutting down.");
            return null;
        }
        if (s_State.RecursionCheck)
        {
            StaticLogger.LogError("Infinite recursion detected - " + TypeName);
            return null;
        }
        var template = GameEngine.Current.Resources.Load<Template>(TypeName);
        if (template is null)
        {
            StaticLogger.LogError("Template not found: " + TypeName);
            return null;
        }
        // Raised only once the template is loaded, and lowered in the finally block even when
        // instantiation throws, so a failed attempt does not block the next one.
        s_State.RecursionCheck = true;
        try
        {
            SceneObject obj = null!;
            GameEngine.Current.Immediate(() => obj = template.Instantiate());
            var component = obj.GetComponent<T>();
            // GetComponent finds nothing when the template was saved without this component; the
            // instance is then not stored.
            if (component is null)
            {
                StaticLogger.LogInternal(LogType.Error, nameof(MonoSingletonTemplate<T>), "Template missing " + TypeName + " component.", template);
                return null;
            }
            s_State.Instance = component;
            SceneObject.DontDestroyOnLoad(obj);
            obj.HideFlags |= HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset;
            obj.Name = "[MonoSingletonTemplate] " + TypeName;
            StaticLogger.Log("Initialized " + TypeName, obj);
            return component;
        }
        finally
        {
            s_State.RecursionCheck = false;
        }
    }

    protected override void OnDestroy() => s_State.Instance = null;

    protected override void OnApplicationQuit()
    {
        // Comes before Destroy, so that reads of Instance during teardown give null instead of a
        // new copy.
        s_State.IsQuitting = true;
        Destroy(SceneObject);
    }
}
