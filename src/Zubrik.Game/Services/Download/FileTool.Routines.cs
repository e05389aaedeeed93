using System.Collections;
using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

public static partial class FileTool
{
    /// <summary>
    /// Routine: downloads <paramref name="url"/> to <paramref name="savePath"/>. The body is written
    /// <see cref="WriteChunk"/> bytes per frame beside the target and moved over it when whole, so an
    /// earlier file stays untouched on any failure. <paramref name="OnDownloadProgressEvent"/> gets the
    /// written fraction after each chunk; <paramref name="OnDownloadCompleteEvent"/> gets the outcome once.
    /// </summary>
    public static IEnumerator DownLoadFile(string url, string savePath, Action<bool>? OnDownloadCompleteEvent, Action<float>? OnDownloadProgressEvent = null)
    {
        CreatFilePath(savePath);
        var request = WebRequest.Get(url);
        request.Timeout = DownloadTimeout;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Log.LogWarning("Download of {Url} failed: {Error}", url, request.Error);
            GameAnalytics.Event("down_fail_message", "error: " + request.Error + " url:" + url);
            OnDownloadCompleteEvent?.Invoke(false);
            yield break;
        }
        var body = request.Handler.Data;
        var part = savePath + PartSuffix;
        var written = 0;
        var failed = false;
        do
        {
            var n = Math.Min(WriteChunk, body.Length - written);
            try
            {
                // The file is opened and closed within the step: a routine stopped between frames holds nothing open.
                using var file = new FileStream(part, written == 0 ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.None);
                file.Write(body, written, n);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.LogError("Writing {Path} failed: {Reason}", savePath, e.Message);
                failed = true;
                break;
            }
            written += n;
            if (n > 0) OnDownloadProgressEvent?.Invoke(written / (float)body.Length);
            if (written < body.Length) yield return null;
        }
        while (written < body.Length);

        if (!failed)
        {
            try { File.Move(part, savePath, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.LogError("Moving {Path} into place failed: {Reason}", savePath, e.Message);
                failed = true;
            }
        }
        if (failed) TryDelete(part);
        OnDownloadCompleteEvent?.Invoke(!failed);
    }

    /// <summary>Routine: loads an MP3, OGG or WAV from an address or a local path into a clip; <paramref name="CompleteEvent"/> gets the clip, or null on failure. A local download that does not decode is deleted.</summary>
    public static IEnumerator GetAudioClipFromPatch(string url, Action<AudioClip?> CompleteEvent)
    {
        string? local = null;
        if (!url.StartsWith("http", StringComparison.Ordinal))
        {
            local = url;
            url = "file:///" + url;
        }
        var request = WebRequest.GetAudioClip(url, AudioTypeOf(local ?? url));
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Log.LogWarning("The audio {Url} could not be loaded: {Error}", url, request.Error);
            if (local is not null && request.Result == WebRequestResult.DataProcessingError) DiscardDamagedDownload(local);
            CompleteEvent?.Invoke(null);
            yield break;
        }
        CompleteEvent?.Invoke(((DownloadHandlerAudioClip)request.Handler).AudioClip);
    }

    /// <summary>
    /// The decoder a file's extension asks for: the catalogue sends MP3s, the player's own songs
    /// may be OGG or WAV, and an OGG read as MPEG "decodes" to a few stray frames.
    /// </summary>
    public static AudioType AudioTypeOf(string path)
    {
        var end = path.AsSpan();
        var query = end.IndexOfAny('?', '#');
        if (query >= 0) end = end[..query];
        var extension = Path.GetExtension(end);
        if (extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase)) return AudioType.OGGVORBIS;
        if (extension.Equals(".wav", StringComparison.OrdinalIgnoreCase)) return AudioType.WAV;
        return AudioType.MPEG;
    }

    /// <summary>Routine: loads a picture from an address or a local path; <paramref name="result"/> is called only when it loaded. A local download that does not decode is deleted.</summary>
    public static IEnumerator IEGetSprite2dFromUrl(string url, Action<Texture> result)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.LogWarning("A picture was asked for without an address");
            yield break;
        }
        string? local = null;
        if (!url.StartsWith("http", StringComparison.Ordinal))
        {
            if (!File.Exists(url))
            {
                Log.LogWarning("The picture {Path} does not exist", url);
                yield break;
            }
            local = url;
            url = "file:///" + url;
        }
        var request = WebRequest.GetTexture(url);
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Log.LogWarning("The picture {Url} could not be loaded: {Error}", url, request.Error);
            if (local is not null && request.Result == WebRequestResult.DataProcessingError) DiscardDamagedDownload(local);
            yield break;
        }
        if (((DownloadHandlerTexture)request.Handler).Texture is { } texture) result(texture);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.LogDebug("{Path} stays: {Reason}", path, e.Message); }
    }
}
