namespace Zubrik.ContentTool.Synth.Voices;

/// <summary>One note for a voice: start and gate in seconds, MIDI pitch (or drum piece), velocity 0–1.</summary>
internal readonly record struct NoteEvent(double Start, double Gate, int Pitch, float Velocity);

/// <summary>An instrument that renders one note additively into a stereo buffer.</summary>
internal interface IVoice
{
    /// <summary>Seconds the sound may ring past the gate.</summary>
    double Tail { get; }

    void Render(in NoteEvent note, Dsp.StereoBuffer target, Dsp.DeterministicRandom random);
}
