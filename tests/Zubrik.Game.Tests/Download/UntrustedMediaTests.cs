/*
 * Feeds pictures and audio that are not what their names claim to the loaders of FileTool, then
 * checks both the result and what is left on disk. Each test starts its own ContentWorld, puts
 * bytes in its data folder or publishes them on its server, and steps the host until a callback, a
 * log entry or a deletion shows the outcome. A refused picture is deleted when it lies in the data
 * folder, while a packaged copy stays.
 */
using System.Buffers.Binary;
using Zubrik.Services;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;

namespace Zubrik.Game.Tests.Download;

/// <summary>Downloaded pictures and audio that are damaged or oversized are refused without harm, and deleted so they are fetched again.</summary>
[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class UntrustedMediaTests
{
    /// <summary>
    /// Builds just a signature and an IHDR chunk: 8 + 4 + 4 + 13 + 4 = 33 bytes, with width at
    /// offset 16 and height at 20, both big-endian. There is no pixel data, so a huge size costs
    /// nothing to claim.
    /// </summary>
    private static byte[] Png(uint width, uint height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>
    /// 20000 × 16 is only 320,000 pixels, so that case tests a long side, not a large area. The
    /// 12-byte cut ends before the IHDR name, so no size can be read.
    /// </summary>
    public static TheoryData<string, byte[], bool> Pictures => new()
    {
        { "a picture", Png(256, 256), true },
        { "a picture 20000 pixels wide", Png(20000, 16), false },
        { "a page of text", "<html>502 Bad Gateway</html>"u8.ToArray(), false },
        { "half a header", Png(256, 256)[..12], false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task A_downloaded_picture_is_shown_or_deleted_for_a_new_download(string what, byte[] bytes, bool shown)
    {
        await using var w = await ContentWorld.StartAsync();
        var downloaded = Path.Combine(w.DataFolder, "avatar", "a.png");
        var packaged = Path.Combine(w.Assets, "a.png");
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        File.WriteAllBytes(downloaded, bytes);
        File.WriteAllBytes(packaged, bytes);

        // "is not null" binds tighter than "==", so this compares shown with whether a sprite came
        // back.
        Assert.True(shown == FileTool.GetSprite2dFromFile(downloaded) is not null, what);
        Assert.Equal(shown, File.Exists(downloaded));
        Assert.True(shown == FileTool.GetSprite2dFromFile(packaged) is not null, what);
        Assert.True(File.Exists(packaged)); // outside the data folder nothing is deleted

        var results = new List<Texture>();
        // Written again because the direct load above has already deleted a refused file.
        File.WriteAllBytes(downloaded, bytes);
        Owner.Make().StartRoutine(FileTool.IEGetSprite2dFromUrl(downloaded, results.Add));
        // A refused picture never reaches the callback, so its deletion is the signal to wait for.
        Assert.True(w.StepUntil(() => shown ? results.Count > 0 : !File.Exists(downloaded), 5), what);
        w.Host.Step(3);
        Assert.Equal(shown ? 1 : 0, results.Count);
        Assert.Equal(shown, File.Exists(downloaded));
    }

    [Fact]
    public async Task A_huge_picture_from_the_server_is_refused_and_the_frames_go_on()
    {
        await using var w = await ContentWorld.StartAsync();
        w.Publish("Zubrik/pictures/huge.png", Png(65535, 65535));
        w.Publish("Zubrik/pictures/fine.png", Png(64, 64));
        var results = new List<Texture>();
        var owner = Owner.Make();
        owner.StartRoutine(FileTool.IEGetSprite2dFromUrl(w.BaseUrl + "Zubrik/pictures/huge.png", results.Add));
        owner.StartRoutine(FileTool.IEGetSprite2dFromUrl(w.BaseUrl + "Zubrik/pictures/fine.png", results.Add));
        // Both downloads race: wait for the fine picture and for the huge one's refusal, in either order.
        Assert.True(w.StepUntil(() => results.Count > 0 && w.Log.Entries.Any(e => e.Message.Contains("65535×65535", StringComparison.Ordinal))));
        // Extra frames give a late callback for the huge picture the chance to show up as a second
        // result.
        w.Host.Step(10);
        Assert.Equal([64], results.Select(t => t.Width));
    }

    [Fact]
    public async Task Damaged_downloaded_audio_is_deleted_and_good_audio_loads()
    {
        await using var w = await ContentWorld.StartAsync();
        var good = Path.Combine(w.DataFolder, "Paper Lanterns.mp3");
        File.Copy(Path.Combine(RepoRoot(), "assets", "Musics", "Paper Lanterns.mp3"), good);
        var damaged = Path.Combine(w.DataFolder, "Broken.mp3");
        File.WriteAllBytes(damaged, "<html>502 Bad Gateway</html>"u8.ToArray());
        var clips = new Dictionary<string, AudioClip?>();
        var owner = Owner.Make();
        owner.StartRoutine(FileTool.GetAudioClipFromPatch(good, c => clips["good"] = c));
        owner.StartRoutine(FileTool.GetAudioClipFromPatch(damaged, c => clips["damaged"] = c));

        // The audio loader calls back for a damaged file too, with null, so both keys arrive.
        Assert.True(w.StepUntil(() => clips.Count == 2));
        Assert.True(clips["good"]!.LengthSeconds > 10);
        Assert.Null(clips["damaged"]);
        Assert.False(File.Exists(damaged));
        Assert.True(File.Exists(good));
    }

    /// <summary>
    /// Climbs from the test binaries to the folder holding Zubrik.slnx; past the drive root Parent
    /// is null and the method throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Zubrik.slnx not found above " + AppContext.BaseDirectory);
    }
}
