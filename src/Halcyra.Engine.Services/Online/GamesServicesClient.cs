/*
 * Turns each games request into a background exchange over one shared connection and brings the
 * outcome back as a callback. A public method captures the engine current at the call, a pool task
 * then sends the request, and the callback is posted to that engine; showing the achievements
 * screen has no callback and ends on the pool thread. Sign-in stores its session on the
 * connection, which the saved-games client also holds. Failed replies reach callers as a status,
 * false or an empty list.
 */
using System.Diagnostics;
using System.Text.Json.Serialization.Metadata;
using Halcyra.PlatformServices.Contracts;

namespace Halcyra.Engine.Services.Online;

/// <summary>The games services of the platform-services server: sign-in, the player's name, achievements and the
/// saved-games client. Calls return at once; their callbacks run on the calling engine's main thread.</summary>
public sealed class GamesServicesClient
{
    private readonly PlatformServicesConnection m_Connection;
    /// <summary>
    /// Volatile because sign-in writes these on a pool thread while the game may read them on
    /// another.
    /// </summary>
    private volatile bool m_Authenticated;
    private volatile string m_DisplayName = "";

    public GamesServicesClient(PlatformServicesConnection connection)
    {
        m_Connection = connection ?? throw new ArgumentNullException(nameof(connection));
        SavedGames = new SavedGamesClient(connection);
    }

    public bool IsAuthenticated => m_Authenticated;

    public string UserDisplayName => m_DisplayName;

    public SavedGamesClient SavedGames { get; }

    /// <summary>Where <see cref="ShowAchievementsUI"/> last sent the player (tests read it).</summary>
    public Uri? LastAchievementsScreen { get; private set; }

    /// <summary>Opens a service page with the desktop's browser; replaceable (tests, a machine without one).</summary>
    public Func<Uri, bool> OpenPage { get; set; } = OpenWithDesktop;

    public void SignIn(Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Captured before the task starts, so the answer goes to the engine current at the call.
        // With no engine the callback runs on the worker thread; if the engine is disposed by
        // then, it is dropped.
        var post = MainThread.Capture();
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(HttpMethod.Post, Routes.GAMES + Routes.SIGN_IN, null, WireJson.Default.SignInReply).ConfigureAwait(false);
            var status = reply.Status switch
            {
                WireStatus.SUCCESS => SignInStatus.Success,
                WireStatus.CANCELED => SignInStatus.Canceled,
                _ => SignInStatus.InternalError,
            };
            // Success also needs a session: a success reply with no body or an empty session falls
            // to the next branch and is reported as InternalError.
            if (status == SignInStatus.Success && reply.Body?.Session is { Length: > 0 } session)
            {
                // The flag is set last, so whoever sees IsAuthenticated turn true finds the
                // session and name in place. A later failed sign-in leaves all three as they were.
                m_Connection.SessionHeader = session;
                m_DisplayName = reply.Body.DisplayName ?? "";
                m_Authenticated = true;
            }
            else if (status == SignInStatus.Success)
            {
                status = SignInStatus.InternalError;
            }
            post(() => callback(status));
        });
    }

    public void UnlockAchievement(string id, Action<bool> callback)
        => Call(HttpMethod.Post, Routes.Fill(Routes.GAMES, Routes.UNLOCK, id), null, WireJson.Default.StatusReply, r => callback(r.Succeeded));

    /// <summary>Raises an incremental achievement's steps to at least <paramref name="steps"/>.</summary>
    public void SetStepsAtLeast(string id, int steps, Action<bool> callback)
        => Call(HttpMethod.Post, Routes.Fill(Routes.GAMES, Routes.STEPS, id), PlatformServicesConnection.Body(new StepsRequest(steps), WireJson.Default.StepsRequest),
            WireJson.Default.StepsReply, r => callback(r.Succeeded));

    /// <summary>The player's achievements; an empty list when they cannot be had.</summary>
    public void LoadAchievements(Action<IReadOnlyList<ServiceAchievement>> callback)
        => Call(HttpMethod.Get, Routes.GAMES + Routes.ACHIEVEMENTS, null, WireJson.Default.AchievementsReply, r =>
        {
            // A failed reply leaves the list empty, the same as a player without achievements;
            // null entries and those without an id are skipped.
            var list = new List<ServiceAchievement>();
            if (r.Succeeded)
                foreach (var item in r.Body?.Achievements ?? [])
                    if (item?.Id is { } id)
                        list.Add(new ServiceAchievement(id, item.Completed, item.Steps));
            callback(list);
        });

    /// <summary>Shows the service's own achievements screen: a page of the server, opened with a one-time ticket.</summary>
    public void ShowAchievementsUI()
    {
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(HttpMethod.Post, Routes.GAMES + Routes.SCREEN, null, WireJson.Default.ScreenReply).ConfigureAwait(false);
            if (!reply.Succeeded || reply.Body?.Path is not { } path || !path.StartsWith('/')) return;
            var page = new Uri(m_Connection.BaseAddress, path);
            // Recorded before opening, so it is set even when OpenPage returns false, which is
            // ignored here. OpenPage runs on the worker thread, and a replacement must allow for
            // that.
            LastAchievementsScreen = page;
            OpenPage(page);
        });
    }

    /// <summary>
    /// The callback gets the whole reply after posting, so the callers' conversion lambdas run
    /// where their callbacks do.
    /// </summary>
    private void Call<T>(HttpMethod method, string path, HttpContent? body, JsonTypeInfo<T> reply, Action<ServiceReply<T>> callback) where T : class, IStatusReply
    {
        ArgumentNullException.ThrowIfNull(callback);
        var post = MainThread.Capture();
        _ = Task.Run(async () =>
        {
            var answer = await m_Connection.SendAsync(method, path, body, reply).ConfigureAwait(false);
            post(() => callback(answer));
        });
    }

    private static bool OpenWithDesktop(Uri page)
    {
        // Without an X11 or Wayland display there is nowhere to show a browser, so no process is
        // started.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(page.AbsoluteUri);
            using var process = Process.Start(start);
            // True means only that the launcher started; its exit code is not awaited.
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
