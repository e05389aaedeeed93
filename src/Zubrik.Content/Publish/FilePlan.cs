namespace Zubrik.Content.Publish;

/// <summary>
/// The files a publish will write, by relative path ('/' separated), each with its bytes or the
/// file it copies. Every input is checked while the plan is made, so writing cannot stop halfway
/// for a missing source.
/// </summary>
public sealed class FilePlan
{
    private readonly SortedDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public List<string> Problems { get; } = new();

    public IEnumerable<string> Paths => entries.Keys;

    public int Count => entries.Count;

    public long Bytes => entries.Values.Sum(e => e.Length);

    public void AddBytes(string path, byte[] bytes) => Add(path, new Entry(bytes, null));

    public void AddText(string path, string text) => AddBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Copies <paramref name="source"/>, or notes it as a problem when it is missing.</summary>
    public void AddCopy(string path, string source, string what)
    {
        if (!File.Exists(source))
        {
            Problems.Add($"{what}: {source} does not exist");
            return;
        }
        Add(path, new Entry(null, source));
    }

    private void Add(string path, Entry entry)
    {
        if (entries.TryGetValue(path, out var existing))
        {
            if (!existing.SameAs(entry)) Problems.Add($"{path}: two different files would be written here");
            return;
        }
        entries[path] = entry;
    }

    public byte[] Read(string path) => entries[path].Read();

    /// <summary>Writes every file under <paramref name="root"/>, refusing any path that would leave it.</summary>
    public void WriteTo(string root, IProgress<PublishProgress>? progress = null)
    {
        var written = 0;
        foreach (var (path, entry) in entries)
        {
            var full = ContentAddress.Inside(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (entry.Source is { } source) File.Copy(source, full, overwrite: true);
            else File.WriteAllBytes(full, entry.Data!);
            progress?.Report(new PublishProgress(++written, entries.Count));
        }
    }

    private sealed record Entry(byte[]? Data, string? Source)
    {
        public long Length => Data?.LongLength ?? new FileInfo(Source!).Length;

        public byte[] Read() => Data ?? File.ReadAllBytes(Source!);

        public bool SameAs(Entry other) =>
            (Source is not null && Source == other.Source) || Read().AsSpan().SequenceEqual(other.Read());
    }
}
