/*
 * Builds the server's file plan without writing anything to disk. Plan reads and encrypts both
 * lists first, since the version file carries hashes of the encrypted text, and then adds what the
 * song records call for, followed by avatars, legal texts and promotion files. Missing sources and
 * unusable addresses gather in the plan's Problems, so one run can report many of them, while a
 * missing list throws at once. The key comes from GameConfig and must be set before Plan is
 * called.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zubrik.Content.Tables;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Content.Publish;

/// <summary>The content server's tree, planned from content/: lists, version file, levels, audio, covers, avatars, terms, promotion catalogue.</summary>
public static class ServerTree
{
    /// <summary>
    /// ContentPublisher also looks for this file to recognise an earlier tree, so moving it makes
    /// existing output folders count as foreign and be refused.
    /// </summary>
    public const string VersionPath = GameConfig.versionURL;
    public const string SongListPath = GameConfig.songlistURL;
    public const string DailySongListPath = GameConfig.dailySongURL;
    public const string TermsPath = "protocol/tos.txt";
    public const string PrivacyPath = "protocol/privacy.txt";

    /// <summary>The app version the version file names when the caller gives none.</summary>
    public const string DefaultAppVersion = "1.0.0";

    /// <summary>The avatars the game draws from (n from 100 up to, not including, 998).</summary>
    public const int FirstAvatar = 100;
    public const int AvatarEnd = 998;

    public static string AvatarName(int n) => "robot_avatar_" + n.ToString(CultureInfo.InvariantCulture) + ".jpg";

    /// <summary>The two lists as the loaders read them (plain JSON), from content/gamedata.</summary>
    public static (string SongList, string Daily) ReadLists(RepoLayout layout)
    {
        // Both lists are checked before either is read; without them there are no songs to plan,
        // so this throws instead of noting a problem.
        foreach (var f in new[] { layout.SongList, layout.DailySongList })
            if (!File.Exists(f)) throw new InvalidDataException($"{f} does not exist: run 'zubrik-content tables' first");
        return (File.ReadAllText(layout.SongList), File.ReadAllText(layout.DailySongList));
    }

    public static FilePlan Plan(RepoLayout layout, string appVersion, bool needUpdate)
    {
        var plan = new FilePlan();
        var key = GameConfig.aesKey;
        var (songText, dailyText) = ReadLists(layout);
        var songs = SongRecord.ReadList(songText);
        var daily = SongRecord.ReadList(dailyText);
        // Each list is encrypted once, and the same string is both published and hashed, so the
        // MD5s in the version file match the served bytes.
        var songList = AESUtils.AESEncrypt(songText, key);
        var dailyList = AESUtils.AESEncrypt(dailyText, key);
        plan.AddText(SongListPath, songList);
        plan.AddText(DailySongListPath, dailyList);
        plan.AddText(VersionPath, VersionFile(appVersion, Md5(songList), Md5(dailyList), needUpdate));

        var all = songs.Concat(daily).ToList();
        // The key is the address and name together, so a song in both lists is planned once. Two
        // names sharing one address both go through, and FilePlan then reports a problem if their
        // audio differs.
        foreach (var r in all.DistinctBy(r => (r.SongUrl, r.SongName)))
            AddAddress(plan, r.SongUrl, SourceFiles.SongAudio(layout, r.SongName), $"audio of '{r.SongName}'");
        foreach (var r in all.DistinctBy(r => (r.ImgUrl, r.SongID)))
            AddAddress(plan, r.ImgUrl, SourceFiles.Cover(layout, r.SongID), $"cover of song {r.SongID.ToString(CultureInfo.InvariantCulture)} '{r.SongName}'");
        // A level's path and source depend on the name alone, so one entry per name is enough, and
        // names differing only in case stay separate.
        foreach (var name in all.Select(r => r.SongName).Distinct(StringComparer.Ordinal))
        {
            var source = SourceFiles.SongLevel(layout, name);
            if (!File.Exists(source)) plan.Problems.Add($"level of '{name}': {source} does not exist");
            else plan.AddText(ContentAddress.LevelPath(name), AESUtils.AESEncrypt(File.ReadAllText(source), key));
        }
        // Covers 100 to 997, which is 898 files, each one required. The folder sweep below meets
        // them again, which is harmless because FilePlan accepts the same file twice.
        for (var n = FirstAvatar; n < AvatarEnd; n++)
            plan.AddCopy(GameConfig.avatarURL + AvatarName(n), Path.Combine(layout.Avatars, AvatarName(n)), "avatar");
        // Avatars beyond the drawn range are published too, so nothing generated is left behind.
        if (Directory.Exists(layout.Avatars))
            foreach (var extra in Directory.GetFiles(layout.Avatars, "robot_avatar_*.jpg"))
                plan.AddCopy(GameConfig.avatarURL + Path.GetFileName(extra), extra, "avatar");
        plan.AddCopy(TermsPath, Path.Combine(layout.Protocol, "tos.txt"), "terms of use");
        plan.AddCopy(PrivacyPath, Path.Combine(layout.Protocol, "privacy.txt"), "privacy notice");
        PromotionFiles.Plan(layout, plan);
        return plan;
    }

    /// <summary>
    /// An address that cannot be turned into a tree path becomes a problem carrying the reason, and
    /// its file is not added.
    /// </summary>
    private static void AddAddress(FilePlan plan, string address, string source, string what)
    {
        var path = ContentAddress.ToTreePath(address, out var reason);
        if (path is null) plan.Problems.Add($"{what}: the address '{address}' {reason}");
        else plan.AddCopy(path, source, what);
    }

    /// <summary>The version file: one object of four texts, the MD5s over the encrypted lists as served.</summary>
    public static string VersionFile(string version, string md5, string dailyMd5, bool update)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because it buffers; disposing it flushes the JSON into the
        // stream before the bytes are taken.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("version", version);
            w.WriteString("md5", md5);
            w.WriteString("dailysongmd5", dailyMd5);
            w.WriteString("update", update ? "true" : "false");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>MD5 of a file's bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// Hashes UTF-8 without a byte order mark, the same encoding FilePlan.AddText uses, so the
    /// digest equals that of the written file.
    /// </summary>
    public static string Md5(string asciiText) => Md5(Encoding.UTF8.GetBytes(asciiText));
}
