/*
 * Exercises the FileTool coroutines that fetch files, audio and pictures, from the content server
 * as well as from local paths. Each such test starts a ContentWorld, publishes or writes what it
 * needs, starts the routine on an Owner and steps frames with StepUntil until the callbacks have
 * arrived. Because a routine advances as the host steps, tests that expect silence step some extra
 * frames before they count the callbacks. The helpers at the end build tiny WAV and PNG inputs and
 * find the repository's assets.
 */
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Download;

[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class FileToolDownloadTests
{
    [Fact]
    public async Task A_50000_byte_download_is_written_in_three_chunks_over_three_frames()
    {
        await using var w = await ContentWorld.StartAsync();
        var body = w.Publish("Zubrik/level/big.json", ContentWorld.Pattern(50000));
        var save = Path.Combine(w.DataFolder, "Level", "big.json");
        var progress = new List<(long Frame, float Value)>();
        var results = new List<bool>();
        var owner = Owner.Make();
        // The frame number is stored with each progress value so that the spread over frames can
        // be checked afterwards.
        owner.StartRoutine(FileTool.DownLoadFile(w.BaseUrl + "Zubrik/level/big.json", save, ok => results.Add(ok), p => progress.Add((w.Host.Time.FrameCount, p))));

        Assert.True(w.StepUntil(() => results.Count > 0));
        Assert.Equal([true], results);
        Assert.Equal(body, File.ReadAllBytes(save));
        Assert.Equal(3, progress.Count);
        // The chunks are 20480 bytes: 50000 splits into 20480, 20480 and a last 9040, which brings
        // the progress to exactly 1.
        Assert.Equal([20480f / 50000, 40960f / 50000, 1f], progress.Select(p => p.Value));
        // Three distinct frame numbers mean that no two chunks were written in the same frame.
        Assert.Equal(3, progress.Select(p => p.Frame).Distinct().Count());
        Assert.False(File.Exists(save + FileTool.PartSuffix));
    }

    [Fact]
    public async Task A_404_reports_failure_once_and_leaves_the_earlier_file()
    {
        await using var w = await ContentWorld.StartAsync();
        var save = Path.Combine(w.DataFolder, "Level", "gone.json");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        // An older copy is in place first, to show that a failed download does not overwrite or
        // delete it.
        File.WriteAllText(save, "earlier");
        var results = new List<bool>();
        var url = w.BaseUrl + "Zubrik/level/gone.json";
        Owner.Make().StartRoutine(FileTool.DownLoadFile(url, save, ok => results.Add(ok)));

        Assert.True(w.StepUntil(() => results.Count > 0));
        // The extra frames give a wrong second callback time to arrive before the results are
        // compared.
        w.Host.Step(5);
        Assert.Equal([false], results);
        Assert.Equal("earlier", File.ReadAllText(save));
        // Single also proves that the failure was reported to analytics once, not once per
        // callback or retry.
        var value = Assert.Single(w.Analytics.ValuesOf("down_fail_message"));
        Assert.StartsWith("error: HTTP/1.1 404", value);
        Assert.EndsWith(" url:" + url, value);
    }

    [Fact]
    public async Task An_empty_body_gives_an_empty_file()
    {
        await using var w = await ContentWorld.StartAsync();
        w.Publish("Zubrik/conf/empty.json", []);
        var save = Path.Combine(w.DataFolder, "GameData", "empty.json");
        // Nullable, so that "not called yet" differs from "called with false".
        bool? result = null;
        Owner.Make().StartRoutine(FileTool.DownLoadFile(w.BaseUrl + "Zubrik/conf/empty.json", save, ok => result = ok));
        Assert.True(w.StepUntil(() => result is not null));
        Assert.True(result);
        // Length throws for a file that is not there, so this also proves that the empty file was
        // created.
        Assert.Equal(0, new FileInfo(save).Length);
    }

    [Fact]
    public async Task A_destroyed_owner_stops_the_download_without_calling_back_or_touching_the_target()
    {
        await using var w = await ContentWorld.StartAsync();
        w.Publish("Zubrik/level/big.json", ContentWorld.Pattern(100000));
        var save = Path.Combine(w.DataFolder, "Level", "big.json");
        var calls = 0;
        var owner = Owner.Make();
        // With chunks of 20480 bytes the progress goes 0.2048, then 0.4096, so the owner is
        // destroyed at the second chunk, when the download has begun but is far from done.
        owner.StartRoutine(FileTool.DownLoadFile(w.BaseUrl + "Zubrik/level/big.json", save, _ => calls++, p => { if (p > 0.3f) EngineObject.Destroy(owner.Node); }));
        w.StepUntil(() => owner.IsDestroyed);
        // Ten more frames would let a routine that had survived its owner finish or call back.
        w.Host.Step(10);
        Assert.True(owner.IsDestroyed);
        Assert.Equal(0, calls);
        Assert.False(File.Exists(save));
    }

    [Fact]
    public async Task Audio_loads_from_a_local_path_and_fails_with_no_clip_for_a_bad_address()
    {
        await using var w = await ContentWorld.StartAsync();
        var mp3 = Path.Combine(w.DataFolder, "Paper Lanterns.mp3");
        File.Copy(Path.Combine(RepoAssets(), "Musics", "Paper Lanterns.mp3"), mp3);
        var clips = new List<AudioClip?>();
        var owner = Owner.Make();
        owner.StartRoutine(FileTool.GetAudioClipFromPatch(mp3, c => clips.Add(c)));
        owner.StartRoutine(FileTool.GetAudioClipFromPatch(w.BaseUrl + "Zubrik/songs/none.mp3", c => clips.Add(c)));
        owner.StartRoutine(FileTool.GetAudioClipFromPatch(Path.Combine(w.DataFolder, "missing.mp3"), c => clips.Add(c)));
        // Waiting for three callbacks proves that the two bad addresses also answer, with null,
        // and do not stay silent. The order of arrival does not matter.
        Assert.True(w.StepUntil(() => clips.Count == 3));
        var loaded = Assert.Single(clips, c => c is not null)!;
        Assert.Equal(AudioFileInfo.Read(mp3)!.Value.LengthSeconds, loaded.LengthSeconds, 6);
        // For a local path the clip's Native is that same path.
        Assert.Equal(mp3, loaded.Native);
    }

    [Fact]
    public async Task A_local_OGG_or_WAV_loads_whole_not_read_as_an_MP3()
    {
        // The player's own songs are stored as OGG or WAV; read as MPEG they "lasted" a few stray frames.
        await using var w = await ContentWorld.StartAsync();
        var ogg = Path.Combine(w.DataFolder, "clicks.ogg");
        // The fixture belongs to another test project, so the path climbs out of assets and down
        // into tests.
        File.Copy(Path.Combine(RepoAssets(), "..", "tests", "Zubrik.ContentTool.Tests", "Analyze", "Fixtures", "clicks-44k-stereo.ogg"), ogg);
        var wav = Path.Combine(w.DataFolder, "tone.wav");
        File.WriteAllBytes(wav, SilentWav(22050, seconds: 3));
        var clips = new Dictionary<string, AudioClip?>();
        var owner = Owner.Make();
        // Results are keyed by file because the two loads may finish in either order.
        foreach (var file in new[] { ogg, wav })
            owner.StartRoutine(FileTool.GetAudioClipFromPatch(file, c => clips[file] = c));
        Assert.True(w.StepUntil(() => clips.Count == 2));
        Assert.Equal(AudioFileInfo.Read(ogg)!.Value.LengthSeconds, clips[ogg]!.LengthSeconds, 6);
        // The expected length comes from how the WAV was built, not from AudioFileInfo, so this
        // check does not depend on that reader.
        Assert.Equal(3.0, clips[wav]!.LengthSeconds, 3);
    }

    /// <summary>
    /// The extension is matched without regard to case and before any query string, so "x.ogg?v=2"
    /// is still Ogg Vorbis. A path without an extension falls back to MPEG.
    /// </summary>
    [Theory]
    [InlineData("/data/MyMusic/ab12.ogg", AudioType.OGGVORBIS)]
    [InlineData("/data/MyMusic/AB12.WAV", AudioType.WAV)]
    [InlineData("http://127.0.0.1:5000/Zubrik/songs/x.mp3?v=2", AudioType.MPEG)]
    [InlineData("http://127.0.0.1:5000/Zubrik/songs/x.ogg?v=2", AudioType.OGGVORBIS)]
    [InlineData("/data/songs/no-extension", AudioType.MPEG)]
    public void The_decoder_follows_the_file_extension(string path, AudioType expected) =>
        Assert.Equal(expected, FileTool.AudioTypeOf(path));

    /// <summary>
    /// Builds a mono 16-bit PCM WAV of zero samples in memory. BinaryWriter writes little-endian
    /// numbers, as RIFF requires, and the u8 literals go out as raw bytes with no length prefix.
    /// </summary>
    private static byte[] SilentWav(int rate, int seconds)
    {
        // Two bytes per sample: 22050 samples a second for 3 seconds give 132300 bytes.
        var data = rate * seconds * 2;
        using var m = new MemoryStream();
        using var b = new BinaryWriter(m);
        // The RIFF size leaves out its own first eight bytes, so it is the 36 remaining header
        // bytes plus the data, here 132336.
        b.Write("RIFF"u8); b.Write(36 + data); b.Write("WAVE"u8);
        // The fmt fields in order: chunk size 16, PCM, one channel, sample rate, bytes per second,
        // bytes per frame, bits per sample. The rate times 2 and the 2 after it must change
        // together if channels or sample width change.
        b.Write("fmt "u8); b.Write(16); b.Write((short)1); b.Write((short)1); b.Write(rate); b.Write(rate * 2); b.Write((short)2); b.Write((short)16);
        b.Write("data"u8); b.Write(data); b.Write(new byte[data]);
        b.Flush();
        return m.ToArray();
    }

    [Fact]
    public async Task Audio_from_the_server_is_decoded_from_the_downloaded_body()
    {
        await using var w = await ContentWorld.StartAsync();
        var source = Path.Combine(RepoAssets(), "Musics", "Paper Lanterns.mp3");
        w.Publish("Zubrik/songs/paper-lanterns.mp3", File.ReadAllBytes(source));
        AudioClip? clip = null;
        // A separate flag is needed because a failed load calls back with null, which would look
        // the same as no call at all.
        var done = false;
        Owner.Make().StartRoutine(FileTool.GetAudioClipFromPatch(w.BaseUrl + "Zubrik/songs/paper-lanterns.mp3", c => { clip = c; done = true; }));
        Assert.True(w.StepUntil(() => done));
        Assert.NotNull(clip);
        Assert.Equal(AudioFileInfo.Read(source)!.Value.LengthSeconds, clip!.LengthSeconds, 6);
    }

    [Fact]
    public async Task Pictures_call_back_only_when_they_load()
    {
        await using var w = await ContentWorld.StartAsync();
        var png = Png(12, 34);
        w.Publish("Zubrik/pictures/cover.png", png);
        var local = Path.Combine(w.DataFolder, "pictures", "cover.png");
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        File.WriteAllBytes(local, png);
        var got = new List<Texture>();
        var owner = Owner.Make();
        // Two good addresses and three bad ones share one callback, so the count alone shows
        // whether a failure called back.
        owner.StartRoutine(FileTool.IEGetSprite2dFromUrl(w.BaseUrl + "Zubrik/pictures/cover.png", got.Add));
        owner.StartRoutine(FileTool.IEGetSprite2dFromUrl(local, got.Add));
        owner.StartRoutine(FileTool.IEGetSprite2dFromUrl(Path.Combine(w.DataFolder, "pictures", "none.png"), got.Add));
        owner.StartRoutine(FileTool.IEGetSprite2dFromUrl(w.BaseUrl + "Zubrik/pictures/none.png", got.Add));
        owner.StartRoutine(FileTool.IEGetSprite2dFromUrl("", got.Add));
        // Two pictures may be ready while the request for the missing one is still open, so the
        // wait also covers the transport's open requests.
        Assert.True(w.StepUntil(() => got.Count == 2 && WebTransport.For(w.Host).InFlight == 0));
        w.Host.Step(3);
        Assert.Equal(2, got.Count);
        Assert.All(got, t => Assert.Equal((12, 34), (t.Width, t.Height)));
        // A null sprite turns into (0, 0) here, so a failed load is reported as a size mismatch.
        Assert.Equal((12, 34), FileTool.GetSprite2dFromFile(local) is { } s ? (s.Width, s.Height) : default);
        Assert.Null(FileTool.GetSprite2dFromFile(Path.Combine(w.DataFolder, "none.png")));
        Assert.Null(FileTool.GetSprite2dFromFile(""));
    }

    /// <summary>The smallest PNG the header reader accepts: signature and IHDR.</summary>
    internal static byte[] Png(int width, int height)
    {
        // Signature 8, chunk length 4, type 4, IHDR data 13 and checksum 4 make 33 bytes. The
        // checksum is left at zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // IHDR data starts at offset 16, with the width first and the height four bytes later,
        // both big-endian as PNG demands.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)height);
        // Bit depth 8, followed by colour type 6, which is RGBA.
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder that holds assets/Musics, so it works
    /// from any build output depth. It throws once the root has been passed without a match.
    /// </summary>
    internal static string RepoAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "Musics"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("assets/"), "assets");
    }
}
