namespace Zubrik.Engine;

/// <summary>What kind of audio a request fetches; it picks the decoder.</summary>
public enum AudioType
{
    MPEG,
    OGGVORBIS,
    WAV,
}
