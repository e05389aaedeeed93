/*
 * Holds the wording for an import's refusals, progress steps and outcomes, and the exception that
 * carries a refusal to the player. Code that must stop an import throws ImportRefusedException
 * with one of these texts, as LevelGenerator does with TooFewSounds when it finds too few notes.
 */
namespace Zubrik.Content.Import;

/// <summary>What the player is told about an import, short and plain.</summary>
public static class ImportMessages
{
    public const string NotAudio = "Not an audio file we can read (MP3, OGG, FLAC or WAV)";
    public const string Damaged = "This file is damaged and cannot be played";
    /// <summary>
    /// The figure is plain text, so it has to be changed by hand together with the limit it
    /// describes.
    /// </summary>
    public const string TooBig = "Too big: audio files up to 200 MB";
    /// <summary>
    /// Built at run time from the engine's limit; shifting by 20 turns bytes into whole megabytes,
    /// rounding down, so 52428800 would read 50.
    /// </summary>
    public static readonly string TooBigToPlay = $"Too big to play: MP3 and OGG files up to {Zubrik.Engine.MediaLimits.MaxAudioBytes >> 20} MB";
    public const string TooShort = "Too short: songs need at least 20 seconds";
    public const string TooLong = "Too long: songs up to 15 minutes";
    public const string Silent = "This file is silent";
    public const string TooFewSounds = "Too few clear sounds to make a level from";
    public const string NoBeat = "No clear beat found: notes follow the sound";
    public const string Unreadable = "The file could not be read";
    public const string NoRoom = "The song could not be stored in the data folder";
    public const string Decoding = "Reading the audio";
    public const string Analysing = "Listening for the beat";
    public const string Charting = "Writing the level";
    public const string Storing = "Adding it to your music";
    public const string Done = "Ready to play";
    public const string AlreadyThere = "Already in your music";
}

/// <summary>An import that cannot go on; its message is for the player.</summary>
public sealed class ImportRefusedException(string message, Exception? inner = null) : Exception(message, inner);
