/*
 * Device sign-in, the profile query, tokens and pictures are tested over HTTP against a server
 * started anew for each test. Most tests sign in for a token and an id, send requests with them
 * and compare status, JSON or bytes. SignInRawAsync keeps the whole reply for tests that look at
 * refusals or fields, while PictureUrlAsync and PutPictureAsync serve the picture tests. Expiry is
 * reached by moving the server's clock, and stored tokens are counted straight from its SQLite
 * file.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Zubrik.Server.Tests;

public sealed class SocialLoginTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Posts the given fields as they are and returns the reply unchecked, so a test can leave
    /// fields out or send bad ones.
    /// </summary>
    private Task<HttpResponseMessage> SignInRawAsync(params (string, string)[] fields) =>
        server.Http.PostAsync("social/signin", TestServer.Form(fields));

    [Fact]
    public async Task The_same_device_signs_in_to_the_same_user_and_can_rename_it()
    {
        // The secret is what identifies the device: the same one leads back to the same user,
        // while a sign-in without it, as at the end, makes another user even under the same name.
        var secret = TestServer.NewSecret();

        var (first, id) = await server.SignInAsync("Ann", secret);
        // No name is sent, so the stored one must come back; the next call sends a new name and
        // must return that.
        using var again = await SignInRawAsync(("device_secret", secret));
        using var renamed = await SignInRawAsync(("device_secret", secret), ("name", "Annie"));
        var (_, otherId) = await server.SignInAsync("Ann");

        var againJson = await TestServer.JsonAsync(again);
        // An id is fifteen digits with no leading zero.
        Assert.Matches("^[1-9][0-9]{14}$", id);
        Assert.Equal(id, (string)againJson["user_id"]!);
        Assert.Equal("Ann", (string)againJson["name"]!);
        // Each sign-in issues a new token, though the user stays the same.
        Assert.NotEqual(first, (string)againJson["access_token"]!);
        Assert.Equal("Annie", (string)(await TestServer.JsonAsync(renamed))["name"]!);
        Assert.NotEqual(id, otherId);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other field acceptable, so the refusal can be traced
    /// to it. The 36-character secret is valid; the names beside it are empty, hold a control
    /// character or run to 46 characters.
    /// </summary>
    [Theory]
    [InlineData("", "Ann")]                                        // no secret
    [InlineData("short", "Ann")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345!", "Ann")]       // outside the alphabet
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "")]       // a new device needs a name
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "Ann\u0007")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456789", "A name that is far too long for anybody's card")]
    public async Task A_malformed_sign_in_is_refused(string secret, string name)
    {
        using var reply = await SignInRawAsync(("device_secret", secret), ("name", name));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal("invalid_request", (string)(await TestServer.JsonAsync(reply))["error"]!["type"]!);
    }

    [Fact]
    public async Task The_graph_query_answers_id_name_and_picture_url()
    {
        var (token, id) = await server.SignInAsync("Zoë");

        using var reply = await server.SendAsync(HttpMethod.Get, "social/me?fields=id,name,picture{url}", token);

        // The whole text is compared, so the order of the fields, the nesting under "data" and the
        // absolute picture address are all fixed. The non-ASCII letter checks that the name
        // survives the trip.
        var expected = "{\"id\":\"" + id + "\",\"name\":\"Zoë\",\"picture\":{\"data\":{\"url\":\"" +
                       server.Server.BaseAddress + "social/avatar/" + id + ".png\"}}}";
        Assert.Equal(expected, TestServer.Compact(await TestServer.JsonAsync(reply)));
    }

    /// <summary>
    /// The second row asks for name before id and expects the keys in that order, so the reply
    /// follows the request and not a fixed layout.
    /// </summary>
    [Theory]
    [InlineData("id", "[\"id\"]")]
    [InlineData("name,id", "[\"name\",\"id\"]")]
    [InlineData("picture", "[\"picture\"]")]
    public async Task The_graph_query_answers_only_the_fields_asked_for(string fields, string keys)
    {
        var (token, _) = await server.SignInAsync();

        using var reply = await server.SendAsync(HttpMethod.Get, "social/me?fields=" + Uri.EscapeDataString(fields), token);

        var json = (JsonObject)await TestServer.JsonAsync(reply);
        // The reply's keys are turned into a JSON array so that one string comparison covers both
        // which keys are there and their order.
        Assert.Equal(keys, TestServer.Compact(new JsonArray(json.Select(p => (JsonNode)p.Key).ToArray())));
    }

    /// <summary>
    /// The rows cover an empty entry, unbalanced braces, unknown names at both levels and a
    /// subfield on a field that has none.
    /// </summary>
    [Theory]
    [InlineData("id,,name")]
    [InlineData("picture{url")]
    [InlineData("picture{url}}")]
    [InlineData("email")]
    [InlineData("picture{colour}")]
    [InlineData("id{url}")]
    public async Task A_malformed_or_unknown_field_list_is_refused(string fields)
    {
        var (token, _) = await server.SignInAsync();

        // Escaping carries the braces and commas through the URL, so the server's field parser
        // gets the text as written in the row.
        using var reply = await server.SendAsync(HttpMethod.Get, "social/me?fields=" + Uri.EscapeDataString(fields), token);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    /// <summary>
    /// Counts the rows of all users, not of one device. Pooling is off, so closing the connection
    /// really releases the database file instead of keeping it open in a pool.
    /// </summary>
    private long StoredTokens()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.Folder, "db", "server.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM access_tokens";
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public async Task Signing_one_device_in_again_and_again_keeps_only_its_newest_tokens()
    {
        var secret = TestServer.NewSecret();
        // A second user who signs in once shows that the limit counts per user: this token must
        // survive the sixty sign-ins below.
        var (other, _) = await server.SignInAsync("Bea");
        var tokens = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            // The step of one second gives each token a distinct time, so which ones are newest is
            // never a tie.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            tokens.Add((await server.SignInAsync("Ann", secret)).Token);
        }

        async Task<HttpStatusCode> MeAsync(string token)
        {
            using var reply = await server.SendAsync(HttpMethod.Get, "social/me?fields=id", token);
            return reply.StatusCode;
        }
        // One token for Bea and the five newest for Ann.
        Assert.Equal(1 + 5, StoredTokens());
        // Of the sixty tokens, indexes 55 to 59 still work. Index 54, written ^6 below, is the
        // newest that must have been dropped, so the two checks pin the limit from both sides.
        foreach (var token in tokens[^5..]) Assert.Equal(HttpStatusCode.OK, await MeAsync(token));
        Assert.Equal(HttpStatusCode.Unauthorized, await MeAsync(tokens[^6]));
        Assert.Equal(HttpStatusCode.Unauthorized, await MeAsync(tokens[0]));
        Assert.Equal(HttpStatusCode.OK, await MeAsync(other));

        // Past their lifetime every one of them is swept at the next sign-in.
        server.Clock.Advance(TimeSpan.FromDays(400));
        await server.SignInAsync("Cid");
        Assert.Equal(1, StoredTokens());
    }

    [Fact]
    public async Task The_graph_query_needs_a_live_token()
    {
        var (token, _) = await server.SignInAsync();

        using var none = await server.SendAsync(HttpMethod.Get, "social/me?fields=id", null);
        // Sign-out succeeds with the token and must end it at once: the same query right after is
        // refused just like the one with no token.
        using var signOut = await server.SendAsync(HttpMethod.Post, "social/signout", token);
        using var revoked = await server.SendAsync(HttpMethod.Get, "social/me?fields=id", token);

        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        Assert.Equal(HttpStatusCode.OK, signOut.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, revoked.StatusCode);
    }

    [Fact]
    public async Task The_avatar_is_a_picture_of_its_own_per_user()
    {
        var (_, ann) = await server.SignInAsync("Ann");
        var (_, bob) = await server.SignInAsync("Bob");

        using var reply = await server.Http.GetAsync("social/avatar/" + ann + ".png");
        var annPicture = await reply.Content.ReadAsByteArrayAsync();
        // Fetched twice, because the drawn picture must be the same each time for one user and
        // differ between users.
        var annAgain = await server.Http.GetByteArrayAsync("social/avatar/" + ann + ".png");
        var bobPicture = await server.Http.GetByteArrayAsync("social/avatar/" + bob + ".png");

        Assert.Equal("image/png", reply.Content.Headers.ContentType!.MediaType);
        // These are the first four bytes of the PNG signature, so the content type is backed by
        // the data.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, annPicture[..4]);
        Assert.Equal(annPicture, annAgain);
        Assert.NotEqual(annPicture, bobPicture);
    }

    /// <summary>
    /// Asks the profile query for the address on every call, so it reflects the latest change of
    /// picture.
    /// </summary>
    private async Task<string> PictureUrlAsync(string token) =>
        (string)(await TestServer.JsonAsync(await server.SendAsync(HttpMethod.Get, "social/me?fields=picture{url}", token)))["picture"]!["data"]!["url"]!;

    /// <summary>
    /// The type is passed apart from the bytes, so that a test can make the two disagree.
    /// </summary>
    private Task<HttpResponseMessage> PutPictureAsync(string token, byte[] bytes, string type)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        return server.SendAsync(HttpMethod.Put, "social/me/picture", token, content);
    }

    [Fact]
    public async Task A_picture_of_ones_own_replaces_the_drawn_one_under_a_new_address()
    {
        var (token, id) = await server.SignInAsync();
        // The address and bytes of the drawn picture are kept now, to be compared after the
        // uploads and the deletion.
        var drawnUrl = await PictureUrlAsync(token);
        var drawn = await server.Http.GetByteArrayAsync(drawnUrl);
        // Only the leading bytes make these a PNG and a JPEG; the rest is filler, which shows that
        // such short data is accepted and returned unchanged.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 9, 9];

        using var putPng = await PutPictureAsync(token, png, "image/png");
        var pngUrl = await PictureUrlAsync(token);
        var pngServed = await server.Http.GetByteArrayAsync(pngUrl);
        using var putJpeg = await PutPictureAsync(token, jpeg, "image/jpeg");
        var jpegUrl = await PictureUrlAsync(token);
        using var jpegReply = await server.Http.GetAsync(jpegUrl);
        using var cleared = await server.SendAsync(HttpMethod.Delete, "social/me/picture", token);
        var clearedUrl = await PictureUrlAsync(token);

        Assert.Equal(pngUrl, (string)(await TestServer.JsonAsync(putPng))["url"]!);
        // Drawn, PNG, JPEG and cleared must have four different addresses, so a client that caches
        // by address never shows the wrong picture.
        Assert.Equal(new[] { drawnUrl, pngUrl, jpegUrl, clearedUrl }.Length, new[] { drawnUrl, pngUrl, jpegUrl, clearedUrl }.Distinct().Count());
        // The PNG was the first change and this is the second, hence v=2; the extension follows
        // the type of the upload.
        Assert.EndsWith("/social/avatar/" + id + ".jpg?v=2", jpegUrl);
        Assert.Equal(png, pngServed);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync(pngUrl)).StatusCode); // an old address names a picture that is gone
        Assert.Equal("image/jpeg", jpegReply.Content.Headers.ContentType!.MediaType);
        Assert.Equal(jpeg, await jpegReply.Content.ReadAsByteArrayAsync());
        // The address after clearing is new, but the bytes are those of the drawn picture from
        // before the uploads.
        Assert.Equal(drawn, await server.Http.GetByteArrayAsync(clearedUrl));
    }

    /// <summary>
    /// A picture is taken only if the declared type is supported and its leading bytes agree with
    /// it; each row fails on one or both.
    /// </summary>
    [Theory]
    [InlineData("image/png", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }, 415)]     // a JPEG called PNG
    [InlineData("image/gif", new byte[] { 0x47, 0x49, 0x46, 0x38 }, 415)]
    [InlineData("image/png", new byte[] { 0x89, 0x50, 0x4E }, 415)]           // cut short
    [InlineData("text/plain", new byte[] { 0x3C, 0x73, 0x76, 0x67 }, 415)]
    public async Task Only_png_and_jpeg_pictures_are_taken(string type, byte[] bytes, int status)
    {
        var (token, _) = await server.SignInAsync();
        // The address would change with any accepted upload, so finding it equal afterwards shows
        // that a refused one stored nothing.
        var before = await PictureUrlAsync(token);

        using var reply = await PutPictureAsync(token, bytes, type);

        Assert.Equal(status, (int)reply.StatusCode);
        Assert.Equal(before, await PictureUrlAsync(token));
    }

    [Fact]
    public async Task A_picture_over_256_KiB_or_without_a_token_is_refused()
    {
        var (token, _) = await server.SignInAsync();
        // 262145 bytes, one more than the limit of 262144.
        var big = new byte[256 * 1024 + 1];
        // With a proper PNG signature in front, size is the only thing wrong with this upload.
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(big, 0);

        using var tooBig = await PutPictureAsync(token, big, "image/png");
        // A null token sends the request without one. The first 16 bytes are small and begin with
        // the signature, so only the missing token can cause the refusal.
        using var anonymous = await PutPictureAsync(null!, big[..16], "image/png");

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooBig.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    /// <summary>
    /// The first id has the fifteen digits of a real one, so it is refused because no user has it
    /// and not for its shape.
    /// </summary>
    [Theory]
    [InlineData("social/avatar/123456789012345.png")] // nobody has that id
    [InlineData("social/avatar/../../escape.png")]
    [InlineData("social/avatar/abc.png")]
    public async Task An_avatar_of_nobody_is_not_found(string path)
    {
        using var reply = await server.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }
}
