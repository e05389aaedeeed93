using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Zubrik.Server.Tests;

/// <summary>
/// Plays the player's browser and the game's loopback listener against a real server: opens the
/// sign-in pages, posts their forms with the hidden fields the page carries, and follows the
/// redirect to a listener on 127.0.0.1 that hands the test the code.
/// </summary>
internal sealed partial class BrowserPlayer : IDisposable
{
    public const string ClientId = "zubrik-game";

    private readonly HttpClient browser;
    private readonly HttpListener listener = new();

    public BrowserPlayer(TestServer server)
    {
        browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.Server.BaseAddress };
        var port = FreePort();
        RedirectUri = "http://127.0.0.1:" + port + "/signed-in/";
        listener.Prefixes.Add(RedirectUri);
        listener.Start();
        Verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        State = Base64Url(RandomNumberGenerator.GetBytes(16));
    }

    public string RedirectUri { get; }
    public string Verifier { get; }
    public string State { get; }
    public string Challenge => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(Verifier)));

    public string AuthorizeQuery(string? redirect = null, string? challenge = null, string? state = null) =>
        "?response_type=code&client_id=" + ClientId + "&redirect_uri=" + Uri.EscapeDataString(redirect ?? RedirectUri)
        + "&code_challenge=" + (challenge ?? Challenge) + "&code_challenge_method=S256&state=" + Uri.EscapeDataString(state ?? State);

    public async Task<(HttpStatusCode Status, string Html)> GetAsync(string pathAndQuery)
    {
        using var reply = await browser.GetAsync(pathAndQuery.TrimStart('/'));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Posts the page's form: its hidden fields and its action, with the fields the player types.</summary>
    public async Task<HttpResponseMessage> SubmitAsync(string html, params (string Name, string Value)[] typed)
    {
        var action = ActionPattern().Match(html).Groups[1].Value;
        var fields = HiddenPattern().Matches(html).Select(m => (WebUtility.HtmlDecode(m.Groups[1].Value), WebUtility.HtmlDecode(m.Groups[2].Value))).ToList();
        fields.AddRange(typed);
        return await browser.PostAsync(action.TrimStart('/'), TestServer.Form(fields.ToArray()));
    }

    /// <summary>Follows a 303 to the loopback listener as a browser would; returns the query the listener saw.</summary>
    public async Task<Dictionary<string, string>> FollowToListenerAsync(HttpResponseMessage redirect)
    {
        Assert.Equal(HttpStatusCode.SeeOther, redirect.StatusCode);
        var location = redirect.Headers.Location!;
        Assert.StartsWith(RedirectUri + "?", location.AbsoluteUri);
        var received = AnswerRedirectAsync();
        using var follow = new HttpClient();
        await follow.GetStringAsync(location);
        return await received;
    }

    /// <summary>Answers the next request to the listener with a page sending the player back, and returns its query.</summary>
    public async Task<Dictionary<string, string>> AnswerRedirectAsync()
    {
        var context = await listener.GetContextAsync();
        var query = context.Request.QueryString.AllKeys.ToDictionary(k => k!, k => context.Request.QueryString[k]!);
        context.Response.StatusCode = 200;
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Close(Encoding.UTF8.GetBytes("<!DOCTYPE html><title>Signed in</title><p>Return to the game.</p>"), willBlock: false);
        return query;
    }

    /// <summary>The whole flow through the account-creation page; returns the code the listener received.</summary>
    public async Task<string> RegisterAsync(string name, string email, string password)
    {
        var (_, page) = await GetAsync("social/register" + AuthorizeQuery());
        using var reply = await SubmitAsync(page, ("name", name), ("email", email), ("password", password));
        var query = await FollowToListenerAsync(reply);
        Assert.Equal(State, query["state"]);
        return query["code"];
    }

    public async Task<string> SignInAsync(string email, string password)
    {
        var (_, page) = await GetAsync("social/authorize" + AuthorizeQuery());
        using var reply = await SubmitAsync(page, ("email", email), ("password", password));
        var query = await FollowToListenerAsync(reply);
        Assert.Equal(State, query["state"]);
        return query["code"];
    }

    public Task<HttpResponseMessage> RedeemAsync(string code, string? verifier = null, string? redirect = null, string clientId = ClientId) =>
        browser.PostAsync("social/token", TestServer.Form(("grant_type", "authorization_code"), ("code", code),
            ("redirect_uri", redirect ?? RedirectUri), ("client_id", clientId), ("code_verifier", verifier ?? Verifier)));

    /// <summary>Redeems the code and returns the provider's access token and the sign-in user id.</summary>
    public async Task<(string Token, string SocialId)> TokenAsync(string code)
    {
        using var reply = await RedeemAsync(code);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var json = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        return ((string)json["access_token"]!, (string)json["user_id"]!);
    }

    public void Dispose()
    {
        browser.Dispose();
        listener.Close();
    }

    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [GeneratedRegex("<form method=\"post\" action=\"([^\"]+)\"")]
    private static partial Regex ActionPattern();

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenPattern();
}
