/*
 * A headless Chromium walks through account creation while a BrowserPlayer stands in for the game
 * that waits for the code. ChromiumFactAttribute skips the test when the browser is absent. The
 * page leads from authorisation to registration, the form is filled by key presses, and the code
 * from the redirect is exchanged for a token that must work.
 */
using System.Net;
using PuppeteerSharp;

namespace Zubrik.Server.Tests;

/// <summary>Runs only where Debian's chromium is installed; no browser is ever downloaded.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string Executable = "/usr/bin/chromium";

    public ChromiumFactAttribute()
    {
        if (!File.Exists(Executable))
            Skip = Executable + " is not installed";
    }
}

public sealed class RealBrowserTests
{
    [ChromiumFact]
    public async Task A_player_creates_an_account_in_chromium_with_the_keyboard_alone_and_the_game_gets_its_code()
    {
        await using var server = await TestServer.StartAsync();
        using var player = new BrowserPlayer(server);
        await using var chromium = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = ChromiumFactAttribute.Executable,
            Headless = true,
            // The CI runs as root, where chromium's sandbox cannot start.
            Args = ["--no-sandbox", "--disable-gpu", "--no-first-run"],
        });
        await using var page = await chromium.NewPageAsync();

        await page.GoToAsync(new Uri(server.Server.BaseAddress, "social/authorize" + player.AuthorizeQuery()).AbsoluteUri);
        // The wait is set up before the click, because a fast navigation could otherwise finish
        // before anyone listened for it.
        await Task.WhenAll(page.WaitForNavigationAsync(), page.ClickAsync("a[href^='/social/register']"));
        var heading = await page.EvaluateExpressionAsync<string>("document.querySelector('h1').textContent");
        // Begun before the form is sent and awaited after it, so the player is ready when the
        // browser is redirected.
        var redirect = player.AnswerRedirectAsync();
        // One Tab before each text means focus must reach name, e-mail and password in that order,
        // starting with the name on the first Tab.
        foreach (var text in new[] { "Ann", "ann@example.com", "correct horse 42" })
        {
            await page.Keyboard.PressAsync("Tab");
            await page.Keyboard.TypeAsync(text);
        }
        await Task.WhenAll(page.WaitForNavigationAsync(), page.Keyboard.PressAsync("Enter"));
        var query = await redirect;
        var shown = await page.EvaluateExpressionAsync<string>("document.body.innerText");
        // Using the code proves it is genuine, which its mere presence in the query would not.
        var (token, _) = await player.TokenAsync(query["code"]);
        using var me = await server.SendAsync(HttpMethod.Get, "social/me?fields=name", token);

        Assert.Equal("Create an account", heading);
        Assert.Equal(player.State, query["state"]);
        Assert.Contains("Return to the game.", shown);
        Assert.Equal(HttpStatusCode.OK, me.StatusCode);
        Assert.Equal("Ann", (string)(await TestServer.JsonAsync(me))["name"]!);
    }
}
