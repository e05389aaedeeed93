/*
 * Builds MP3 bytes by hand or through PublishFixture and checks what Mp3Info.Parse reads from
 * them: format, length, frame count and the samples left after trimming.
 */
using Zubrik.ContentTool.Publish;

namespace Zubrik.ContentTool.Tests.Publish;

public sealed class Mp3InfoTests
{
    [Fact]
    public void FramesGiveTheLength()
    {
        var info = Mp3Info.Parse(PublishFixture.Mp3(10000));

        Assert.Equal((44100, 2), (info.SampleRate, info.Channels));
        // A frame holds 1152 samples, about 26.1 ms at 44100 Hz, so whole frames overshoot the
        // asked length by less than 27 ms.
        Assert.InRange(info.LengthMs, 10000, 10000 + 27);
    }

    [Fact]
    public void TheEncodersInfoFrameIsSkippedAndItsDelayAndPaddingTakenOff()
    {
        var audio = PublishFixture.Mp3(2000);
        var info = new byte[417];
        // Copying the four header bytes gives the info frame the same format as the audio. The tag
        // sits at 36, after the header and 32 bytes of stereo side information.
        Array.Copy(audio, info, 4);
        "Info"u8.CopyTo(info.AsSpan(36));
        info[43] = 0x0F; // frames, bytes, table of contents and quality follow
        var lame = 36 + 8 + 4 + 4 + 100 + 4;
        "LAME3.100"u8.CopyTo(info.AsSpan(lame));
        // delay 576, padding 1000
        info[lame + 21] = 576 >> 4;
        // Delay and padding are 12 bits each, packed into three bytes: 576 is 0x240 and 1000 is
        // 0x3E8, giving 24 03 E8.
        info[lame + 22] = (byte)(((576 & 0xF) << 4) | (1000 >> 8));
        info[lame + 23] = 1000 & 0xFF;
        byte[] id3 = [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 5, 1, 2, 3, 4, 5];

        var parsed = Mp3Info.Parse([.. id3, .. info, .. audio]);

        Assert.Equal(Mp3Info.Parse(audio).Frames, parsed.Frames);
        // 1576 is the delay of 576 plus the padding of 1000.
        Assert.Equal(parsed.Frames * 1152 - 1576, parsed.Samples);
    }

    [Fact]
    public void BytesWithoutFramesAreNotAudio() =>
        Assert.Throws<InvalidDataException>(() => Mp3Info.Parse("just some text that is no audio"u8));
}
