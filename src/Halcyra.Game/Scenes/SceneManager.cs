using System.Collections;
using Halcyra.Core;
using Halcyra.Engine;

namespace Halcyra.Game;

/// <summary>Changes scenes through the loading screen, behind black fades of the overlay.</summary>
public sealed class SceneManager : MonoSingleton<SceneManager>
{
    public const string LOADING_SCENE = "LoadingScreen";
    public const string FRONTEND_SCENE = "Frontend";
    public const string MOBILE_SUFFIX = "_Mobile";
    public const float FADE_DURATION = 0.33f;
    public const float FADE_HOLD = 0.5f;
    public const float ACTIVATION_PROGRESS = 0.9f;

    private SceneLoadOperation? _LoadingOperation;

    /// <summary>The name of the scene now active, as the engine reports it.</summary>
    public string CurrentScene { get; private set; } = "";

    /// <summary>A scene change is in progress.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Raised after a requested scene has been fully loaded and activated, with the name loaded.</summary>
    public event Action<string>? OnSceneChanged;

    protected override void Awake()
    {
        CurrentScene = Engine.Scenes.ActiveScene.Name;
        Engine.Scenes.SceneLoaded += SceneLoaded;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= SceneLoaded;
        base.OnDestroy();
    }

    private void SceneLoaded(Scene scene) => CurrentScene = scene.Name;

    /// <summary>Starts a change to the named scene (its "_Mobile" variant when the build has one); refused while one runs.</summary>
    public void LoadScene(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (IsLoading)
        {
            Debug.LogError("[SceneManager] Already loading: " + sceneName);
            return;
        }
        var mobile = sceneName + MOBILE_SUFFIX;
        if (SceneExistsInBuild(mobile)) sceneName = mobile;
        StartTask(LoadSceneInternal(sceneName));
    }

    private static bool SceneExistsInBuild(string sceneName)
        => GameEngine.Current.Scenes.BuildSceneNames.Any(n => string.Equals(Path.GetFileNameWithoutExtension(n), sceneName, StringComparison.Ordinal));

    private IEnumerator LoadSceneInternal(string sceneName)
    {
        IsLoading = true;
        Time.TimeScale = 1;
        var hud = HUD.Instance;
        hud?.FadeInstant(Color.Black);
        yield return null;

        var loading = Engine.Scenes.LoadSceneAsync(LOADING_SCENE);
        if (loading is not null) yield return loading;

        yield return Engine.Resources.UnloadUnusedAssets();
        GC.Collect();

        var screen = loading is null ? null : Engine.Scenes.ActiveScene.FindComponent<LoadingScreen>(true);
        screen?.UpdateProgress(0);
        hud?.Fade(Color.Black, FadeCurve.Linear(1, 0, FADE_DURATION));
        yield return new WaitForSeconds(FADE_HOLD);

        _LoadingOperation = Engine.Scenes.LoadSceneAsync(sceneName);
        if (_LoadingOperation is null)
        {
            Debug.LogError("[SceneManager] Loading scene failed " + sceneName);
            // Not left stuck on the loading screen: the manager accepts the next change, and the front end is the way back.
            IsLoading = false;
            if (sceneName != FRONTEND_SCENE && SceneExistsInBuild(FRONTEND_SCENE)) LoadScene(FRONTEND_SCENE);
            yield break;
        }
        _LoadingOperation.AllowSceneActivation = false;
        // The engine's held-back progress may land a rounding step below 0.9.
        while (_LoadingOperation.Progress < ACTIVATION_PROGRESS - 1e-4f)
        {
            screen?.UpdateProgress(_LoadingOperation.Progress);
            yield return null;
        }

        screen?.UpdateProgress(1);
        hud?.Fade(Color.Black, FadeCurve.Linear(0, 1, FADE_DURATION));
        yield return new WaitForSeconds(FADE_HOLD);

        _LoadingOperation.AllowSceneActivation = true;
        yield return _LoadingOperation;

        _LoadingOperation = null;
        IsLoading = false;
        OnSceneChanged?.Invoke(sceneName);
    }
}
