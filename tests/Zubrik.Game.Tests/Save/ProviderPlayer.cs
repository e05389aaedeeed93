using System.Text.Json.Nodes;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Save;

/// <summary>
/// A player signed in with the server's sign-in provider over plain HTTP, as the identity the save
/// and the account client read. One device secret is one provider account.
/// </summary>
internal sealed class ProviderPlayer : ISocialIdentity
{
    private ProviderPlayer(string socialId, string name, string token)
    {
        SocialUserId = socialId;
        DisplayName = name;
        AccessToken = token;
    }

    public string? SocialUserId { get; }
    public string? DisplayName { get; }
    public string? AvatarPath => null;
    public string? AccessToken { get; set; }
    public bool LoggedIn { get; set; } = true;

    public event Action? SignedIn;

    public bool IsLoggedIn() => LoggedIn;

    public void RaiseSignedIn() => SignedIn?.Invoke();

    /// <summary>Signs the device holding <paramref name="secret"/> in on the provider at <paramref name="server"/>.</summary>
    public static async Task<ProviderPlayer> SignInAsync(Uri server, string secret, string name = "Ann")
    {
        using var http = new HttpClient { BaseAddress = server };
        var reply = await http.PostAsync("social/signin", new FormUrlEncodedContent(new Dictionary<string, string> { ["name"] = name, ["device_secret"] = secret }));
        reply.EnsureSuccessStatusCode();
        var json = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        return new ProviderPlayer((string)json["user_id"]!, (string)json["name"]!, (string)json["access_token"]!);
    }

    /// <summary>An identity already signed in elsewhere, for servers that check no token.</summary>
    public static ProviderPlayer Known(string socialId, string name, string token) => new(socialId, name, token);

    public static string NewSecret() => Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
}
