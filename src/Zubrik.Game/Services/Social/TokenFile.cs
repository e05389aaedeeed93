using System.Text.Json.Nodes;

namespace Zubrik.Services;

/// <summary>
/// The provider's access token kept between runs in a file of the data folder, readable and
/// writable by the player's own account only (on Unix the file is created with mode 0600). Its
/// text is never logged.
/// </summary>
public sealed class TokenFile(string path)
{
    public string Path => path;

    public void Save(SignInGrant grant)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var text = new JsonObject
        {
            ["access_token"] = grant.AccessToken,
            ["user_id"] = grant.UserId,
            ["expires_at"] = grant.ExpiresAt.ToUnixTimeSeconds(),
        }.ToJsonString();
        var temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The stored grant when it is there, readable and not expired at <paramref name="now"/>.</summary>
    public SignInGrant? Load(DateTimeOffset now)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject json)
                return null;
            var token = json["access_token"]?.GetValue<string>();
            var user = json["user_id"]?.GetValue<string>();
            var expires = DateTimeOffset.FromUnixTimeSeconds(json["expires_at"]?.GetValue<long>() ?? 0);
            return token is { Length: > 0 } && user is { Length: > 0 } && expires > now ? new SignInGrant(token, user, expires) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public void Delete()
    {
        try { File.Delete(path); }
        catch (IOException) { }
    }

    public override string ToString() => "TokenFile(" + path + ")";
}
