using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>The click track as a clip of the host: written once to the data folder (or the temp folder without one) and decoded there.</summary>
public static class MetronomeClip
{
    public const string FileName = "metronome-100.wav";

    private sealed class Slot
    {
        public AudioClip? clip;
        public bool failed;
    }

    /// <summary>The clip, or null when it could not be written or decoded (logged once).</summary>
    public static AudioClip? Get(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var slot = host.Services.GetOrCreate(static () => new Slot());
        if (slot.clip is not null || slot.failed) return slot.clip;
        var folder = Path.Combine(host.DataFolder ?? Path.GetTempPath(), "calibration");
        var file = Path.Combine(folder, FileName);
        try
        {
            var bytes = Metronome.Wav();
            // A file left by an older build or damaged on disk is written again.
            if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
            {
                Directory.CreateDirectory(folder);
                // Written beside and moved in: a decoder never meets half a file.
                var part = file + "." + Guid.NewGuid().ToString("N") + ".part";
                File.WriteAllBytes(part, bytes);
                File.Move(part, file, overwrite: true);
            }
            slot.clip = host.Resources.Decode<AudioClip>(file, "metronome");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            host.LoggerFactory.CreateLogger(typeof(MetronomeClip).FullName!).LogWarning(e, "The calibration's click track could not be made at {File}", file);
        }
        slot.failed = slot.clip is null;
        return slot.clip;
    }
}
