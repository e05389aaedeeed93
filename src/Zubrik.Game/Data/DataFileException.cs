namespace Zubrik.Data;

/// <summary>
/// A data file that cannot be read: bad Base64, a wrong key, bad padding, JSON that is not a list
/// of records, or a record whose values do not parse. <see cref="RecordIndex"/> names the record
/// when one is at fault.
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string reason, int recordIndex = -1, Exception? inner = null)
        : base(recordIndex >= 0 ? $"record {recordIndex}: {reason}" : reason, inner)
    {
        Reason = reason;
        RecordIndex = recordIndex;
    }

    /// <summary>What is wrong, without the record index.</summary>
    public string Reason { get; }

    /// <summary>The index of the record at fault in the top-level list, or -1.</summary>
    public int RecordIndex { get; }
}
