/*
 * Checks single content files and a whole published tree. The file checks take a label and the
 * content and add their findings to Problems under that label, so packaged assets and a tree can
 * share them. CheckTree reads the version file and both lists, runs the list rules, then follows
 * the names and addresses in the records to the level, audio and cover files. The avatars and the
 * two legal texts come last; they do not depend on the records, but are reached only when both
 * lists can be decrypted.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Content.Validation;

public sealed partial class Validator
{
    /// <summary>
    /// Both limits are themselves allowed: 5000 and 30000 ms pass, 4999 ms is reported.
    /// </summary>
    private const double PreviewMinMs = 5_000;
    private const double PreviewMaxMs = 30_000;

    /// <summary>
    /// A level's plain text: every note readable, in time order, inside the playable part of each
    /// record that uses it, and exactly three stars left after the game's loader has thinned it at
    /// each record's tempo.
    /// </summary>
    public void CheckLevel(string where, string plain, IReadOnlyList<SongRecord> records)
    {
        var notes = new List<NoteData>();
        try
        {
            DataRecords.ForEach(plain, e => notes.Add(new NoteData(e)));
        }
        catch (DataFileException e)
        {
            Problem(where, e.Message);
            return;
        }
        if (notes.Count == 0)
        {
            Problem(where, "holds no notes");
            return;
        }
        // Notes may share a time; just a step backwards is a fault. This loop and the two after it
        // stop at their first finding, so one mistake repeated through a level gives one line.
        for (var i = 1; i < notes.Count; i++)
            if (notes[i].Time < notes[i - 1].Time)
            {
                Problem(where, $"note {i} at {notes[i].Time} ms comes before note {i - 1} at {notes[i - 1].Time} ms");
                break;
            }
        foreach (var n in notes)
            if (n.Path is not ("" or "0" or "1" or "2" or "3" or "4"))
            {
                Problem(where, $"the note at {n.Time} ms has lane '{n.Path}', not 1 to 4 or free");
                break;
            }
        foreach (var n in notes)
            if (n.Offset.Length > 0 && !n.TryGetShift(out _))
            {
                Problem(where, $"the note at {n.Time} ms has offset '{n.Offset}', not a finite decimal number");
                break;
            }
        // Thinning depends on the tempo and the range test on the two times, so records alike in
        // all three would give the same answer. The four levels built for a catalogue song share
        // them and cost one pass.
        foreach (var r in records.DistinctBy(r => (r.SongBPM, r.StartTime, r.EndTime)))
        {
            // The first and last note stand for the earliest and latest, which holds if the order
            // check above found nothing. A note exactly on the start or end time is inside.
            if (notes[0].Time < r.StartTime || notes[^1].Time > r.EndTime)
                Problem(where, $"notes run from {notes[0].Time} to {notes[^1].Time} ms, outside the playable part {r.StartTime}–{r.EndTime} ms of level {r.LevelID}");
            // The loader gets a fresh list for each tempo, so notes kept for one record do not
            // count towards the next one's stars.
            var kept = new List<NoteData>();
            var loader = new LevelLoader(kept, r.SongBPM);
            foreach (var n in notes) loader.InitData(n);
            var stars = kept.Count(n => n.Type == NoteType.Star);
            // More than three stars is as much a fault as fewer. When nothing is kept, this
            // reports 0 stars and the check below adds its own message.
            if (stars != StarsPerLevel)
                Problem(where, string.Create(CultureInfo.InvariantCulture, $"{stars} stars remain after thinning at {r.SongBPM} BPM; a level needs exactly {StarsPerLevel} to be completed"));
            if (kept.Count == 0) Problem(where, "no note remains after thinning");
        }
    }

    /// <summary>An MP3 that the game can play to the end of every level using it; returns its length in ms.</summary>
    public double? CheckAudio(string where, byte[]? file, int endTimeMs)
    {
        if (file is null)
        {
            Problem(where, "does not exist");
            return null;
        }
        if (PlayingMs(where, file) is not { } length) return null;
        // Audio that is too short is reported, yet its length is still returned; null is kept for
        // audio that is missing or cannot be measured. A length equal to the end time passes.
        if (length < endTimeMs)
            Problem(where, string.Create(CultureInfo.InvariantCulture, $"plays {length:0} ms, shorter than the end time {endTimeMs} ms; the game rejects it"));
        return length;
    }

    public void CheckPreview(string where, byte[]? file)
    {
        if (file is null)
        {
            Problem(where, "does not exist; the song's listen button would play silence");
            return;
        }
        // PlayingMs reports unusable audio itself and returns null, which does not match this
        // pattern, so no second message follows. A 4200 ms file is reported as 4.2 s.
        if (PlayingMs(where, file) is { } length and (< PreviewMinMs or > PreviewMaxMs))
            Problem(where, string.Create(CultureInfo.InvariantCulture, $"plays {length / 1000:0.0} s; a preview lasts {PreviewMinMs / 1000:0}–{PreviewMaxMs / 1000:0} s"));
    }

    // The frames actually in the file, not the count its header promises: that is what a player hears.
    private double? PlayingMs(string where, byte[] file)
    {
        var info = Mp3Info.Parse(file);
        if (info is null || info.StreamFrames == 0)
        {
            Problem(where, "is not MP3 audio: no MPEG audio frames were found");
            return null;
        }
        if (info.FormatChangeAt is { } at)
        {
            Problem(where, string.Create(CultureInfo.InvariantCulture, $"is not MP3 audio: the stream changes format at byte {at}"));
            return null;
        }
        return info.StreamLengthSeconds * 1000;
    }

    /// <summary>A PNG picture larger than the 8 × 8 texture the game takes for a failed load.</summary>
    public void CheckPicture(string where, byte[]? file)
    {
        if (file is null)
        {
            Problem(where, "does not exist");
            return;
        }
        // The length test comes first because AsSpan(0, 8) throws on a shorter file. The eight
        // bytes are the PNG signature.
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
        {
            Problem(where, "is not a PNG picture");
            return;
        }
        using var bitmap = SKBitmap.Decode(file);
        // One side of 8 or less is enough to fail, so 512 × 8 is reported.
        if (bitmap is null) Problem(where, "cannot be decoded");
        else if (bitmap.Width <= 8 || bitmap.Height <= 8) Problem(where, $"is {bitmap.Width} × {bitmap.Height}, which the game treats as a failed picture");
    }

    /// <summary>A published tree: the version file and its MD5s, both lists, every level, audio file, cover, avatar and the terms.</summary>
    public void CheckTree(IContentTree tree, IReadOnlyCollection<string> pathWeights)
    {
        var songFile = tree.Read(ServerTree.SongListPath);
        var dailyFile = tree.Read(ServerTree.DailySongListPath);
        // The bytes hashed here are the ones decrypted below. This runs before the early return,
        // so the version file is checked even when a list is missing.
        CheckVersionFile(tree.Read(ServerTree.VersionPath), songFile, dailyFile);
        var songs = ReadEncryptedList(ServerTree.SongListPath, songFile);
        var daily = ReadEncryptedList(ServerTree.DailySongListPath, dailyFile);
        if (songs is null || daily is null) return;
        CheckLists(ServerTree.SongListPath, songs.Value.Records, ServerTree.DailySongListPath, daily.Value.Records, pathWeights);
        var all = songs.Value.Records.Concat(daily.Value.Records).ToList();

        // Grouped across both lists, since a song found in both has one level file that must suit
        // each record's tempo and times.
        foreach (var byName in all.GroupBy(r => r.SongName, StringComparer.Ordinal))
        {
            var path = ContentAddress.LevelPath(byName.Key);
            var file = tree.Read(path);
            if (file is null) Problem(path, $"the level of '{byName.Key}' does not exist");
            else if (Decrypt(path, file) is { } plain) CheckLevel(path, plain, byName.ToList());
        }
        // An address that gives no tree path was already reported by CheckLists, so it is passed
        // over here and for the covers below.
        foreach (var byUrl in all.GroupBy(r => r.SongUrl, StringComparer.Ordinal))
            if (ContentAddress.ToTreePath(byUrl.Key, out _) is { } path)
                CheckAudio(path, tree.Read(path), byUrl.Max(r => r.EndTime));
        foreach (var byImg in all.GroupBy(r => r.ImgUrl, StringComparer.Ordinal))
            if (ContentAddress.ToTreePath(byImg.Key, out _) is { } path)
                CheckPicture(path, tree.Read(path));

        for (var n = ServerTree.FirstAvatar; n < ServerTree.AvatarEnd; n++)
        {
            var path = Core.GameConfig.avatarURL + ServerTree.AvatarName(n);
            var file = tree.Read(path);
            if (file is null) Problem(path, "does not exist; opponents draw avatars 100 to 997");
            else if (file.Length < 3 || file[0] != 0xFF || file[1] != 0xD8 || file[2] != 0xFF) Problem(path, "is not a JPEG picture");
        }
        foreach (var path in new[] { ServerTree.TermsPath, ServerTree.PrivacyPath })
        {
            var file = tree.Read(path);
            if (file is null) Problem(path, "does not exist");
            else if (!IsText(file) || file.Length < 200) Problem(path, "is not a readable UTF-8 text of some length");
        }
    }

    private void CheckVersionFile(byte[]? file, byte[]? songList, byte[]? daily)
    {
        const string where = ServerTree.VersionPath;
        if (file is null)
        {
            Problem(where, "does not exist");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(file);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Problem(where, "is not a JSON object");
                return;
            }
            // Null stands for a missing property as well as one that is not a string, so a version
            // written as a number is reported too.
            string? Text(string name) =>
                doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            foreach (var name in new[] { "version", "md5", "dailysongmd5", "update" })
                if (Text(name) is null) Problem(where, $"\"{name}\" is missing or not text");
            if (Text("version") is "") Problem(where, "\"version\" is empty");
            foreach (var (name, list) in new[] { ("md5", songList), ("dailysongmd5", daily) })
            {
                var md5 = Text(name);
                // Both nulls are reported elsewhere: a missing value by the loop above, a missing
                // list by CheckTree when it reads the list.
                if (md5 is null || list is null) continue;
                // Upper-case digits fail because the comparison with Md5 is by exact characters.
                // The hash is taken over the encrypted bytes, not the plain text.
                if (md5.Length != 32 || !md5.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
                    Problem(where, $"\"{name}\" '{md5}' is not 32 lower-case hexadecimal digits");
                else if (md5 != ServerTree.Md5(list))
                    Problem(where, $"\"{name}\" does not match the list as served; every player would download it again at each start");
            }
        }
        catch (JsonException e)
        {
            Problem(where, "is not valid JSON: " + e.Message);
        }
    }

    private static bool IsText(byte[] file)
    {
        try
        {
            // The second argument makes the decoder throw on invalid bytes; Encoding.UTF8 would
            // put replacement characters in their place and accept the file.
            _ = new UTF8Encoding(false, true).GetString(file);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }
}
