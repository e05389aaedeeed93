using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zubrik.Engine;

/// <summary>What reading a preference file gave: the values, rows that made no value, and damage found.</summary>
internal sealed record PreferenceLoad(Dictionary<string, PreferenceValue> Values, int BadRows, string? Damage);

internal sealed partial class PreferenceFile
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>The file is held by another connection or process.</summary>
    public static bool IsLock(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    /// <summary>The file is not a readable database.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>
    /// Checks the file, creates the table in an empty file, and reads every row it can. Rows on
    /// damaged pages are skipped and the rest kept; <see cref="PreferenceLoad.Damage"/> then says
    /// what is wrong. Throws <see cref="SqliteException"/> when the file is locked.
    /// </summary>
    public PreferenceLoad Load()
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        string? damage;
        try
        {
            damage = QuickCheck();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        try
        {
            var foreign = DescribeForeignSchema(out var empty);
            if (empty)
            {
                if (damage is null) CreateSchema();
                return new PreferenceLoad(values, 0, damage);
            }
            if (foreign is not null) return new PreferenceLoad(values, 0, damage ?? foreign);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return new PreferenceLoad(values, 0, damage ?? e.Message);
        }

        var badRows = 0;
        if (!ReadRows(values, ref badRows)) damage ??= "some rows are unreadable";
        return new PreferenceLoad(values, badRows, damage);
    }

    // quick_check does not look at whether an index matches its table, and a damaged key index lets
    // later writes add a second row for a key; the full check costs milliseconds on a file this small.
    private const long FullCheckBytes = 16 << 20;

    private string? QuickCheck()
    {
        long pages, pageSize;
        using (var count = Command("PRAGMA page_count")) pages = count.ExecuteScalar() as long? ?? 0;
        using (var size = Command("PRAGMA page_size")) pageSize = size.ExecuteScalar() as long? ?? 0;
        using var command = Command(pages * pageSize <= FullCheckBytes ? "PRAGMA integrity_check(1)" : "PRAGMA quick_check(1)");
        var result = command.ExecuteScalar() as string;
        return result == "ok" ? null : "integrity check: " + result;
    }

    private string? DescribeForeignSchema(out bool empty)
    {
        using (var tables = Command("SELECT count(*) FROM sqlite_schema"))
            empty = (long)tables.ExecuteScalar()! == 0;
        if (empty) return null;
        using (var id = Command("PRAGMA application_id"))
            if ((long)id.ExecuteScalar()! != ApplicationId) return "not a preference file of this game";
        using (var version = Command("PRAGMA user_version"))
            if (version.ExecuteScalar() is long v && v != SchemaVersion) return $"unknown preference file version {v}";
        try
        {
            using var columns = Command("SELECT rowid, key, kind, value FROM preference LIMIT 0");
            columns.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            return "unexpected tables: " + e.Message;
        }
        return null;
    }

    private void CreateSchema()
    {
        using var command = Command(string.Create(CultureInfo.InvariantCulture,
            $"BEGIN IMMEDIATE; " +
            $"CREATE TABLE preference (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value); " +
            $"PRAGMA application_id = {ApplicationId}; " +
            $"PRAGMA user_version = {SchemaVersion}; " +
            $"COMMIT;"));
        command.ExecuteNonQuery();
    }

    // Reads rows in rowid order; when a page cannot be read, finds the first readable row after
    // it and goes on from there. False when something was skipped.
    private bool ReadRows(Dictionary<string, PreferenceValue> values, ref int badRows)
    {
        using var scan = Command("SELECT rowid, key, kind, value FROM preference WHERE rowid >= $from ORDER BY rowid");
        var from = scan.Parameters.AddWithValue("$from", long.MinValue);
        var complete = true;
        var next = (long?)long.MinValue;
        while (next is { } start)
        {
            from.Value = start;
            try
            {
                using var reader = scan.ExecuteReader();
                while (reader.Read())
                {
                    var rowid = reader.GetInt64(0);
                    var key = PreferenceColumns.ToText(reader.GetValue(1));
                    var value = reader.GetValue(2) is long kind ? PreferenceColumns.ToValue(kind, reader.GetValue(3)) : null;
                    // Only past a row once it was read whole: a row that throws is the one skipped.
                    next = rowid == long.MaxValue ? null : rowid + 1;
                    if (key is not null && value is { } v) values[key] = v;
                    else badRows++;
                }
                return complete;
            }
            catch (SqliteException e) when (!IsLock(e))
            {
                complete = false;
                next = FirstReadableRowAfter(next ?? long.MaxValue);
            }
        }
        return complete;
    }

    // The smallest rowid above `failed` from which a row can be read: steps forward in growing
    // strides past the damaged pages, then narrows back to the first readable one.
    private long? FirstReadableRowAfter(long failed)
    {
        using var probe = Command("SELECT rowid, key, kind, value FROM preference WHERE rowid >= $at ORDER BY rowid LIMIT 1");
        var at = probe.Parameters.AddWithValue("$at", 0L);
        bool? Readable(long rowid)
        {
            at.Value = rowid;
            try
            {
                using var reader = probe.ExecuteReader();
                if (!reader.Read()) return null;
                for (var i = 0; i < 4; i++) reader.GetValue(i);
                return true;
            }
            catch (SqliteException e) when (!IsLock(e))
            {
                return false;
            }
        }

        Int128 bad = failed;
        for (Int128 step = 1; bad < long.MaxValue; step *= 2)
        {
            var candidate = (long)Int128.Min(failed + step, long.MaxValue);
            var readable = Readable(candidate);
            if (readable is null) return null;
            if (readable == false)
            {
                bad = candidate;
                continue;
            }
            long good = candidate;
            while (good - bad > 1)
            {
                var mid = (long)(bad + (good - bad) / 2);
                if (Readable(mid) == false) bad = mid;
                else good = mid;
            }
            return good;
        }
        return null;
    }
}
