using Zubrik.ContentTool.Check;

namespace Zubrik.ContentTool.Tests.Check;

public class SpeakerLossTests
{
    [Theory]
    [InlineData(50.0, 25, 80)]   // a bass line a phone cannot play
    [InlineData(1000.0, 0, 1)]   // a melody it plays whole
    [InlineData(200.0, 5, 7.5)]  // at the corner two cascaded sections take 6 dB
    public void A_small_speaker_takes_the_bass_and_keeps_the_melody(double hz, double minLoss, double maxLoss)
    {
        const int rate = 44100;
        var left = new float[5 * rate];
        for (var i = 0; i < left.Length; i++) left[i] = (float)(0.3 * Math.Sin(2 * Math.PI * hz * i / rate));

        var loss = CheckCommand.SpeakerLoss(new StereoSong(left, (float[])left.Clone(), rate));

        Assert.InRange(loss, minLoss, maxLoss);
    }
}
