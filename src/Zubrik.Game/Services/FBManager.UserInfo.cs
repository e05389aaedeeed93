/*
 * Completes a browser sign-in, then loads the player's profile and avatar. Update polls two tasks
 * each frame: OnSignInFinished stores the grant and starts the profile query, and OnUserInfo takes
 * the reply, fills userInfo, answers loginEven and fetches the avatar unless the saved one still
 * matches. With no token or no social address, RequestUserInfo goes straight to OnUserInfo with
 * null, so that failure takes the same path as a failed query.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Zubrik.Services;

public sealed partial class FBManager
{
    protected override void Update()
    {
        // The flows run off the main thread; their results are taken here, on it, once a frame.
        if (pendingSignIn is { IsCompleted: true } signIn)
        {
            pendingSignIn = null;
            signingIn?.Dispose();
            signingIn = null;
            OnSignInFinished(signIn);
        }
        if (pendingUserInfo is { IsCompleted: true } info)
        {
            // Cleared before the handler runs, because its callbacks may start a new query that
            // clearing afterwards would drop.
            pendingUserInfo = null;
            OnUserInfo(info.IsCompletedSuccessfully ? info.GetAwaiter().GetResult() : null);
        }
        // Without pumping, AvatarDone would wait for some other screen to pump; it clears the
        // field, which ends this.
        if (avatarDownload is not null) DownloadMgr.Instance.Pump();
    }

    private void OnSignInFinished(Task<SignInGrant?> task)
    {
        // Null covers a faulted task, a cancelled one and one that returned no grant; only the
        // faulted one has an Exception to log.
        var grant = task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : null;
        if (grant is null)
        {
            if (task.Exception is { } e) Log.LogWarning("Browser sign-in failed: {Error}", e.InnerException?.Message);
            else Log.LogInformation("Browser sign-in ended without a sign-in");
            LoginFailed();
            return;
        }
        try
        {
            Tokens.Save(grant);
        }
        catch (IOException e)
        {
            // Signed in for this run; the next one asks again.
            Log.LogWarning("The sign-in could not be kept on disk: {Error}", e.Message);
        }
        userInfo.userId = grant.UserId;
        Prefs.SetString(IsLoggedInKey, "true");
        RequestUserInfo(grant.AccessToken);
    }

    private void LoginFailed()
    {
        // Detached before the call, so a callback that signs in again can set a new loginEven
        // without losing it.
        var callback = loginEven;
        loginEven = null;
        callback?.Invoke(false);
    }

    /// <summary>Asks the provider "me?fields=id,name,picture{url}" with the stored token.</summary>
    private void RequestUserInfo(string? token = null)
    {
        // A fresh grant passes its token directly, so the query works even when saving it failed.
        token ??= Tokens.Load(Clock.GetUtcNow())?.AccessToken;
        if (token is null || SocialBase() is not { } social)
        {
            OnUserInfo(null);
            return;
        }
        pendingUserInfo = FetchAsync(new Uri(social, GraphQuery), token);
    }

    /// <summary>
    /// Yields null on an error status, a connection failure or a time-out; any other exception
    /// faults the task, which Update also turns into null.
    /// </summary>
    private async Task<string?> FetchAsync(Uri address, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var reply = await Http.SendAsync(request);
            return reply.IsSuccessStatusCode ? await reply.Content.ReadAsStringAsync() : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }

    private void OnUserInfo(string? body)
    {
        JsonObject? json = null;
        // Valid JSON that is not an object, such as [1], also becomes null and fails the login.
        try { json = string.IsNullOrEmpty(body) ? null : JsonNode.Parse(body) as JsonObject; }
        catch (System.Text.Json.JsonException) { }
        if (json is null)
        {
            Log.LogWarning("The profile query gave no answer");
            LoginFailed();
            return;
        }
        // A missing or non-string field keeps the earlier value, so the id falls back to the
        // grant's.
        userInfo.name = Text(json["name"]) ?? userInfo.name;
        userInfo.userId = Text(json["id"]) ?? userInfo.userId;
        if (json["picture"] is JsonObject { } picture && picture["data"] is JsonObject data)
            userInfo.avatarUrl = Text(data["url"]) ?? "";
        // Read before SaveIfChanged overwrites it below; the reuse test needs the previous
        // address.
        var storedUrl = Prefs.GetString(AvatarUrlKey);
        userInfo.avatarPatch = AvatarFolder + Zubrik.Data.GameFiles.SafeFileName(userInfo.userId) + ".bytes";
        SaveIfChanged(IdKey, userInfo.userId);
        SaveIfChanged(NameKey, userInfo.name);
        SaveIfChanged(AvatarPathKey, userInfo.avatarPatch);
        SaveIfChanged(AvatarUrlKey, userInfo.avatarUrl);
        var callback = loginEven;
        loginEven = null;
        callback?.Invoke(true);
        SignedIn?.Invoke();

        if (File.Exists(userInfo.avatarPatch) && storedUrl == userInfo.avatarUrl)
        {
            refreshAvatar?.Invoke();
            return;
        }
        DownloadAvatar();
    }

    private void DownloadAvatar()
    {
        if (!Uri.TryCreate(userInfo.avatarUrl, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeHttp))
        {
            refreshAvatar?.Invoke();
            return;
        }
        Directory.CreateDirectory(AvatarFolder);
        avatarSp = null;
        // The older job may still be running; cancelling it suppresses its callbacks.
        if (avatarDownload is not null) DownloadMgr.Instance.DeleteDownload(avatarDownload);
        avatarDownload = new DownloadUnit
        {
            name = "avatar",
            downUrl = url.AbsoluteUri,
            savePath = userInfo.avatarPatch,
            completeFun = unit => AvatarDone(unit, null),
            errorFun = AvatarDone,
        };
        DownloadMgr.Instance.DownloadAsync(avatarDownload);
    }

    private void AvatarDone(DownloadUnit unit, string? error)
    {
        // Drops reports from a replaced job, and later ones from a job whose first outcome already
        // cleared the field.
        if (!ReferenceEquals(unit, avatarDownload)) return;
        avatarDownload = null;
        if (error is not null) Log.LogWarning("The avatar was not downloaded: {Error}", error);
        refreshAvatar?.Invoke();
    }

    private static void SaveIfChanged(string key, string value)
    {
        if (Prefs.GetString(key) != value) Prefs.SetString(key, value);
    }

    /// <summary>
    /// Returns null instead of throwing for an absent node, an object or a number such as 42.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
