using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class BatcherTests
{
    // Each piece: a texture and a square's left, top and side, added in this order.
    public static TheoryData<string, (uint Texture, float X, float Y, float Side)[], string> Pieces() => new()
    {
        // card A, its label, card B beside it, its label: both cards share a call, both labels another
        { "side by side", [(1, 0, 0, 100), (2, 10, 10, 40), (1, 200, 0, 100), (2, 210, 10, 40)], "1:0,2 2:1,3" },
        // the second card covers the first label, so it may not move under it
        { "covering", [(1, 0, 0, 100), (2, 10, 10, 40), (1, 30, 30, 100), (2, 40, 40, 40)], "1:0 2:1 1:2 2:3" },
        // a third texture between two far apart pieces does not stop them joining
        { "far apart", [(1, 0, 0, 10), (3, 500, 500, 10), (1, 0, 50, 10)], "1:0,2 3:1" },
        // same texture in a row is one call
        { "in a row", [(1, 0, 0, 10), (1, 0, 0, 10), (1, 0, 0, 10)], "1:0,1,2" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Pieces_join_the_latest_batch_of_their_texture_unless_something_between_overlaps_them(string _, (uint Texture, float X, float Y, float Side)[] pieces, string expected)
    {
        var batcher = new UiBatcher();
        for (var i = 0; i < pieces.Length; i++)
        {
            var (t, x, y, side) = pieces[i];
            batcher.Add(t, null, Square(x, y, side, i));
        }
        batcher.Finish();

        Assert.Equal(expected, Describe(batcher));
    }

    [Fact]
    public void Pieces_under_different_clips_never_share_a_call()
    {
        var batcher = new UiBatcher();
        batcher.Add(1, new UiRect(0, 0, 50, 50), Square(0, 0, 10, 0));
        batcher.Add(1, null, Square(100, 100, 10, 1));
        batcher.Add(1, new UiRect(0, 0, 50, 50), Square(20, 20, 10, 2));
        batcher.Finish();

        Assert.Equal([new UiRect(0, 0, 50, 50), null], batcher.Batches.Select(b => b.Clip));
        Assert.Equal("1:0,2 1:1", Describe(batcher));
    }

    [Fact]
    public void A_piece_clipped_away_from_what_it_passes_may_move_under_it()
    {
        var batcher = new UiBatcher();
        var clip = new UiRect(0, 0, 100, 100);
        batcher.Add(1, clip, Square(0, 0, 50, 0));
        // A big label drawn under no clip, but outside the clip's area except for its own part.
        batcher.Add(2, null, Square(300, 300, 50, 1));
        // This piece reaches far outside the clip (a scrolled list): only its visible part counts.
        batcher.Add(1, clip, Square(0, 60, 400, 2));
        batcher.Finish();

        Assert.Equal("1:0,2 2:1", Describe(batcher));
    }

    [Fact]
    public void Finish_lays_out_every_vertex_once_batch_after_batch()
    {
        var batcher = new UiBatcher();
        for (var i = 0; i < 10; i++) batcher.Add((uint)(i % 3), null, Square(i * 100, 0, 50, i));
        batcher.Finish();

        Assert.Equal(60, batcher.Vertices.Count);
        var next = 0;
        foreach (var b in batcher.Batches)
        {
            Assert.Equal(next, b.First);
            Assert.All(batcher.Vertices.Skip(b.First).Take(b.Count), v => Assert.Equal(b.Texture, (uint)(v.Uv.X % 3)));
            next += b.Count;
        }
        Assert.Equal(3, batcher.Batches.Count);
    }

    [Fact]
    public void A_piece_moves_back_no_further_than_the_look_back()
    {
        var batcher = new UiBatcher();
        batcher.Add(1000, null, Square(0, 0, 10, 0));
        for (var i = 0; i < UiBatcher.LookBack; i++) batcher.Add((uint)i, null, Square(100 + i * 20, 0, 10, i + 1));
        batcher.Add(1000, null, Square(0, 50, 10, UiBatcher.LookBack + 1));
        batcher.Finish();

        Assert.Equal(UiBatcher.LookBack + 2, batcher.Batches.Count);
        Assert.Equal(1000u, batcher.Batches[^1].Texture);
    }

    /// <summary>Batches as "texture:piece,piece …", each piece named by the number it carries in its texture coordinate.</summary>
    private static string Describe(UiBatcher batcher) => string.Join(' ', batcher.Batches.Select(b =>
        $"{b.Texture}:{string.Join(',', batcher.Vertices.Skip(b.First).Take(b.Count).Select(v => (int)v.Uv.Y).Distinct())}"));

    /// <summary>Two triangles; the piece's number rides in V (and its texture's in U, for the layout test).</summary>
    private static UiVertex[] Square(float x, float y, float side, int piece)
    {
        var uv = new Vector2(piece, piece);
        UiVertex V(float px, float py) => new(new Vector2(px, py), uv, Color.White);
        return [V(x, y), V(x + side, y), V(x + side, y + side), V(x, y), V(x + side, y + side), V(x, y + side)];
    }
}
