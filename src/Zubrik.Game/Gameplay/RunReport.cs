using System.Text;
using System.Text.Json;

namespace Zubrik.Gameplay;

/// <summary>
/// The JSON report of one run: the song, the outcome, every judged hop (note time against the song
/// clock at the landing), the frame and sync figures, and the scene theme and ball skin it was dressed in. Times are milliseconds of song time.
/// </summary>
public static class RunReport
{
    /// <summary>Writes the report of the run in <paramref name="gm"/>, with the frame times measured around it.</summary>
    public static string Write(GameManager gm, IReadOnlyList<double> frameTimesMs)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("song", gm.CurrentSong?.SongName ?? "");
            w.WriteNumber("levelId", gm.CurrentSong?.LevelID ?? 0);
            w.WriteString("difficulty", gm.CurrentSong?.Difficulty ?? "");
            w.WriteNumber("score", gm.Score);
            w.WriteNumber("stars", gm.Star);
            w.WriteBoolean("fullCombo", gm.IsFullCombo);
            w.WriteNumber("extraCoins", gm.ExtraCoinNum);
            w.WriteBoolean("finished", gm.IsFinished);
            w.WriteNumber("deaths", gm.Deaths);
            w.WriteStartArray("landings");
            foreach (var l in gm.Landings)
            {
                w.WriteStartObject();
                w.WriteNumber("jump", l.Jump);
                Number(w, "noteTime", Math.Round(l.NoteTimeMs, 3));
                Number(w, "landTime", Math.Round(l.LandTimeMs, 3));
                Number(w, "dx", Math.Round(l.Dx, 4));
                w.WriteString("result", l.Result switch
                {
                    LandingResult.Perfect => "perfect",
                    LandingResult.Cool => "cool",
                    _ => "miss",
                });
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("frames", frameTimesMs.Count);
            Figures(w, "frameTimeMs", frameTimesMs);
            Figures(w, "syncErrorMs", gm.SyncErrorsMs.Select(Math.Abs).ToList());
            // Added after the first fields, which readers take in order.
            w.WriteNumber("theme", gm.CurrentSceneIndex);
            w.WriteNumber("skin", gm.ballSkinId);
            WriteBattle(w, gm.IsOnlineMode ? BattleStanding() : null);
            Number(w, "audioOffsetMs", gm.AudioOffsetMs);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The battle of an online run as it stands: the settled result of the current match, else the
    /// players ranked by their scores so far (not settled, no coins); null when no match was made.
    /// </summary>
    public static (BattleResult Result, bool Settled)? BattleStanding()
    {
        if (BattleManager.Registered is not { MatchNumber: > 0 } manager) return null;
        if (manager.Settlement is { } settled) return (settled, true);
        var ranking = new BattleSettlement(manager.UserList, new Random(0));
        ranking.SortUsers();
        return (ranking.Result(0), false);
    }

    /// <summary>"battle": the player's place, whether the ranking is final, the coins it paid and the players by rank; null outside battles.</summary>
    public static void WriteBattle(Utf8JsonWriter w, (BattleResult Result, bool Settled)? battle)
    {
        ArgumentNullException.ThrowIfNull(w);
        if (battle is not { } b)
        {
            w.WriteNull("battle");
            return;
        }
        w.WriteStartObject("battle");
        w.WriteNumber("place", b.Result.Place);
        w.WriteBoolean("settled", b.Settled);
        w.WriteNumber("coins", b.Result.Coins);
        w.WriteStartArray("players");
        foreach (var p in b.Result.Players)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            w.WriteString("id", p.Id);
            w.WriteNumber("score", p.Score);
            w.WriteBoolean("out", p.Out);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The "battle" value alone, as JSON text (for a report written before its match was settled).</summary>
    public static string BattleText((BattleResult Result, bool Settled)? battle)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            WriteBattle(w, battle);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Median, 99th percentile (nearest rank) and maximum; all 0 for no values.</summary>
    public static (double Median, double P99, double Max) Summarise(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return (0, 0, 0);
        var sorted = values.Order().ToArray();
        double Rank(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return (Rank(0.5), Rank(0.99), sorted[^1]);
    }

    private static void Figures(Utf8JsonWriter w, string name, IReadOnlyList<double> values)
    {
        var (median, p99, max) = Summarise(values);
        w.WriteStartObject(name);
        Number(w, "median", Math.Round(median, 4));
        Number(w, "p99", Math.Round(p99, 4));
        Number(w, "max", Math.Round(max, 4));
        w.WriteEndObject();
    }

    // JSON has no NaN or infinity and the writer throws on them; a report must still be written, so such a value is null.
    private static void Number(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }
}
