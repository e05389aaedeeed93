/*
 * Moves queued analytics events to the endpoint from one loop, by way of a journal file or,
 * without a folder, an in-memory list. Run restores the state of an earlier journal, then on each
 * pass takes what is queued, appends it and, when a batch or the interval is due, posts it. A byte
 * offset marks the place reached in the journal; it moves past a batch once that is accepted or
 * refused for good, so a failed post leaves its events for a later try. Apart from flushRequested,
 * the loop's methods use the counters here without locks.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Zubrik.Services;

public sealed partial class AnalyticsService
{
    private const int PollMilliseconds = 50;
    private const long CompactBytes = 256 * 1024;
    private static readonly TimeSpan FirstBackoff = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan MaxBackoff = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Reused on every pass, so Append has to copy or write the lines before the next TakeQueued
    /// clears them.
    /// </summary>
    private readonly List<string> taken = new();
    private int flushRequested;
    private long sentOffset;
    /// <summary>
    /// Counts the complete lines after sentOffset, or the events in memory; it has to change
    /// together with the offset.
    /// </summary>
    private int unsentCount;
    /// <summary>
    /// Tick count in milliseconds from which SendInterval is measured; -1 means nothing is waiting.
    /// </summary>
    private long firstUnsentAt = -1;
    private long retryAt;
    private int failures;

    private void Run()
    {
        try
        {
            LoadJournalState();
            while (true)
            {
                TakeQueued();
                if (taken.Count > 0) Append(taken);
                // Read after taking: a queue is completed only when adding has ended and it is
                // empty, so the last events are already appended when the loop decides to stop.
                var stopping = queue.IsCompleted;
                var flush = stopping || Volatile.Read(ref flushRequested) == 1;
                if (http is not null && unsentCount > 0) MaybeSend(flush);
                // Cleared after the attempt, whether or not the post succeeded. While events are
                // still queued the request stands, and the next pass takes them too.
                if (flush && queue.Count == 0) Interlocked.Exchange(ref flushRequested, 0);
                if (stopping) break;
            }
        }
        catch (Exception e)
        {
            // The game goes on without analytics rather than with a dead thread holding a full queue.
            options.Logger.LogError(e, "The analytics sender stopped");
            Interlocked.Exchange(ref flushRequested, 0);
        }
    }

    private void TakeQueued()
    {
        taken.Clear();
        try
        {
            // This wait of up to 50 ms paces the loop; the takes after it do not wait, and their
            // limit lets a busy queue still reach the sending step.
            if (!queue.TryTake(out var first, PollMilliseconds)) return;
            taken.Add(first);
            while (taken.Count < 512 && queue.TryTake(out var next)) taken.Add(next);
        }
        catch (InvalidOperationException)
        {
            // Completed and empty.
        }
    }

    private void MaybeSend(bool flush)
    {
        var now = Environment.TickCount64;
        // A flush or a stop ignores the backoff and tries at once.
        if (!flush && now < retryAt) return;
        var due = unsentCount >= options.BatchSize
            || (firstUnsentAt >= 0 && now - firstUnsentAt >= (long)options.SendInterval.TotalMilliseconds);
        if (!due && !flush) return;
        // Once due, everything unsent goes out batch by batch, not just the first batch: 120
        // events with a batch size of 50 make posts of 50, 50 and 20.
        while (unsentCount > 0)
        {
            var batch = ReadUnsent(options.BatchSize, out var consumedBytes, out var lineCount);
            // No complete line could be read although the count says otherwise; without this exit
            // the loop would never end.
            if (lineCount == 0) break;
            // Lines were read but none was valid JSON, so there is nothing to post and they are
            // simply passed over.
            var outcome = batch.Count == 0 ? Outcome.Accepted : Post(batch);
            if (outcome == Outcome.Failed)
            {
                failures++;
                // The wait doubles with each failure in a row: 5, 10, 20, 40, 80 and 160 seconds,
                // then 300 from the seventh on. Limiting the shift to 10 keeps the tick value from
                // overflowing before the cap applies.
                var wait = TimeSpan.FromTicks(Math.Min(MaxBackoff.Ticks, FirstBackoff.Ticks << Math.Min(failures - 1, 10)));
                retryAt = Environment.TickCount64 + (long)wait.TotalMilliseconds;
                return;
            }
            failures = 0;
            // A refused batch is marked as sent below but is not counted as delivered.
            if (outcome == Outcome.Accepted) Interlocked.Add(ref delivered, batch.Count);
            MarkSent(consumedBytes, lineCount);
        }
        firstUnsentAt = unsentCount > 0 ? Environment.TickCount64 : -1;
    }

    private enum Outcome { Accepted, Rejected, Failed }

    private Outcome Post(List<string> events)
    {
        var body = new StringBuilder(64 + events.Sum(e => e.Length + 1));
        // Each event is already a JSON object, so events are joined as they are, while the key,
        // channel and platform are serialized to get their quotes and escapes.
        body.Append("{\"appKey\":").Append(JsonSerializer.Serialize(options.AppKey))
            .Append(",\"channel\":").Append(JsonSerializer.Serialize(options.Channel))
            .Append(",\"platform\":").Append(JsonSerializer.Serialize(PlatformName))
            .Append(",\"events\":[").AppendJoin(',', events).Append("]}");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, options.Endpoint)
            {
                Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
            };
            using var response = http!.Send(request);
            if (response.IsSuccessStatusCode) return Outcome.Accepted;
            var code = (int)response.StatusCode;
            // 408 and 429 are temporary, so they count as failures to retry, as do 5xx answers; a
            // 400, for example, is final.
            if (code is >= 400 and < 500 && response.StatusCode is not HttpStatusCode.RequestTimeout and not HttpStatusCode.TooManyRequests)
            {
                // The server will never take this batch; holding it would stop every later event.
                options.Logger.LogWarning("The analytics endpoint refused a batch of {Count} events with status {Status}; it is given up", events.Count, code);
                return Outcome.Rejected;
            }
            options.Logger.LogInformation("The analytics endpoint answered {Status}; events are kept and sent later", code);
            return Outcome.Failed;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            // Logged for the first failure in a row only, so a long time offline does not fill the
            // log.
            if (failures == 0) options.Logger.LogInformation("Analytics events could not be sent ({Error}); they are kept and sent later", e.Message);
            return Outcome.Failed;
        }
    }

    private static string PlatformName =>
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() ? "linux" : RuntimeInformation.OSDescription;

    // Journal on disk: complete lines end with '\n'; sent.txt holds the byte offset delivered so far.

    private string? SentPath => options.Folder is { } f ? Path.Combine(f, SentName) : null;

    private void LoadJournalState()
    {
        if (JournalPath is not { } journal || !File.Exists(journal)) return;
        try
        {
            var length = new FileInfo(journal).Length;
            // Only plain digits are accepted. A missing or unreadable offset becomes 0, which
            // sends the journal again from its start rather than losing events.
            sentOffset = File.Exists(SentPath!) && long.TryParse(File.ReadAllText(SentPath!).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var o) ? o : 0;
            // An offset beyond the end cannot belong to this journal, so reading starts from the
            // beginning.
            if (sentOffset < 0 || sentOffset > length) sentOffset = 0;
            using var stream = OpenRead(journal);
            stream.Seek(sentOffset, SeekOrigin.Begin);
            int b;
            while ((b = stream.ReadByte()) >= 0) if (b == '\n') unsentCount++;
            if (unsentCount > 0) firstUnsentAt = Environment.TickCount64;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            options.Logger.LogWarning(e, "The analytics journal cannot be read; it starts afresh");
            sentOffset = 0;
            unsentCount = 0;
        }
    }

    private void Append(List<string> lines)
    {
        if (unsentCount == 0) firstUnsentAt = Environment.TickCount64;
        if (JournalPath is not { } journal)
        {
            memoryOutbox.AddRange(lines);
            // Drops the oldest events first: with a capacity of 1024, the list keeps the newest
            // 4096.
            var over = memoryOutbox.Count - options.QueueCapacity * 4;
            if (over > 0) memoryOutbox.RemoveRange(0, over);
            unsentCount = http is null ? 0 : memoryOutbox.Count;
            if (http is null) memoryOutbox.Clear();
            return;
        }
        try
        {
            RotateIfNeeded(journal);
            using (var stream = new FileStream(journal, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                foreach (var line in lines)
                {
                    stream.Write(Encoding.UTF8.GetBytes(line));
                    stream.WriteByte((byte)'\n');
                }
            }
            unsentCount += lines.Count;
            // Without an endpoint the journal is only a record, so the offset moves to its end and
            // these lines do not count as unsent.
            if (http is null) MarkSent(new FileInfo(journal).Length - sentOffset, unsentCount);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            options.Logger.LogWarning(e, "{Count} analytics events could not be written", lines.Count);
        }
    }

    private void RotateIfNeeded(string journal)
    {
        if (!File.Exists(journal)) return;
        var length = new FileInfo(journal).Length;
        // The size test spares small journals from being deleted each time they have been fully
        // sent.
        if (sentOffset >= length && length > CompactBytes && http is not null)
        {
            // Everything was delivered: start an empty journal.
            File.Delete(journal);
            WriteOffset(0);
            return;
        }
        if (length < options.MaxJournalBytes) return;
        if (http is not null && unsentCount > 0)
            options.Logger.LogWarning("The analytics journal is full; {Count} events that were never sent are given up", unsentCount);
        // One earlier journal is kept, and the next rotation overwrites it.
        File.Move(journal, Path.Combine(Path.GetDirectoryName(journal)!, "events.1.jsonl"), overwrite: true);
        unsentCount = 0;
        WriteOffset(0);
    }

    private List<string> ReadUnsent(int max, out long consumedBytes, out int lineCount)
    {
        var batch = new List<string>(Math.Min(max, unsentCount));
        consumedBytes = 0;
        lineCount = 0;
        if (JournalPath is not { } journal)
        {
            // Events in memory have no byte position, so consumedBytes stays 0 and MarkSent goes
            // by the line count.
            lineCount = Math.Min(max, memoryOutbox.Count);
            batch.AddRange(memoryOutbox.Take(lineCount));
            return batch;
        }
        using var stream = OpenRead(journal);
        stream.Seek(sentOffset, SeekOrigin.Begin);
        var line = new MemoryStream();
        int b;
        while (lineCount < max && (b = stream.ReadByte()) >= 0)
        {
            consumedBytes++;
            if (b != '\n')
            {
                line.WriteByte((byte)b);
                continue;
            }
            // Invalid lines count too, so that MarkSent moves past them and lowers unsentCount by
            // the right number.
            lineCount++;
            var text = Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length);
            line.SetLength(0);
            // A line torn by a crash would spoil the whole post; it is skipped.
            if (IsJsonObject(text)) batch.Add(text);
        }
        return batch;
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void MarkSent(long bytes, int lines)
    {
        unsentCount = Math.Max(0, unsentCount - lines);
        if (JournalPath is null)
        {
            memoryOutbox.RemoveRange(0, Math.Min(lines, memoryOutbox.Count));
            return;
        }
        // The offset is stored only after the post, so a crash in between sends the batch again
        // instead of losing it.
        WriteOffset(sentOffset + bytes);
    }

    private void WriteOffset(long offset)
    {
        sentOffset = offset;
        if (SentPath is not { } path) return;
        var temp = path + ".tmp";
        File.WriteAllText(temp, offset.ToString(CultureInfo.InvariantCulture));
        // Moving a finished temporary file into place keeps a half-written number out of the
        // offset file.
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Sharing for reading and writing lets the journal be opened while another handle has it open
    /// for writing.
    /// </summary>
    private static FileStream OpenRead(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
}
