namespace Zubrik.Services;

/// <summary>What a sync does once it has both the server's copy and the local one.</summary>
public enum SaveAction
{
    /// <summary>The copies agree as far as the versions tell.</summary>
    Nothing,
    /// <summary>The local record goes to the server.</summary>
    Upload,
    /// <summary>The server's record is merged into the profile.</summary>
    Apply,
    /// <summary>The server's record is merged into the profile, then the merged profile goes to the server (local progress not yet uploaded).</summary>
    ApplyThenUpload,
}
