namespace Zubrik.Core;

/// <summary>The data-file codec's secrets. Never logged.</summary>
public sealed class DataFileSettings
{
    /// <summary>32 ASCII letters and digits.</summary>
    public string Key { get; set; } = "";

    /// <summary>16 bytes as 32 hexadecimal digits.</summary>
    public string DefaultVector { get; set; } = "";

    public override string ToString() => "DataFiles(****)";
}
