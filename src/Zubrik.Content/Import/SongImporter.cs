/*
 * Turns one audio file into a stored, playable song in a single synchronous pass through Import.
 * ReadBounded loads the whole file, its content hash is looked up in the library, and only unknown
 * content goes on to decoding, analysis, level generation and storage. The same byte array serves
 * the hash, the decoder, the tag reader and, for formats stored as they are, the saved file.
 * Cancellation is checked only between stages, all of them before Library.Add, so a cancelled
 * import has written nothing.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Zubrik.Content.Audio;
using Zubrik.Content.Tables;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Content.Import;

/// <summary>How an import ended: the stored record, whether an earlier import was found instead, and what was measured.</summary>
public sealed record ImportOutcome(SongRecord Record, bool Reused, bool ClearBeat, int Notes, double DurationSeconds, double AnalysisSeconds, string Message);

/// <summary>
/// The player's own audio file to a playable song: checked (size, format, length, silence),
/// decoded within bounds, analysed, charted and stored in the <see cref="MusicLibrary"/>. Every
/// refusal is an <see cref="ImportRefusedException"/> with a message for the player, and nothing
/// is left behind.
/// </summary>
public sealed class SongImporter(MusicLibrary library)
{
    public const long MaxFileBytes = 200L << 20;
    public const double MinSeconds = 20;
    /// <summary>
    /// The decoder enforces this through DecodeLimits and reports it as AudioTooLongException;
    /// MinSeconds is checked here after decoding, and exactly 20 seconds passes.
    /// </summary>
    public const double MaxSeconds = 15 * 60;
    public const int AnalysisRate = 22050;
    // Below this peak (about −60 dBFS) a file holds nothing to play to.
    private const double SilentPeakDb = -60;

    public MusicLibrary Library { get; } = library;

    /// <param name="progress">Called with the share done (0–1) and what is being done.</param>
    public ImportOutcome Import(string file, Action<double, string>? progress = null, CancellationToken cancel = default)
    {
        void Report(double share, string what) => progress?.Invoke(share, what);
        Report(0, ImportMessages.Decoding);
        var data = ReadBounded(file);
        // The first 16 bytes of the SHA-256, as 32 hex digits. It covers the bytes as picked, not
        // as stored, so a FLAC saved as WAV is still recognised the next time.
        var hash = Convert.ToHexStringLower(SHA256.HashData(data), 0, 16);
        if (Library.Find(hash) is { } earlier)
        {
            Report(1, ImportMessages.AlreadyThere);
            // The record holds no note count, so it is taken again from the stored level; a
            // missing level file gives 0.
            var played = File.Exists(Path.Combine(Library.Folder, MyMusicFiles.LevelName(hash)))
                ? CountPlayed(File.ReadAllText(Path.Combine(Library.Folder, MyMusicFiles.LevelName(hash))), earlier.SongBPM) : 0;
            // The clear-beat flag is not stored either: it is inferred from the path weight, where
            // the gentle weight means no clear beat. Analysis time is 0 because none was done.
            return new ImportOutcome(earlier, true, earlier.RandomPath != LevelGenerator.GentlePathWeight, played, (earlier.EndTime + LevelGenerator.EndMarginMs) / 1000.0, 0, ImportMessages.AlreadyThere);
        }

        var format = AudioDecoder.FormatOf(data, Path.GetExtension(file)) ?? throw new ImportRefusedException(ImportMessages.NotAudio);
        if (format == "mp3" && Mp3Info.Read(new MemoryStream(data, writable: false)) is null) throw new ImportRefusedException(ImportMessages.NotAudio);
        // Started before decoding, so the reported AnalysisSeconds covers decoding and analysis
        // together.
        var watch = Stopwatch.StartNew();
        DecodedAudio audio;
        try
        {
            audio = AudioDecoder.Decode(data, Path.GetExtension(file), new DecodeLimits(MaxSeconds, AnalysisRate));
        }
        catch (AudioTooLongException e)
        {
            throw new ImportRefusedException(ImportMessages.TooLong, e);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException or IndexOutOfRangeException or OverflowException)
        {
            // Only these exception types count as a damaged file; others reach the caller
            // unchanged.
            throw new ImportRefusedException(ImportMessages.Damaged, e);
        }
        cancel.ThrowIfCancellationRequested();
        if (audio.DurationSeconds < MinSeconds) throw new ImportRefusedException(ImportMessages.TooShort);
        if (PeakDb(audio.Samples) < SilentPeakDb) throw new ImportRefusedException(ImportMessages.Silent);

        Report(0.35, ImportMessages.Analysing);
        var analysis = SongAnalyzer.Analyze(audio);
        var analysisSeconds = watch.Elapsed.TotalSeconds;
        cancel.ThrowIfCancellationRequested();
        Report(0.75, ImportMessages.Charting);
        var level = LevelGenerator.Generate(analysis);

        Report(0.85, ImportMessages.Storing);
        var (title, artist) = SongTags.Read(data, format);
        // The tag's title wins, then the file name, then a fixed name, each used only if Clean
        // leaves some text.
        var name = SongTags.Clean(title) ?? SongTags.Clean(Path.GetFileNameWithoutExtension(file)) ?? "My song";
        // The game's players take MP3, OGG and WAV within the audio size limit: FLAC and big WAVs are stored as a WAV that fits.
        var (extension, stored) = format == "flac" || (format == "wav" && data.Length > MediaLimits.MaxAudioBytes)
            ? (".wav", AudioDecoder.ToPlayableWav(data, MediaLimits.MaxAudioBytes))
            : ("." + format, data);
        // MP3 and OGG are stored byte for byte, so an oversized one is refused here rather than
        // converted.
        if (stored.Length > MediaLimits.MaxAudioBytes) throw new ImportRefusedException(ImportMessages.TooBigToPlay);
        // The id must be unused, since Library.Add drops a stored record with the same LevelID.
        // The path weight, tempo and end time come from the generated level, and a repeat import
        // rebuilds its outcome from the record.
        var record = new SongRecord(Library.NextLevelId(), name, SongTags.Clean(artist) ?? "", SongDifficulty.Normal, SongUnlockType.Star, 0,
            MyMusicFiles.UrlPrefix + MyMusicFiles.AudioName(hash, extension), 100, "", level.PathWeight, level.Bpm, 0, level.EndTimeMs,
            SongDifficulty.Normal, false, false, 1f);
        // Last point at which a cancel takes effect; once Add starts, it runs to its end or fails.
        cancel.ThrowIfCancellationRequested();
        try
        {
            Library.Add(record, hash, extension, stored, Levels.LevelFile.ToJson(level.Notes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Add has already deleted what it wrote before the exception arrives here.
            throw new ImportRefusedException(ImportMessages.NoRoom, e);
        }
        // A song without a clear beat is stored all the same; only the message differs.
        var message = level.ClearBeat ? ImportMessages.Done : ImportMessages.NoBeat;
        Report(1, message);
        return new ImportOutcome(record, false, level.ClearBeat, level.PlayedNotes, audio.DurationSeconds, analysisSeconds, message);
    }

    private static byte[] ReadBounded(string file)
    {
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Checked before the buffer is allocated, so an oversized file costs no memory.
            if (s.Length > MaxFileBytes) throw new ImportRefusedException(ImportMessages.TooBig);
            if (s.Length < 16) throw new ImportRefusedException(ImportMessages.NotAudio);
            var data = new byte[s.Length];
            // A file that ends early throws EndOfStreamException, which is an IOException and so
            // becomes the Unreadable refusal.
            s.ReadExactly(data);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportRefusedException(ImportMessages.Unreadable, e);
        }
    }

    /// <summary>
    /// Counts the notes the game's own loader puts into the list, not the rows in the file; a level
    /// that does not parse counts as 0.
    /// </summary>
    private static int CountPlayed(string levelJson, float bpm)
    {
        var kept = new List<Gameplay.NoteData>();
        var loader = new Gameplay.LevelLoader(kept, bpm);
        try { DataRecords.ForEach(levelJson, loader.InitData); }
        catch (DataFileException) { return 0; }
        return kept.Count;
    }

    private static double PeakDb(float[] samples)
    {
        var peak = 0f;
        foreach (var v in samples) peak = Math.Max(peak, Math.Abs(v));
        // The small term keeps the logarithm finite: digital silence or an empty array gives -240
        // dB, while a peak of 0.001 gives about -60.
        return 20 * Math.Log10(peak + 1e-12);
    }
}
