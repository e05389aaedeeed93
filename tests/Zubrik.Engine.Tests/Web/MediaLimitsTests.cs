/*
 * Checks the limits put on pictures before they are decoded: kind, side length and file size. Png
 * and Jpeg build headers without pixel data, and CheckPicture judges them from a file, returning
 * null to accept or a text with the reason. The last two tests take the limits through
 * WebRequest.GetTexture, where a refusal becomes a DataProcessingError.
 */
using System.Buffers.Binary;

namespace Zubrik.Engine.Tests.Web;

[Collection(Zubrik.Engine.Tests.HostsAcrossAwaits.Name)]
public sealed class MediaLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zubrik-media-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    internal static byte[] Png(uint width, uint height)
    {
        // 33 is 8 bytes of signature, 4 of length, 4 of type, 13 of IHDR data and 4 of checksum,
        // which stays zero here.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        // Bit depth 8, then colour type 6, which is RGB with alpha.
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    // SOI, an APP0 segment, an optional scan before the frame, then SOF0 with the size.
    internal static byte[] Jpeg(ushort width, ushort height, bool scanFirst = false)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 };
        // The segment length 16 counts its own two bytes, so 14 follow.
        b.AddRange(new byte[14]);
        if (scanFirst) b.AddRange([0xFF, 0xDA, 0, 2]);
        // JPEG stores the height before the width, high byte first. Length 17 is the 8 bytes from
        // the length field on plus the 9 zeros added next, three for each of the 3 components.
        b.AddRange([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3]);
        b.AddRange(new byte[9]);
        b.AddRange([0xFF, 0xD9]);
        return b.ToArray();
    }

    /// <summary>
    /// A side of 4096 passes and 4097 fails. uint.MaxValue would read as -1 in a signed int and
    /// slip under an upper bound.
    /// </summary>
    public static TheoryData<string, byte[], bool> Pictures => new()
    {
        { "small png", Png(100, 80), true },
        { "png at the bound", Png(4096, 4096), true },
        { "png one pixel too wide", Png(4097, 10), false },
        { "png of no width", Png(0, 10), false },
        { "png of 4 billion rows", Png(1, uint.MaxValue), false },
        { "png cut in its header", Png(100, 80)[..14], false },
        { "jpeg", Jpeg(640, 480), true },
        { "jpeg too tall", Jpeg(100, 5000), false },
        { "jpeg with its scan before any frame", Jpeg(640, 480, scanFirst: true), false },
        { "jpeg cut before its frame", Jpeg(640, 480)[..22], false },
        { "gif", "GIF89a\u0010\u0000\u0010\u0000"u8.ToArray(), false },
        { "text", "<html>not a picture</html>"u8.ToArray(), false },
        { "empty", [], false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_are_judged_from_their_header(string what, byte[] bytes, bool accepted)
    {
        var file = Path.Combine(folder, "p.bin");
        File.WriteAllBytes(file, bytes);
        Assert.True(accepted == (MediaLimits.CheckPicture(file) is null), what + ": " + MediaLimits.CheckPicture(file));
    }

    [Fact]
    public void A_picture_file_beyond_32_MB_is_refused_whatever_its_header_says()
    {
        var file = Path.Combine(folder, "big.png");
        using (var s = File.Create(file))
        {
            s.Write(Png(64, 64));
            // Lengthens the file without writing the data. The 64 × 64 header is acceptable, so
            // only the file size can cause the refusal.
            s.SetLength(MediaLimits.MaxPictureBytes + 1);
        }
        Assert.Contains("more than", MediaLimits.CheckPicture(file));
    }

    [Fact]
    public async Task A_picture_body_beyond_32_MB_ends_the_request_before_it_is_all_held()
    {
        await using var w = await WebWorld.StartAsync(c =>
        {
            WebWorld.Write(c, "pictures/big.png", Png(64, 64));
            // OpenWrite does not truncate, so the valid header written above stays at the start.
            using var s = File.OpenWrite(Path.Combine(c, "pictures", "big.png"));
            s.SetLength(MediaLimits.MaxPictureBytes + 1);
        });
        var request = WebRequest.GetTexture(w.Url("pictures/big.png")).Send();
        Assert.True(w.StepUntil(() => request.IsDone, 10));

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Contains("more than", request.Error);
        Assert.Empty(request.Handler.Data);
    }

    [Fact]
    public async Task A_picture_request_refuses_an_oversized_picture_before_the_decoder_sees_it()
    {
        var decoded = 0;
        await using var w = await WebWorld.StartAsync(c =>
        {
            WebWorld.Write(c, "pictures/huge.png", Png(20000, 20000));
            WebWorld.Write(c, "pictures/fine.png", Png(64, 64));
        });
        // This decoder makes a texture from any bytes and counts its calls, so a count of 1 at the
        // end means that only fine.png reached it.
        w.Host.Resources.RegisterDecoder([".png", ".jpg"], (file, name) => { decoded++; return new Texture(name, 64, 64); });
        var huge = WebRequest.GetTexture(w.Url("pictures/huge.png"));
        var fine = WebRequest.GetTexture(w.Url("pictures/fine.png"));
        huge.Send();
        fine.Send();
        Assert.True(w.StepUntil(() => huge.IsDone && fine.IsDone, 10));

        Assert.Equal(WebRequestResult.DataProcessingError, huge.Result);
        Assert.Contains("20000×20000", huge.Error);
        Assert.Null(((DownloadHandlerTexture)huge.Handler).Texture);
        Assert.Equal(WebRequestResult.Success, fine.Result);
        Assert.Equal(1, decoded);
    }
}
