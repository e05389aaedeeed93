using System.Globalization;
using System.Text;
using System.Text.Json;
using Zubrik.Data;

namespace Zubrik.Content.Tables;

/// <summary>One level record of a song list, with its 17 values in file order.</summary>
public sealed record SongRecord(
    int LevelID, string SongName, string Artist, string Difficulty, string UnlockType, int UnlockNum,
    string SongUrl, int HP, string ImgUrl, string RandomPath, float SongBPM, int StartTime, int EndTime,
    string DifficultyType, bool IsHotSong, bool IsNewSong, float Speed)
{
    public int SongID => LevelID % 1000;

    /// <summary>The record as one JSON array; numbers as numbers, the two flags as "1"/"0".</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        w.WriteNumberValue(LevelID);
        w.WriteStringValue(SongName);
        w.WriteStringValue(Artist);
        w.WriteStringValue(Difficulty);
        w.WriteStringValue(UnlockType);
        w.WriteNumberValue(UnlockNum);
        w.WriteStringValue(SongUrl);
        w.WriteNumberValue(HP);
        w.WriteStringValue(ImgUrl);
        w.WriteStringValue(RandomPath);
        w.WriteRawValue(Decimal(SongBPM));
        w.WriteNumberValue(StartTime);
        w.WriteNumberValue(EndTime);
        w.WriteStringValue(DifficultyType);
        w.WriteStringValue(IsHotSong ? "1" : "0");
        w.WriteStringValue(IsNewSong ? "1" : "0");
        w.WriteRawValue(Decimal(Speed));
        w.WriteEndArray();
    }

    /// <summary>A list file: a JSON array with one record per line, ending in a line break.</summary>
    public static string ListText(IReadOnlyList<SongRecord> records)
    {
        var sb = new StringBuilder("[\n");
        for (var i = 0; i < records.Count; i++)
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                records[i].Write(w);
            sb.Append("  ").Append(Encoding.UTF8.GetString(stream.ToArray())).Append(i + 1 < records.Count ? ",\n" : "\n");
        }
        return sb.Append("]\n").ToString();
    }

    /// <summary>The record as the game reads it.</summary>
    public static SongRecord From(SongData s) => new(s.LevelID, s.SongName, s.Artist, s.Difficulty, s.UnlockType, s.UnlockNum,
        s.SongUrl, s.HP, s.ImgUrl, s.RandomPath, s.SongBPM, s.StartTime, s.EndTime, string.Join(';', s.DifficultyType),
        s.IsHotSong, s.IsNewSong, s.Speed);

    /// <summary>Reads every record of a plain list through the game's own record reader.</summary>
    public static List<SongRecord> ReadList(string json)
    {
        var list = new List<SongRecord>();
        DataRecords.ForEach(json, e => list.Add(From(SongData.FromFileFields(e))));
        return list;
    }

    private static string Decimal(float value) => value.ToString(CultureInfo.InvariantCulture);
}
