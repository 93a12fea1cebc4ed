/*
 * Creates a scene component the first time Instance is read and returns that same one afterwards.
 * The getter reuses a live instance, otherwise checks play mode, quitting and recursion in turn,
 * and only then builds a scene object with the component on it. Static fields of a generic class
 * exist once per T, so each singleton class has its own SingletonState, which clears itself when
 * the engine's generation changes. Callers must expect null whenever a check fails.
 */
using Halcyra.Engine;
using Halcyra.Logging;

namespace Halcyra.Core;

/// <summary>A scene component with exactly one instance, created empty on first use and kept across scene changes.</summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static readonly SingletonState<T> s_State = new();

    public static readonly string TypeName = typeof(T).Name;

    protected static bool IsQuitting => s_State.IsQuitting;

    public static bool InstanceExists => s_State.Instance is { IsDestroyed: false };

    public static T? Instance
    {
        get
        {
            var existing = s_State.Instance;
            if (existing is { IsDestroyed: false }) return existing;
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
            // The instance is stored only after AddComponent returns, so code that reads Instance
            // during construction would start a second build; this flag makes that read log an
            // error and return null.
            s_State.RecursionCheck = true;
            try
            {
                var engine = GameEngine.Current;
                SceneObject obj = null!;
                T component = null!;
                engine.Immediate(() =>
                {
                    obj = new SceneObject("[MonoSingleton] " + TypeName);
                    component = obj.AddComponent<T>();
                });
                s_State.Instance = component;
                SceneObject.DontDestroyOnLoad(obj);
                obj.HideFlags |= HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset;
                StaticLogger.Log("Initialized " + TypeName, obj);
                return component;
            }
            finally
            {
                s_State.RecursionCheck = false;
            }
        }
    }

    protected override void OnDestroy() => s_State.Instance = null;

    protected override void OnApplicationQuit()
    {
        // Set before Destroy, so that later reads of Instance cannot build a replacement during
        // shutdown.
        s_State.IsQuitting = true;
        Destroy(SceneObject);
    }
}
