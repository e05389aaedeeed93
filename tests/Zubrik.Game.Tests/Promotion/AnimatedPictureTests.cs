/*
 * Checks that a GIF is decoded into whole frames with their durations, and that input which is
 * broken or beyond the size limits yields null together with a reason.
 */
using Zubrik.Engine;

namespace Zubrik.Game.Tests.Promotion;

public sealed class AnimatedPictureTests
{
    [Fact]
    public void A_gif_decodes_to_whole_frames_with_their_times()
    {
        // GIF delays count hundredths of a second, so 7 becomes 70 milliseconds.
        var gif = AnimatedPicture.Decode(PromoPictures.Gif(3, 2, 2, delayCs: 7), out var reason);
        Assert.True(gif is not null, reason);
        Assert.Equal((2, 2), (gif.Width, gif.Height));
        Assert.Equal(3, gif.Frames.Count);
        Assert.Equal([70, 70, 70], gif.DurationsMs);
        // Frame 0 paints its pixel red, frame 1 blue (straight RGBA).
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, gif.Frames[0][..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, gif.Frames[1][..4]);
        // The three frames last 210 milliseconds together and then repeat, so 215 falls 5
        // milliseconds into frame 0 again.
        Assert.Equal([0, 1, 2, 0], new[] { 0.0, 75, 150, 215 }.Select(gif.FrameAt));
    }

    /// <summary>
    /// The frame count and the width exceed their limits by just one. The last entry has a valid
    /// signature, so its length must be what refuses it.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "too many frames", PromoPictures.Gif(AnimatedPicture.MaxFrames + 1) },
        { "too wide", PromoPictures.Gif(2, AnimatedPicture.MaxSide + 1, 4) },
        { "too tall", PromoPictures.Gif(2, 4, 60000) },
        { "a png", PromoPictures.Png(4, 4) },
        { "cut after its header", PromoPictures.Gif(2)[..20] },
        { "empty", [] },
        { "too many bytes", [.. "GIF89a"u8, .. new byte[AnimatedPicture.MaxBytes]] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_gif_beyond_the_bounds_or_broken_is_no_picture(string why, byte[] bytes)
    {
        Assert.True(AnimatedPicture.Decode(bytes, out var reason) is null, why);
        Assert.NotEqual("", reason);
    }

    [Fact]
    public void The_frame_bound_is_the_last_frame_count_accepted()
    {
        // Together with the refused count of one more, this fixes the limit as inclusive.
        Assert.NotNull(AnimatedPicture.Decode(PromoPictures.Gif(AnimatedPicture.MaxFrames), out _));
    }
}
