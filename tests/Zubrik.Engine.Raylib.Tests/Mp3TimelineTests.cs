/*
 * Checks that an MP3's encoder delay and padding are taken off, so that sample zero of the decoded
 * timeline is the start of the authored sound. The header reader, the backend's decoder and the
 * headless loader are each held to the same click track and its known length.
 */
namespace Zubrik.Engine.Raylib.Tests;

public class Mp3TimelineTests
{
    [Fact]
    public void The_lame_tag_gives_the_encoder_delay_padding_and_the_authored_length()
    {
        var info = Mp3Info.Read(ClickTrack.Mp3Path)!;

        Assert.True(info.HasInfoFrame);
        Assert.True(info.HasGaplessInfo);
        Assert.Equal(576, info.EncoderDelay);
        Assert.Equal((long)(ClickTrack.LengthSeconds * ClickTrack.SampleRate), info.AuthoredSamples);
        Assert.Equal(ClickTrack.LengthSeconds, info.LengthSeconds, 6);
        // raylib's decoder plays the info frame, the encoder delay and the decoder's filter delay first.
        Assert.Equal(1152 + 576 + 529, info.LeadInSamples(decoderPlaysInfoFrame: true));
    }

    [Fact]
    public void Clicks_are_at_their_authored_times_within_a_millisecond_through_the_backend_decoder()
    {
        var audio = new RaylibAudio(open: false, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        var clip = audio.Decode(ClickTrack.Mp3Path, "click");

        var mono = RaylibAudio.ReadTimeline(clip);

        Assert.Equal(ClickTrack.LengthSeconds, clip.LengthSeconds, 6);
        // An exact sample count, so padding left at the end fails as surely as a delay left at the
        // start.
        Assert.Equal((int)(ClickTrack.LengthSeconds * ClickTrack.SampleRate), mono.Length);
        var from = 0;
        foreach (var t in ClickTrack.ClickTimes)
        {
            var at = ClickTrack.FirstLoud(mono, from);
            Assert.InRange(at / (double)ClickTrack.SampleRate - t, -0.001, 0.001);
            // Moves a tenth of a second past the click, so its own tail is not taken for the next
            // one. The click times must be further apart than that.
            from = at + ClickTrack.SampleRate / 10;
        }
        audio.Dispose();
    }

    [Fact]
    public void Headless_decoding_gives_the_same_length_as_the_backend()
    {
        var store = new ResourceStore(TestEnvironment.Fixtures, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        HeadlessMedia.Register(store);

        var clip = store.Load<AudioClip>("click-lame")!;

        Assert.Equal(ClickTrack.LengthSeconds, clip.LengthSeconds, 6);
    }
}
