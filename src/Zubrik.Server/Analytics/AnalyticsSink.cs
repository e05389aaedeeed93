/*
 * Takes a batch through three stages: a bounded read of the body, a check that turns each
 * non-blank line into a stamped record held in memory, and one append to the file. The file is not
 * touched until the last line has passed, which is what lets a bad line refuse the whole batch.
 * Concurrent requests read and parse independently; the semaphore lets one at a time measure,
 * rotate and append.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;

namespace Zubrik.Server.Analytics;

/// <summary>
/// Receives analytics events as JSON lines (one object per line) and appends them, stamped with the
/// time of arrival, to a file that is rotated at a fixed size, keeping one previous file.
/// A batch is taken whole or refused whole.
/// </summary>
internal sealed class AnalyticsSink(string path, long maxBytes, int maxRequestBytes, TimeProvider clock)
{
    public const string Route = "/analytics";
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly SemaphoreSlim gate = new(1, 1);

    public string FilePath => path;

    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapPost(Route, (HttpContext context, AnalyticsSink sink, CancellationToken ct) => sink.ReceiveAsync(context, ct));

    private async Task<IResult> ReceiveAsync(HttpContext context, CancellationToken ct)
    {
        // A chunked request declares no length; the comparison with null is then false, and the
        // limit is applied while reading.
        if (context.Request.ContentLength > maxRequestBytes)
            return Refuse(413, "batch too large");
        // The server's own limit can be changed only before reading of the body starts, so this
        // has to come ahead of the read.
        var feature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false })
            feature.MaxRequestBodySize = maxRequestBytes;

        byte[] body;
        try
        {
            body = await ReadBoundedAsync(context.Request.Body, maxRequestBytes, ct);
        }
        catch (BadHttpRequestException)
        {
            return Refuse(413, "batch too large");
        }
        if (body.Length > maxRequestBytes)
            return Refuse(413, "batch too large");

        var stamp = clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);
        var output = new StringBuilder();
        var count = 0;
        var lineNumber = 0;
        foreach (var line in SplitLines(body))
        {
            lineNumber++;
            if (line.Trim().Length == 0)
                continue;
            if (!TryCompact(line, out var compact))
                return Refuse(400, "line " + lineNumber.ToString(CultureInfo.InvariantCulture) + " is not a JSON object");
            output.Append("{\"received\":\"").Append(stamp).Append("\",\"event\":").Append(compact).Append("}\n");
            count++;
        }
        if (count > 0)
            await AppendAsync(Encoding.UTF8.GetBytes(output.ToString()), ct);
        return Results.Json(new Dictionary<string, int> { ["accepted"] = count });
    }

    private async Task AppendAsync(byte[] bytes, CancellationToken ct)
    {
        await gate.WaitAsync(ct);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // With a maxBytes of 1000 and 900 bytes on disk, a batch of 100 still fits, while one
            // of 101 first moves the file over the previous ".1". An empty or absent file is not
            // moved, so a batch larger than the limit is still written whole.
            var length = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (length > 0 && length + bytes.Length > maxBytes)
                File.Move(path, path + ".1", overwrite: true);
            await using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            await file.WriteAsync(bytes, ct);
            await file.FlushAsync(ct);
        }
        finally
        {
            gate.Release();
        }
    }

    private static async Task<byte[]> ReadBoundedAsync(Stream body, int limit, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await body.ReadAsync(chunk, ct)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // Stops once past the limit without draining the rest. The result can exceed the limit
            // by up to one chunk, and that excess is how the caller recognises an oversized body.
            if (buffer.Length > limit)
                break;
        }
        return buffer.ToArray();
    }

    private static IEnumerable<string> SplitLines(byte[] body) =>
        Encoding.UTF8.GetString(body).Split('\n').Select(l => l.TrimEnd('\r'));

    private static bool TryCompact(string line, out string compact)
    {
        compact = "";
        try
        {
            using var document = JsonDocument.Parse(line);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            // Written out again rather than copied, so whitespace between tokens goes and the
            // event sits compactly inside its one-line record.
            compact = JsonSerializer.Serialize(document.RootElement, Relaxed);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static IResult Refuse(int status, string message) =>
        Results.Json(new Dictionary<string, string> { ["error"] = message }, statusCode: status);
}
