using Zubrik.ContentTool.Synth;
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Tests.Synth;

public class MenuLoopTests
{
    [Fact]
    public void Tail_past_the_loop_end_lands_on_the_start_so_the_repeat_has_no_seam()
    {
        // A decaying tone that starts just before the loop point: without wrapping it would be cut dead.
        var raw = new StereoBuffer(1500);
        for (var i = 900; i < 1500; i++) raw.Left[i] = raw.Right[i] = MathF.Exp(-(i - 900) / 200f);

        var loop = MenuLoop.Wrap(raw, 1000);

        Assert.Equal(1000, loop.Length);
        Assert.Equal(raw.Left[1000], loop.Left[0]);
        Assert.Equal(raw.Left[1499], loop.Left[499]);
        // Across the seam (last sample, then first sample) the level moves by one sample's decay only.
        Assert.InRange(loop.Left[999] - loop.Left[0], 0f, 0.01f);
    }

    [Fact]
    public void Menu_form_lasts_between_sixty_and_ninety_seconds()
    {
        var bars = MenuLoop.Form[^1].EndBar;
        var seconds = bars * 4 * 60 / SongCatalogue.MenuTune.Bpm;

        Assert.InRange(seconds, 60, 90);
    }
}
