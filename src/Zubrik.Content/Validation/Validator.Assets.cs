/*
 * Checks the repository itself: packaged files under the assets folder against their sources, then
 * the tree that would be published. CheckRepository drives it and needs the path weights and both
 * song lists first, because the later steps work from those records; if one of them cannot be had,
 * it returns early. A missing manifest also ends the run, but as an entry in Skipped instead of
 * Problems. Otherwise the records are compared with the manifest, then come the packaged songs and
 * the sounds, and last the planned tree goes to CheckTree.
 */
using System.Globalization;
using System.Text.Json;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Content.Validation;

public sealed partial class Validator
{
    /// <summary>
    /// The order matters to CheckSounds, which takes the first of these that exists: with both a
    /// .wav and an .mp3 of one name, the .wav is the file it measures.
    /// </summary>
    private static readonly string[] SoundExtensions = [".wav", ".mp3", ".ogg"];

    /// <summary>
    /// The repository's packaged resources and their sources: the packaged lists equal content/'s,
    /// the packaged songs are whole and equal their sources, every song has a preview, every sound
    /// is there, and content/ publishes a tree that passes <see cref="CheckTree"/>. The song files
    /// come from the synthesiser: until its manifest is in the repository those checks are skipped.
    /// </summary>
    public void CheckRepository(RepoLayout layout)
    {
        var assets = new FolderTree(layout.Assets);
        var pathWeightFile = Path.Combine(layout.Assets, "GameData", "PathWeight.json");
        List<string> pathWeights;
        // Unreadable path weights end the whole check, since CheckLists could not tell a valid
        // RandomPath from a wrong one without them.
        try
        {
            pathWeights = PathWeightTitles.Read(pathWeightFile);
        }
        catch (Exception e) when (e is IOException or DataFileException or InvalidOperationException or FormatException)
        {
            Problem("assets/GameData/PathWeight.json", "cannot be read: " + e.Message);
            return;
        }

        // Both lists are read before the null test, so that one run reports the faults of both.
        var songs = CheckPackagedList(layout, assets, "GameData/SongList_v2.json", layout.SongList);
        var daily = CheckPackagedList(layout, assets, "GameData/DailySongList.json", layout.DailySongList);
        if (songs is null || daily is null) return;
        CheckLists("assets/GameData/SongList_v2.json", songs, "assets/GameData/DailySongList.json", daily, pathWeights);

        // The lists have been checked by now; what follows needs files made from the manifest, so
        // its absence is recorded as skipped work and not as a fault.
        if (!File.Exists(layout.Manifest))
        {
            Skipped.Add("content/songs.json is not in the repository yet, so the song files are not generated: " +
                "skipped the packaged audio, levels, covers and previews, the sounds, and the published tree");
            return;
        }
        CheckManifest(layout, songs.Concat(daily).ToList());
        CheckPackagedSongs(layout, assets, songs, daily);
        CheckSounds(layout);

        var plan = ServerTree.Plan(layout, ServerTree.DefaultAppVersion, needUpdate: false);
        // A plan with problems is reported but not checked further, as its tree cannot be taken as
        // complete.
        foreach (var p in plan.Problems) Problem("publish", p);
        if (plan.Problems.Count == 0) CheckTree(new PlannedTree(plan), pathWeights);
    }

    /// <summary>
    /// Null means the list is missing or cannot be decrypted. A list that merely differs from its
    /// source is reported and its records are still returned, so the later checks run on what is
    /// packaged. The whole plain text is compared, so a difference in spacing or line ends counts
    /// too.
    /// </summary>
    private List<SongRecord>? CheckPackagedList(RepoLayout layout, FolderTree assets, string path, string source)
    {
        var where = "assets/" + path;
        var packaged = ReadEncryptedList(where, assets.Read(path));
        if (packaged is null) return null;
        if (!File.Exists(source)) Problem(where, $"its source {Path.GetRelativePath(layout.Root, source)} does not exist");
        else if (File.ReadAllText(source) != packaged.Value.Plain)
            Problem(where, $"differs from {Path.GetRelativePath(layout.Root, source)}; run 'zubrik-content publish --assets'");
        return packaged.Value.Records;
    }

    private void CheckManifest(RepoLayout layout, List<SongRecord> records)
    {
        IReadOnlyList<ManifestSong> manifest;
        try
        {
            manifest = ManifestSong.Read(File.ReadAllText(layout.Manifest));
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            Problem("content/songs.json", e.Message);
            return;
        }
        var byName = manifest.ToDictionary(s => s.Name, StringComparer.Ordinal);
        foreach (var r in records.DistinctBy(r => (r.SongName, r.SongBPM, r.EndTime)))
        {
            if (!byName.TryGetValue(r.SongName, out var m)) Problem($"song '{r.SongName}'", "is not in content/songs.json; the lists are stale: run 'zubrik-content tables'");
            else if (m.Bpm != r.SongBPM || m.EndTimeMs != r.EndTime || m.StartTimeMs != r.StartTime)
                Problem($"song '{r.SongName}'", "its tempo or times differ from content/songs.json; the lists are stale: run 'zubrik-content tables'");
        }
        // A newly rendered song the lists never took up would ship unplayable (and leave the daily rotation borrowing).
        var listed = records.Select(r => r.SongName).ToHashSet(StringComparer.Ordinal);
        foreach (var m in manifest.Where(m => !listed.Contains(m.Name)))
            Problem($"song '{m.Name}'", "is in content/songs.json but in neither list; the lists are stale: run 'zubrik-content tables'");
    }

    /// <summary>
    /// Audio, level and cover are expected for the songs PackagedSet picks from the song list,
    /// previews for each name in either list. Each expected path goes into wanted, and the sweep at
    /// the end reports owned files that are not in it, so a new kind of packaged file must be added
    /// to wanted as well.
    /// </summary>
    private void CheckPackagedSongs(RepoLayout layout, FolderTree assets, List<SongRecord> songs, List<SongRecord> daily)
    {
        var all = songs.Concat(daily).ToList();
        var packaged = PackagedSet.Songs(songs);
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in packaged)
        {
            // Taken from both lists: a daily level that repeats a catalogue song uses the same
            // song files, so its end time and tempo must fit too.
            var levels = all.Where(r => r.SongName == s.SongName).ToList();
            var audio = AssetPath.Audio(s.SongName);
            var level = AssetPath.Level(s.SongName);
            var cover = AssetPath.Cover(s.SongID);
            wanted.UnionWith([audio, level, cover]);
            var audioBytes = assets.Read(audio);
            // One audio file serves all these levels, so it must last to the latest end time: ends
            // of 60000 and 90000 ms demand 90000.
            CheckAudio("assets/" + audio, audioBytes, levels.Max(r => r.EndTime));
            SameAsSource("assets/" + audio, audioBytes, SourceFiles.SongAudio(layout, s.SongName), layout);
            var coverBytes = assets.Read(cover);
            CheckPicture("assets/" + cover, coverBytes);
            SameAsSource("assets/" + cover, coverBytes, SourceFiles.Cover(layout, s.SongID), layout);
            var levelBytes = assets.Read(level);
            if (levelBytes is null) Problem("assets/" + level, "does not exist");
            else if (Decrypt("assets/" + level, levelBytes) is { } plain)
            {
                CheckLevel("assets/" + level, plain, levels);
                var source = SourceFiles.SongLevel(layout, s.SongName);
                if (!File.Exists(source) || File.ReadAllText(source) != plain)
                    Problem("assets/" + level, $"differs from {Path.GetRelativePath(layout.Root, source)}; run 'zubrik-content publish --assets'");
            }
        }
        foreach (var name in all.Select(r => r.SongName).Distinct(StringComparer.Ordinal))
        {
            var preview = AssetPath.Preview(name);
            wanted.Add(preview);
            var bytes = assets.Read(preview);
            CheckPreview("assets/" + preview, bytes);
            SameAsSource("assets/" + preview, bytes, SourceFiles.SongPreview(layout, name), layout);
        }
        foreach (var folder in new[] { "Musics", "Songs", "Level", "Pictures" })
        {
            var dir = Path.Combine(layout.Assets, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                var relative = folder + "/" + Path.GetFileName(file);
                if (AssetPath.IsOwned(relative) && !wanted.Contains(relative))
                    Problem("assets/" + relative, "belongs to no packaged song; run 'zubrik-content publish --assets'");
            }
        }
    }

    private void SameAsSource(string where, byte[]? packaged, string source, RepoLayout layout)
    {
        // The caller has just run its own check on the same bytes, and that check reports a
        // missing file, so null is passed over here to avoid a second message.
        if (packaged is null) return;
        if (!File.Exists(source)) Problem(where, $"has no source {Path.GetRelativePath(layout.Root, source)}");
        else if (!File.ReadAllBytes(source).AsSpan().SequenceEqual(packaged))
            Problem(where, $"differs from {Path.GetRelativePath(layout.Root, source)}; run 'zubrik-content publish --assets'");
    }

    private void CheckSounds(RepoLayout layout)
    {
        var folder = Path.Combine(layout.Assets, "Sounds");
        foreach (var name in MusicName.All)
        {
            var file = SoundExtensions.Select(e => Path.Combine(folder, name + e)).FirstOrDefault(File.Exists);
            if (file is null) Problem($"assets/Sounds/{name}", "the sound does not exist (.wav, .mp3 or .ogg)");
            else if (new FileInfo(file).Length < 100) Problem("assets/Sounds/" + Path.GetFileName(file), "is empty");
        }
    }
}
