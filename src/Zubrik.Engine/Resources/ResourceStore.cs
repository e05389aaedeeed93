using System.Collections.Concurrent;

namespace Zubrik.Engine;

/// <summary>
/// Packaged resources under one folder, loaded by path without extension ("Sounds/tap",
/// "Level/x-hard"), plus templates registered by name. Decoders for pictures and audio are
/// registered by the backend; text and bytes are built in.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ".xml", ".csv", ""];

    private readonly Dictionary<Type, (string[] Extensions, Func<string, string, object?> Decode)> decoders = new();
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> cache = new();
    private readonly ConcurrentDictionary<string, bool> reported = new();
    private readonly ILogger log;

    public ResourceStore(string? rootFolder, ILogger log)
    {
        RootFolder = rootFolder is null ? null : Path.GetFullPath(rootFolder);
        this.log = log;
        RegisterDecoder<TextAsset>(TextExtensions, (file, name) => new TextAsset(name, File.ReadAllBytes(file)));
    }

    /// <summary>The folder resources are read from, or null when only templates exist.</summary>
    public string? RootFolder { get; }

    /// <summary>Registers how files of type <typeparamref name="T"/> are found (extensions tried in order) and decoded.</summary>
    public void RegisterDecoder<T>(string[] extensions, Func<string, string, T?> decode) where T : class =>
        decoders[typeof(T)] = (extensions, (file, name) => decode(file, name));

    /// <summary>Registers a template under a resource path.</summary>
    public void RegisterTemplate(string name, Func<Node?, Node> build) => templates[name] = new Template(name, build);

    /// <summary>True when a template is registered under <paramref name="name"/>.</summary>
    public bool HasTemplate(string name) => templates.ContainsKey(name);

    /// <summary>Loads a resource by path without extension; null (logged once) when missing or undecodable.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Template))
        {
            if (templates.TryGetValue(path, out var t)) return (T)(object)t;
            ReportOnce($"template:{path}", $"No template is registered as '{path}'.");
            return null;
        }
        var key = (typeof(T), path);
        // A released texture is decoded again for whoever asks next.
        if (cache.TryGetValue(key, out var cached) && cached is not Texture { IsReleased: true }) return (T?)cached;
        var loaded = LoadUncached<T>(path);
        cache[key] = loaded;
        return loaded;
    }

    /// <summary>The full file name a resource path resolves to, or null.</summary>
    public string? Resolve<T>(string path) where T : class =>
        decoders.TryGetValue(typeof(T), out var d) ? FindFile(path, d.Extensions) : null;

    /// <summary>Decodes a file outside the resource folder with the decoder registered for <typeparamref name="T"/>; null when none is registered. Decoding errors go to the caller.</summary>
    public T? Decode<T>(string file, string name) where T : class =>
        decoders.TryGetValue(typeof(T), out var d) ? (T?)d.Decode(file, name) : null;

    /// <summary>Decodes a file outside the resource folder (a download) as <typeparamref name="T"/>; not cached; null (logged) when it cannot be read.</summary>
    public T? LoadFile<T>(string file, string name) where T : class
    {
        if (!decoders.TryGetValue(typeof(T), out var decoder) || !File.Exists(file)) return null;
        try
        {
            return (T?)decoder.Decode(Path.GetFullPath(file), name);
        }
        catch (Exception e)
        {
            log.LogWarning("File {File} could not be read as {Type}: {Reason}", file, typeof(T).Name, e.Message);
            return null;
        }
    }

    /// <summary>Forgets cached resources, so the next load reads the file again.</summary>
    public void ClearCache() => cache.Clear();

    private T? LoadUncached<T>(string path) where T : class
    {
        if (!decoders.TryGetValue(typeof(T), out var decoder))
        {
            ReportOnce($"type:{typeof(T).Name}", $"No decoder for resources of type {typeof(T).Name}.");
            return null;
        }
        var file = FindFile(path, decoder.Extensions);
        if (file is null)
        {
            ReportOnce($"missing:{path}", $"Resource '{path}' ({typeof(T).Name}) was not found.");
            return null;
        }
        try
        {
            return (T?)decoder.Decode(file, path);
        }
        catch (Exception e)
        {
            ReportOnce($"bad:{path}", $"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    private string? FindFile(string path, string[] extensions)
    {
        if (RootFolder is null || path.Length == 0) return null;
        var full = Path.GetFullPath(Path.Combine(RootFolder, path));
        // A resource path never leaves the resource folder.
        if (!full.StartsWith(RootFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in extensions)
        {
            var candidate = full + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private void ReportOnce(string key, string message)
    {
        if (reported.TryAdd(key, true)) log.LogWarning("{Message}", message);
    }
}
