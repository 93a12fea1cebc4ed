/*
 * Sends each request to the server from a worker task and turns the reply into a plain value for
 * the caller. The achievement calls that take a callback go through Call, which pairs one request
 * with one posted callback. SignIn has its own path because it also stores the session on the
 * connection, which SavedGames shares, and ShowAchievementsUI because it opens a page instead of
 * calling back.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Halcyra.Engine.Services.Online;

/// <summary>The games services of the platform-services server: sign-in, the player's name, achievements and the
/// saved-games client. Calls return at once; their callbacks run on the calling engine's main thread.</summary>
public sealed class GamesServicesClient
{
    private readonly PlatformServicesConnection m_Connection;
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
        // Captured before the worker starts, so the engine current at this call gets the callback;
        // without an engine it runs directly on the worker.
        var post = MainThread.Capture();
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(HttpMethod.Post, "/games/signin", null).ConfigureAwait(false);
            var status = reply.Status switch
            {
                "Success" => SignInStatus.Success,
                "Canceled" => SignInStatus.Canceled,
                _ => SignInStatus.InternalError,
            };
            // Success counts only with a non-empty session; otherwise the branch below turns it
            // into InternalError and nothing is stored.
            if (status == SignInStatus.Success && reply.Body?["session"]?.ToString() is { Length: > 0 } session)
            {
                m_Connection.SessionHeader = session;
                m_DisplayName = reply.Body?["displayName"]?.ToString() ?? "";
                // Set last, so a thread that sees true also sees the display name stored before
                // it.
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
        => Call(HttpMethod.Post, "/games/achievements/" + Uri.EscapeDataString(id) + "/unlock", null, r => callback(r.Succeeded));

    /// <summary>Raises an incremental achievement's steps to at least <paramref name="steps"/>.</summary>
    public void SetStepsAtLeast(string id, int steps, Action<bool> callback)
        => Call(HttpMethod.Post, "/games/achievements/" + Uri.EscapeDataString(id) + "/steps", new JsonObject { ["steps"] = steps }, r => callback(r.Succeeded));

    /// <summary>The player's achievements; an empty list when they cannot be had.</summary>
    public void LoadAchievements(Action<IReadOnlyList<ServiceAchievement>> callback)
        => Call(HttpMethod.Get, "/games/achievements", null, r =>
        {
            // This runs in the posted callback, not in the request itself. An item without an id
            // is skipped and missing fields get defaults, so {"id":"a"} becomes ("a", false, 0).
            var list = new List<ServiceAchievement>();
            if (r.Succeeded)
                foreach (var item in r.Body?["achievements"]?.AsArray() ?? [])
                    if (item?["id"]?.ToString() is { } id)
                        list.Add(new ServiceAchievement(id, item["completed"]?.GetValue<bool>() ?? false, item["steps"]?.GetValue<int>() ?? 0));
            callback(list);
        });

    /// <summary>Shows the service's own achievements screen: a page of the server, opened with a one-time ticket.</summary>
    public void ShowAchievementsUI()
    {
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(HttpMethod.Post, "/games/achievements/screen", null).ConfigureAwait(false);
            // There is no callback here, so a failed reply, a missing path or one without a
            // leading slash ends the request silently.
            if (!reply.Succeeded || reply.Body?["path"]?.ToString() is not { } path || !path.StartsWith('/')) return;
            var page = new Uri(m_Connection.BaseAddress, path);
            // Recorded before opening, so it is set even when OpenPage returns false; both happen
            // on the worker thread.
            LastAchievementsScreen = page;
            OpenPage(page);
        });
    }

    private void Call(HttpMethod method, string path, JsonObject? body, Action<ServiceReply> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var post = MainThread.Capture();
        _ = Task.Run(async () =>
        {
            var reply = await m_Connection.SendAsync(method, path, body).ConfigureAwait(false);
            post(() => callback(reply));
        });
    }

    private static bool OpenWithDesktop(Uri page)
    {
        // Without an X11 or Wayland display there is nothing to show a browser on, so no process
        // is started.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            // Passed as one argument with no shell between, so characters such as & in the address
            // need no quoting.
            start.ArgumentList.Add(page.AbsoluteUri);
            // Disposing releases the handle and leaves the process running; true means xdg-open
            // started, not that the page appeared.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
