/*
 * Runs DownloadFileMac against a fault server that misbehaves in one chosen way, and judges it by
 * what is on disk afterwards. One test calls Run until the state is Complete or the tries run out,
 * then compares the target with the server's final bytes. The other stops after a single cut run,
 * reads the temp and validator files left beside the target, and runs the same object again to see
 * the resume request built from them.
 */
using Zubrik.Services;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Game.Tests.Download;

/// <summary>
/// The downloader against servers that cut, lie about ranges, change the file or refuse: every run
/// ends with the server's file byte for byte, or with nothing at all, never a splice of two versions.
/// </summary>
[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class FaultyServerTests
{
    /// <summary>
    /// Four times CutAfter, so an answer cut there falls well short of the whole body.
    /// </summary>
    private const int Length = 120000;
    private const int CutAfter = 30000;

    [Theory]
    [InlineData(Fault.CutOnce, true)]
    [InlineData(Fault.CutEveryTime, true)]
    [InlineData(Fault.IgnoresRange, true)]
    [InlineData(Fault.WrongStart, true)]
    [InlineData(Fault.ChangesFile, true)]
    [InlineData(Fault.ChangesFileIgnoringIfRange, true)]
    [InlineData(Fault.Answers416, true)]
    [InlineData(Fault.NoValidator, true)]
    [InlineData(Fault.Trickles, true)]
    [InlineData(Fault.Answers503, false)]
    [InlineData(Fault.WeakETag, true)]
    [InlineData(Fault.NoLength, true)]
    [InlineData(Fault.NoLengthAndLonger, false)]
    public async Task A_download_ends_whole_or_leaves_nothing(Fault fault, bool completes)
    {
        await using var w = await ContentWorld.StartAsync();
        // Both versions have the same length and differ in content, so a splice of the two would
        // pass a length check and shows up in the byte comparison with server.Final.
        await using var server = await FaultServer.StartAsync(fault, ContentWorld.Pattern(Length, 1), ContentWorld.Pattern(Length, 2), CutAfter);
        var unit = new DownloadUnit { name = fault.ToString(), downUrl = server.Url, savePath = Path.Combine(w.DataFolder, "dl", "file.bin"), size = Length };
        var mac = new DownloadFileMac(unit, WebTransport.For(w.Host).Files, w.Host.Log);

        await Task.Run(() =>
        {
            // Run makes one attempt and returns, so the loop plays the part of a caller who
            // retries. The limit of eight ends the cases that are expected not to complete.
            for (var attempt = 0; attempt < 8 && mac._state != DownloadMacState.Complete; attempt++) mac.Run();
        });

        var log = string.Join("\n", server.Log);
        Assert.True(completes == (mac._state == DownloadMacState.Complete), log);
        if (completes) Assert.Equal(server.Final, File.ReadAllBytes(unit.savePath));
        else Assert.False(File.Exists(unit.savePath), log);
        // The side files must be gone after a failed download too, or a later run could resume
        // from them.
        Assert.False(File.Exists(unit.savePath + DownloadFileMac.TempSuffix), log);
        Assert.False(File.Exists(unit.savePath + DownloadFileMac.ValidatorSuffix), log);
    }

    [Theory]
    [InlineData(Fault.CutOnce, "\"v1\"")]
    [InlineData(Fault.WeakETag, "Wed, 01 Jan 2025 00:00:00 GMT")]
    public async Task A_resume_sends_the_strong_validator_of_the_first_answer_in_If_Range(Fault fault, string validator)
    {
        await using var w = await ContentWorld.StartAsync();
        await using var server = await FaultServer.StartAsync(fault, ContentWorld.Pattern(Length), [], CutAfter);
        var unit = new DownloadUnit { name = "resume", downUrl = server.Url, savePath = Path.Combine(w.DataFolder, "file.bin"), size = Length };
        var mac = new DownloadFileMac(unit, WebTransport.For(w.Host).Files, w.Host.Log);

        await Task.Run(mac.Run);
        Assert.Equal(DownloadMacState.Error, mac._state);
        var kept = new FileInfo(unit.savePath + DownloadFileMac.TempSuffix).Length;
        // The kept part may be shorter than what was sent before the cut, but it needs at least
        // one byte for the second run to have something to resume.
        Assert.InRange(kept, 1, CutAfter);
        // If-Range needs a strong validator, so with a weak ETag the date of the first answer is
        // stored instead.
        Assert.Equal(validator, File.ReadAllText(unit.savePath + DownloadFileMac.ValidatorSuffix));

        await Task.Run(mac.Run);
        Assert.Equal(DownloadMacState.Complete, mac._state);
        // With 30000 bytes kept, the second request must ask for bytes=30000- and repeat the
        // stored validator exactly.
        Assert.Equal($"2 range=bytes={kept}- if-range={validator}", server.Log[^1]);
        Assert.Equal(server.Final, File.ReadAllBytes(unit.savePath));
    }
}
