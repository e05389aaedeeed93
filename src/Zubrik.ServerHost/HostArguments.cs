/*
 * Turns the command line into ServerOptions and prepares failure messages for the log. Parse makes
 * one pass over the arguments, then checks the required settings; the first fault throws a
 * FormatException, which Program logs with the usage before it returns 2. Describe and Redact
 * serve a later step: when the server fails to start, Program passes the exception through
 * Describe and the result through Redact.
 */
using System.Data.Common;
using System.Text;
using System.Text.RegularExpressions;
using Zubrik.Server;
using Zubrik.Server.Geo;

namespace Zubrik.ServerHost;

/// <summary>The command line of zubrik-server, checked before anything starts: every fault is a <see cref="FormatException"/> naming it.</summary>
internal static class HostArguments
{
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    public static ServerOptions Parse(string[] args, string? postgres)
    {
        // A blank variable counts as unset, so the null test further down decides alone whether
        // --db is needed.
        var options = new ServerOptions { PostgresConnectionString = string.IsNullOrWhiteSpace(postgres) ? null : postgres };
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Moves i onto the value, so the loop's own step reaches the next option: with --db at
            // 0 and its value at 1, the loop continues at 2. The next argument is taken as the
            // value even if it looks like an option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(name + " needs a value");
            switch (name)
            {
                case "--content": options.ContentRoot = Value(); break;
                case "--db": options.DatabasePath = Value(); break;
                case "--urls": options.Urls = Urls(Value()); break;
                case "--default-country": options.DefaultCountry = Value(); break;
                case "--analytics": options.AnalyticsPath = Value(); break;
                case "--public-url": options.PublicBaseAddress = Address(name, Value()); break;
                case "--geo-ranges": ReadGeoRanges(Value(), options); break;
                default: throw new FormatException("unknown option " + name);
            }
        }
        if (options.ContentRoot.Length == 0) throw new FormatException("--content is required");
        if (!Directory.Exists(options.ContentRoot)) throw new FormatException($"--content {options.ContentRoot} is not a folder");
        if (options.PostgresConnectionString is null)
        {
            if (string.IsNullOrEmpty(options.DatabasePath)) throw new FormatException("--db is required unless " + Program.PostgresVariable + " is set");
            CheckDatabaseFile(options.DatabasePath);
        }
        return options;
    }

    /// <summary>The message of a start-up failure and of what caused it, on one line.</summary>
    public static string Describe(Exception e)
    {
        var text = new StringBuilder(e.Message);
        // Walks the chain of causes; one whose text the outer message already holds is left out.
        // "Start failed" caused by "port in use" gives "Start failed (port in use)".
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!e.Message.Contains(inner.Message, StringComparison.Ordinal)) text.Append(" (").Append(inner.Message).Append(')');
        return Regex.Replace(text.ToString(), @"\s+", " ", RegexOptions.None, TimeSpan.FromSeconds(1)).Trim();
    }

    /// <summary>Takes the connection string's password (and the string itself) out of a line.</summary>
    public static string Redact(string line, string? connectionString)
    {
        if (string.IsNullOrEmpty(connectionString)) return line;
        // The whole string goes first: with the password replaced earlier it would no longer
        // match.
        line = line.Replace(connectionString, "(connection string)", StringComparison.Ordinal);
        try
        {
            // Parsed to find the bare password, which may turn up without the rest; key names
            // match in any case. An empty one is skipped, since Replace rejects an empty search
            // text.
            var parts = new DbConnectionStringBuilder { ConnectionString = connectionString };
            foreach (var key in new[] { "password", "pwd" })
                if (parts.TryGetValue(key, out var secret) && secret?.ToString() is { Length: > 0 } s)
                    line = line.Replace(s, "***", StringComparison.Ordinal);
        }
        catch (ArgumentException)
        {
            // Not a parsable string: nothing more to find in it.
        }
        return line;
    }

    /// <summary>
    /// Only checks each address; the text goes back unchanged, still separated by semicolons.
    /// </summary>
    private static string Urls(string text)
    {
        foreach (var url in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Address("--urls", url);
        return text;
    }

    private static Uri Address(string option, string text)
    {
        // Kestrel also takes "http://*:5000" and "http://+:5000"; those are read with a host Uri accepts.
        var probe = text.Replace("://*", "://any", StringComparison.Ordinal).Replace("://+", "://any", StringComparison.Ordinal);
        if (!Uri.TryCreate(probe, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new FormatException($"{option} '{text}' is not an http or https address");
        // Urls ignores this result, so the probe will do. Other options get the text as written,
        // and Uri refuses a wildcard host there with a UriFormatException, which is a
        // FormatException too.
        return option == "--urls" ? uri : new Uri(text);
    }

    private static void ReadGeoRanges(string path, ServerOptions options)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Program catches only FormatException around Parse, so the read error is turned into
            // one.
            throw new FormatException($"--geo-ranges {path} cannot be read: {e.Message}");
        }
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                options.GeoRanges.Add(GeoRange.Parse(line));
            }
            catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
            {
                // n + 1 counts skipped lines too, so it matches the number an editor shows.
                throw new FormatException($"--geo-ranges {path} line {n + 1}: {e.Message}");
            }
        }
    }

    // A new file is made by the server; an existing one must be an SQLite database, not a folder or some other file.
    private static void CheckDatabaseFile(string path)
    {
        if (Directory.Exists(path)) throw new FormatException($"--db {path} is a folder, not a database file");
        if (!File.Exists(path)) return;
        var head = new byte[SqliteHeader.Length];
        int read;
        try
        {
            using var file = File.OpenRead(path);
            read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--db {path} cannot be read: {e.Message}");
        }
        // An empty file passes, as SQLite takes it for a new database. The five bytes "SQLit"
        // match the start but are fewer than 16 and fail; a longer file needs all 16 to match.
        if (read > 0 && !head.AsSpan(0, read).SequenceEqual(SqliteHeader.AsSpan(0, read)) || read is > 0 and < 16)
            throw new FormatException($"--db {path} is not an SQLite database");
    }
}
