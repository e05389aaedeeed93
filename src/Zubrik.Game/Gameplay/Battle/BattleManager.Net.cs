using System.Collections;
using System.Globalization;
using IPAddress = System.Net.IPAddress;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Gameplay;

public sealed partial class BattleManager
{
    /// <summary>Seconds each IP service may take: a slow answer gives up instead of holding anything.</summary>
    public const int CountryTimeoutSeconds = 4;
    /// <summary>Longest answer read from either IP service; anything longer is not what they send.</summary>
    public const int MaxAnswerBytes = 4096;

    /// <summary>How the last country detection ended (none while it runs or when none ran).</summary>
    public CountryDetectionOutcome? DetectionOutcome { get; private set; }

    private bool detectOnStart;

    // Routines start once the manager is live, on its first frame.
    protected override void Start()
    {
        if (!detectOnStart) return;
        detectOnStart = false;
        var servers = GameConfig.Settings.Servers;
        StartRoutine(DetectCountry(servers.IpEcho, servers.Geo));
    }

    private void StartCountryDetection()
    {
        var servers = GameConfig.Settings.Servers;
        if (!servers.DetectsCountry)
        {
            DetectionOutcome = CountryDetectionOutcome.Off;
            return;
        }
        if (servers.IpEcho.Length == 0 || servers.Geo.Length == 0)
        {
            DetectionOutcome = CountryDetectionOutcome.NoService;
            return;
        }
        detectOnStart = true;
    }

    private IEnumerator DetectCountry(string echoUrl, string geoBase)
    {
        var echo = WebRequest.Get(echoUrl);
        echo.Timeout = CountryTimeoutSeconds;
        yield return echo.Send();
        var address = echo.Result == WebRequestResult.Success ? ParseEchoedAddress(echo.Handler.Data) : null;
        if (address is null)
        {
            Finish(echo.Result == WebRequestResult.Success ? CountryDetectionOutcome.Garbage : CountryDetectionOutcome.Failed, echo.Error);
            yield break;
        }
        // The address is re-printed from its parsed form, so nothing the echo said reaches the path but an address.
        var geo = WebRequest.Get(geoBase.TrimEnd('/') + "/" + address + "/json/");
        geo.Timeout = CountryTimeoutSeconds;
        yield return geo.Send();
        if (geo.Result != WebRequestResult.Success)
        {
            Finish(CountryDetectionOutcome.Failed, geo.Error);
            yield break;
        }
        if (ParseCountryCode(geo.Handler.Data) is not { } code)
        {
            Finish(CountryDetectionOutcome.Garbage, null);
            yield break;
        }
        SaveMyCountryCode(code);
        SetMyCountryData(code);
        Finish(CountryDetectionOutcome.Found, null);
    }

    private void Finish(CountryDetectionOutcome outcome, string? error)
    {
        DetectionOutcome = outcome;
        if (outcome != CountryDetectionOutcome.Found)
            log.LogInformation("Country detection ended without a country ({Outcome}{Error})", outcome, error is null ? "" : ": " + error);
    }

    /// <summary>The address an IP echo answered, printed canonically, or null for anything that is not one address.</summary>
    public static string? ParseEchoedAddress(byte[] body)
    {
        if (body.Length is 0 or > MaxAnswerBytes) return null;
        string text;
        try { text = new System.Text.UTF8Encoding(false, true).GetString(body).Trim(); }
        catch (ArgumentException) { return null; }
        // A full dotted quad or an IPv6 form only: IPAddress also takes "1" or "1.2", and a zone id has no place in a path.
        if (text.Length is 0 or > 45 || text.Contains('%') || !(text.Contains(':') || text.Count(c => c == '.') == 3)) return null;
        if (!text.All(c => char.IsAsciiHexDigit(c) || c is '.' or ':')) return null;
        return IPAddress.TryParse(text, out var ip) ? ip.ToString() : null;
    }

    /// <summary>The "country_code" of a geolocation answer when it is two ASCII letters, upper-cased; null otherwise.</summary>
    public static string? ParseCountryCode(byte[] body)
    {
        if (body.Length is 0 or > MaxAnswerBytes) return null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!doc.RootElement.TryGetProperty("country_code", out var c) || c.ValueKind != JsonValueKind.String) return null;
            var code = c.GetString() ?? "";
            return code.Length == 2 && code.All(char.IsAsciiLetter) ? code.ToUpperInvariant() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Gives opponent <paramref name="index"/> a random avatar: none three times in ten, else a server picture, cached.</summary>
    public void RandomAvatar(int index)
    {
        if (Random.Next(100) < NoAvatarPercent) return;
        var n = Random.Next(FirstAvatar, LastAvatar + 1);
        var name = "robot_avatar_" + n.ToString(CultureInfo.InvariantCulture) + ".jpg";
        var ticket = ++avatarTickets[index];
        // Without a data folder (a tool's host) there is no cache to keep a picture in.
        if (Host.DataFolder is null) return;
        string path;
        try { path = FileTool.SafePathIn(GameConfig.avatarPatch, name); }
        catch (ArgumentException) { return; }
        if (File.Exists(path))
        {
            ApplyAvatar(index, ticket, path);
            return;
        }
        if (GameConfig.Settings.Servers.Content.Length == 0) return;
        StartRoutine(FileTool.DownLoadFile(GameConfig.contentServer + GameConfig.avatarURL + name, path, ok =>
        {
            if (ok && File.Exists(path)) ApplyAvatar(index, ticket, path);
        }));
    }

    private void ApplyAvatar(int index, int ticket, string path)
    {
        // A picture for an opponent who has since been replaced belongs to nobody.
        if (ticket != avatarTickets[index]) return;
        var picture = FileTool.GetSprite2dFromFile(path);
        if (picture is null || picture.Width == BrokenPictureSize || picture.Height == BrokenPictureSize)
        {
            picture?.Dispose();
            FileTool.DiscardDamagedDownload(path);
            return;
        }
        userList[index].SetAvatar(picture, owned: true);
    }
}
