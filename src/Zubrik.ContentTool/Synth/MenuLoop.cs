using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth;

/// <summary>The menu tune: 32 bars whose reverb and delay tails wrap round to the start, so it loops without a seam.</summary>
internal static class MenuLoop
{
    public const double TargetLufs = -16;

    public static List<Section> Form =>
    [
        new(SectionKind.Breakdown, 0, 8, 0),
        new(SectionKind.Build, 8, 4, 0),
        new(SectionKind.Drop, 12, 16, 0),
        new(SectionKind.Breakdown, 28, 4, 1),
    ];

    public static StereoBuffer Render(SongPlan plan)
    {
        var arrangement = Arranger.ArrangeLoop(plan, Form);
        var raw = Mixer.Render(arrangement, fadeOut: false);
        var loop = Wrap(raw, StereoBuffer.ToSamples(arrangement.BarSeconds(arrangement.TotalBars)));
        Mixer.Master(loop, TargetLufs);
        return loop;
    }

    /// <summary>Cuts at the loop length and adds whatever rings past it onto the start, as a repeat would hear it.</summary>
    internal static StereoBuffer Wrap(StereoBuffer raw, int loopLength)
    {
        var loop = raw.Slice(0, loopLength);
        for (var i = loopLength; i < raw.Length; i++)
        {
            loop.Left[(i - loopLength) % loopLength] += raw.Left[i];
            loop.Right[(i - loopLength) % loopLength] += raw.Right[i];
        }
        return loop;
    }
}
