/*
 * Runs HTTP requests for static content against a running server and checks headers, byte ranges,
 * cache validators and which paths are refused. xUnit creates a new instance for each test case
 * and awaits InitializeAsync before it and DisposeAsync after it, so each case has its own folder
 * and server. The setup writes the served tree under "content" and puts marker files beside it,
 * with links leading both inside and outside. Tests then compare replies with Audio, the known
 * bytes of the song file, or check that Secret does not appear.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Zubrik.Server.Tests;

public sealed class ContentFilesTests : IAsyncLifetime
{
    private const int AudioLength = 100000;
    private const string Secret = "TOP-SECRET-OUTSIDE-THE-ROOT";
    /// <summary>
    /// The i / 256 term shifts the pattern from one 256-byte block to the next, so a slice read at
    /// the wrong offset shows up. Index 0 gives 0, while index 256 gives 1792 + 1, whose low byte
    /// is 1.
    /// </summary>
    private static readonly byte[] Audio = Enumerable.Range(0, AudioLength).Select(i => (byte)(i * 7 + i / 256)).ToArray();
    private TestServer server = null!;

    /// <summary>
    /// "content" sits one level below the folder, so whatever is written straight into the folder
    /// lies outside the served tree.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync(folder =>
    {
        var content = Path.Combine(folder, "content");
        Write(content, "Zubrik/conf/version_v2.json", "{\"version\":\"1.0\",\"md5\":\"\",\"dailysongmd5\":\"\",\"update\":\"false\"}");
        // Write first creates an empty file and returns its path, then the binary data replaces
        // it.
        File.WriteAllBytes(Write(content, "Blue Sky.mp3", ""), Audio);
        Write(content, "Zubrik/avatar/robot_avatar_100.jpg", "jpeg");
        Write(content, "100% Pure.mp3", "pure");
        // Windows does not allow a colon in a file name, so this file and the request for it are
        // skipped there.
        if (!OperatingSystem.IsWindows())
            Write(content, "Re: Start.mp3", "colon");
        Write(content, "pictures/cover.png", "png");
        Write(content, "protocol/tos.txt", "Terms of use ü");
        Write(content, "V2/GameAndroid.xml", "<games><gift><title>Own</title></gift></games>");
        Write(content, "Zubrik/level/song-hard.bytes", "unknown type");
        Write(content, ".hidden.txt", "hidden");
        Write(folder, "secret.txt", Secret);
        Directory.CreateDirectory(Path.Combine(folder, "outside"));
        Write(folder, "outside/secret.txt", Secret);
        // The first two links lead out of the tree and must be refused. The third has a relative
        // target, resolved from the link's own folder, so it stays inside at content/protocol.
        File.CreateSymbolicLink(Path.Combine(content, "escape.txt"), Path.Combine(folder, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(content, "linkdir"), Path.Combine(folder, "outside"));
        Directory.CreateSymbolicLink(Path.Combine(content, "alias"), "protocol");
    });

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Creates missing parent folders, overwrites an existing file and returns the full path so
    /// that a caller can replace the contents. The relative path must not be rooted, because
    /// Path.Combine would then drop the root.
    /// </summary>
    private static string Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("Zubrik/conf/version_v2.json", "application/json; charset=utf-8")]
    [InlineData("Blue%20Sky.mp3", "audio/mpeg")]
    [InlineData("Zubrik/avatar/robot_avatar_100.jpg", "image/jpeg")]
    [InlineData("pictures/cover.png", "image/png")]
    [InlineData("protocol/tos.txt", "text/plain; charset=utf-8")]
    [InlineData("V2/GameAndroid.xml", "text/xml; charset=utf-8")]
    public async Task Files_come_with_their_type_length_and_validators(string path, string type)
    {
        using var reply = await server.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(type, reply.Content.Headers.ContentType!.ToString());
        var body = await reply.Content.ReadAsByteArrayAsync();
        // The header must count bytes, not characters: "Terms of use ü" has 14 characters but
        // takes 15 bytes in UTF-8.
        Assert.Equal(body.Length, reply.Content.Headers.ContentLength);
        Assert.NotNull(reply.Headers.ETag);
        Assert.NotNull(reply.Content.Headers.LastModified);
        // Assert.Single returns the element it found, so this demands exactly one Accept-Ranges
        // value as well as its text.
        Assert.Equal("bytes", Assert.Single(reply.Headers.AcceptRanges));
    }

    [Fact]
    public async Task Song_names_with_percent_signs_and_colons_are_ordinary_files()
    {
        // The name must be decoded exactly once: %25 becomes a percent sign, which a second pass
        // would try to read as the start of another escape. The colon below is escaped because
        // "Re:" at the start of a relative address would be read as a scheme.
        Assert.Equal("pure", await server.Http.GetStringAsync("100%25%20Pure.mp3"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal("colon", await server.Http.GetStringAsync("Re%3A%20Start.mp3"));
    }

    /// <summary>
    /// A request for two ranges is answered as if it had no Range header: status 200 and the full
    /// body, not a multipart 206.
    /// </summary>
    [Fact]
    public async Task Several_ranges_at_once_get_the_whole_file()
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "Blue%20Sky.mp3");
        request.Headers.TryAddWithoutValidation("Range", "bytes=0-9,20-29");

        using var reply = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(Audio, await reply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_catalogue_in_the_content_tree_wins_over_a_generated_one()
    {
        Assert.Equal("<games><gift><title>Own</title></gift></games>", await server.Http.GetStringAsync("V2/GameAndroid.xml"));
    }

    [Fact]
    public async Task An_unchanged_file_revalidates_with_304()
    {
        using var first = await server.Http.GetAsync("protocol/tos.txt");
        var request = new HttpRequestMessage(HttpMethod.Get, "protocol/tos.txt");
        // Sends the tag of the first reply back in If-None-Match. The file is not touched between
        // the two requests, so the tag still matches.
        request.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using var second = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    /// <summary>
    /// Both ends of a range are inclusive, so 0-0 is one byte. A suffix counts from the end: -500
    /// starts at 100000 - 500 = 99500. An end past the file is cut to the last index, 99999.
    /// </summary>
    [Theory]
    [InlineData("bytes=40000-", 40000, 99999)]
    [InlineData("bytes=0-0", 0, 0)]
    [InlineData("bytes=100-199", 100, 199)]
    [InlineData("bytes=-500", 99500, 99999)]
    [InlineData("bytes=99990-200000", 99990, 99999)]
    public async Task A_byte_range_returns_exactly_those_bytes(string range, int from, int to)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "Blue%20Sky.mp3");
        request.Headers.TryAddWithoutValidation("Range", range);

        using var reply = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, reply.StatusCode);
        Assert.Equal(new ContentRangeHeaderValue(from, to, AudioLength), reply.Content.Headers.ContentRange);
        Assert.Equal(to - from + 1, reply.Content.Headers.ContentLength);
        // A C# slice excludes its end, hence to + 1: the range 100-199 is Audio[100..200], 100
        // bytes.
        Assert.Equal(Audio[from..(to + 1)], await reply.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The last valid index is 99999, so a start of 100000 is already outside. Only the start
    /// decides this; an end that is too large is merely cut, as the test above shows.
    /// </summary>
    [Theory]
    [InlineData("bytes=100000-")]
    [InlineData("bytes=200000-300000")]
    public async Task A_range_past_the_end_is_unsatisfiable(string range)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "Blue%20Sky.mp3");
        request.Headers.TryAddWithoutValidation("Range", range);

        using var reply = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, reply.StatusCode);
        // The star form carries no range, only the real length, from which a client can correct
        // its request.
        Assert.Equal("bytes */100000", reply.Content.Headers.GetValues("Content-Range").Single());
    }

    [Fact]
    public async Task A_range_for_a_changed_file_sends_the_whole_new_file()
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "Blue%20Sky.mp3");
        request.Headers.Range = new RangeHeaderValue(40000, null);
        // The file itself does not change here; a tag it never had is enough to make If-Range fail
        // and cancel the range. The inner quotes belong to the tag syntax, and the constructor
        // rejects a tag without them.
        request.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue("\"an-older-version\""));

        using var reply = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(AudioLength, (await reply.Content.ReadAsByteArrayAsync()).Length);
    }

    /// <summary>
    /// Both the current tag and the current date let the range through with 206. A date one day
    /// earlier does not match, so the whole file comes with 200.
    /// </summary>
    [Theory]
    [InlineData("etag", HttpStatusCode.PartialContent)]
    [InlineData("date", HttpStatusCode.PartialContent)]
    [InlineData("older-date", HttpStatusCode.OK)]
    public async Task If_Range_resumes_only_under_the_current_strong_validator(string validator, HttpStatusCode expected)
    {
        using var first = await server.Http.GetAsync("Blue%20Sky.mp3");
        Assert.False(first.Headers.ETag!.IsWeak); // a weak tag could not be used in If-Range
        var modified = first.Content.Headers.LastModified!.Value;
        var request = new HttpRequestMessage(HttpMethod.Get, "Blue%20Sky.mp3");
        request.Headers.Range = new RangeHeaderValue(40000, null);
        request.Headers.IfRange = validator switch
        {
            "etag" => new RangeConditionHeaderValue(first.Headers.ETag),
            "date" => new RangeConditionHeaderValue(modified),
            _ => new RangeConditionHeaderValue(modified.AddDays(-1)),
        };

        using var reply = await server.Http.SendAsync(request);
        var body = await reply.Content.ReadAsByteArrayAsync();

        Assert.Equal(expected, reply.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK ? Audio : Audio[40000..], body);
        // The tag names the whole file, so a partial reply must carry the same one as a full
        // reply.
        Assert.Equal(first.Headers.ETag, reply.Headers.ETag);
    }

    /// <summary>
    /// An unknown unit, a malformed range list, or an If-Range that is unreadable or weak leads to
    /// the range being ignored, not to an error status.
    /// </summary>
    [Theory]
    [InlineData("items=0-9", null)]
    [InlineData("Bytes=0-9,bytes", null)]
    [InlineData("bytes=40000-", "not a validator")]
    [InlineData("bytes=40000-", "W/\"weak\"")]
    [InlineData("bytes=40000-", "\"unterminated")]
    public async Task A_range_the_server_cannot_honour_sends_the_whole_file(string range, string? ifRange)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "Blue%20Sky.mp3");
        // The typed header properties reject malformed values, so these are added as raw text.
        request.Headers.TryAddWithoutValidation("Range", range);
        if (ifRange is not null) request.Headers.TryAddWithoutValidation("If-Range", ifRange);

        using var reply = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(Audio, await reply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task An_interrupted_download_resumes_from_the_bytes_it_has()
    {
        // 40000 bytes arrived before the cut; the resumed request asks for the rest.
        var partial = Audio[..40000];
        var request = new HttpRequestMessage(HttpMethod.Get, "Blue%20Sky.mp3");
        request.Headers.Range = new RangeHeaderValue(partial.Length, null);

        using var reply = await server.Http.SendAsync(request);
        var rest = await reply.Content.ReadAsByteArrayAsync();

        Assert.Equal(60000, reply.Content.Headers.ContentLength);
        // Joining both parts must give the original, so a gap or overlap of even one byte at 40000
        // fails.
        Assert.Equal(Audio, partial.Concat(rest).ToArray());
    }

    [Fact]
    public async Task Head_gives_the_length_without_a_body()
    {
        using var reply = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "Blue%20Sky.mp3"));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(AudioLength, reply.Content.Headers.ContentLength);
        Assert.Empty(await reply.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The hidden file has the same extension as the served protocol/tos.txt, so its leading dot is
    /// what makes the difference.
    /// </summary>
    [Theory]
    [InlineData("/Zubrik/level/song-hard.bytes")] // type not served
    [InlineData("/Zubrik/conf/")]                  // folders are not listed
    [InlineData("/Zubrik/conf/missing.json")]
    [InlineData("/.hidden.txt")]
    public async Task What_is_not_a_servable_file_is_not_found(string path)
    {
        using var reply = await server.Http.GetAsync(path.TrimStart('/'));

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public async Task A_link_to_a_folder_inside_the_tree_is_followed()
    {
        Assert.Equal("Terms of use ü", await server.Http.GetStringAsync("alias/tos.txt"));
    }

    /// <summary>
    /// The targets cover plain, encoded and doubly encoded dot segments, backslashes, a null
    /// character, absolute paths, links and a full address as target. The folder is known only once
    /// the server runs, so the test loops over them instead of taking them as theory data.
    /// </summary>
    public static TheoryData<string> Escapes(string folder) => new()
    {
        "/../secret.txt",
        "/Zubrik/../../secret.txt",
        "/Zubrik/conf/../../../secret.txt",
        "/%2e%2e/secret.txt",
        "/%2E%2E/%2E%2E/secret.txt",
        "/..%2fsecret.txt",
        "/%2e%2e%2fsecret.txt",
        "/..%5csecret.txt",
        "/..\\secret.txt",
        "/%252e%252e/secret.txt",
        "/Zubrik/%00/../../secret.txt",
        "/" + folder.TrimStart('/') + "/secret.txt",
        "//" + folder.TrimStart('/') + "/secret.txt",
        "/" + Uri.EscapeDataString(folder + "/secret.txt"),
        "/escape.txt",
        "/linkdir/secret.txt",
        "http://127.0.0.1/../secret.txt",
    };

    [Fact]
    public async Task No_request_target_reads_a_file_outside_the_tree()
    {
        foreach (var target in Escapes(server.Folder))
        {
            // HttpClient would collapse "../" before sending, so the targets go through
            // RawGetAsync instead.
            var (status, body) = await server.RawGetAsync(target);

            // Either refusal is accepted. The message names the target because one test covers the
            // whole list.
            Assert.True(status is 400 or 404, target + " answered " + status);
            Assert.DoesNotContain(Secret, body);
        }
    }
}
