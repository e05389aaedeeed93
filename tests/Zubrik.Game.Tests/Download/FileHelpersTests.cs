/*
 * Checks the small file and text helpers under the downloader: gzip packing, MD5, text and byte
 * reading, folder listing, name escaping and folder creation. The tests that touch the disk work
 * inside one temporary folder, and many of them pin what a missing file or empty path gives, which
 * is an empty value and not an exception.
 */
using System.Text;
using Zubrik.Data;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Download;

public class FileHelpersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so no case sees another's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zubrik-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("")]
    [InlineData("plain text")]
    [InlineData("{\"ü\":\"日本語\",\"emoji\":\"🎵\"}")]
    public void Compressed_text_comes_back(string text)
    {
        var packed = ZipUtils.CompressString(text);
        var bytes = Convert.FromBase64String(packed);
        // The two bytes are the gzip signature, which even the empty string must carry once
        // packed.
        Assert.Equal(new byte[] { 0x1F, 0x8B }, bytes[..2]);
        Assert.Equal(text, ZipUtils.DecompressString(packed));
    }

    [Fact]
    public void Decompressing_text_that_is_not_packed_throws()
    {
        // The layers fail differently: bad base64 stops at the decoding step, while valid base64
        // around other bytes gets as far as gzip and fails there.
        Assert.Throws<FormatException>(() => ZipUtils.DecompressString("not base64!"));
        Assert.Throws<InvalidDataException>(() => ZipUtils.DecompressString(Convert.ToBase64String(Encoding.UTF8.GetBytes("plain text, not gzip"))));
    }

    [Fact]
    public void Md5_is_lower_case_hex_and_empty_for_a_missing_file()
    {
        var file = Path.Combine(folder, "a.json");
        File.WriteAllText(file, "abc");
        // WriteAllText adds no byte order mark, so the hash covers exactly the three bytes of
        // "abc".
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Utils.GetMD5HashFromFile(file));
        Assert.Equal("", MD5Utils.GetMD5HashFromFile(Path.Combine(folder, "none.json")));
        Assert.Equal("", MD5Utils.GetMD5HashFromFile(""));
    }

    [Fact]
    public void Text_is_read_with_its_byte_order_mark_dropped_and_written_without_one()
    {
        var file = Path.Combine(folder, "deep", "er", "t.json");
        // Neither "deep" nor "er" exists yet, so the write has to create both.
        ResourceIOTool.WriteStringByFile(file, "héllo");
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), File.ReadAllBytes(file));
        Assert.False(File.Exists(file + FileTool.PartSuffix));

        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{}")]);
        Assert.Equal("{}", ResourceIOTool.ReadStringByFile(file));
        // The preamble marks UTF-16, and the reader must take the encoding from it to get "wide"
        // back.
        File.WriteAllBytes(file, Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("wide")).ToArray());
        Assert.Equal("wide", ResourceIOTool.ReadStringByFile(file));
        Assert.Equal("", ResourceIOTool.ReadStringByFile(Path.Combine(folder, "none.json")));
    }

    [Fact]
    public void Missing_files_give_empty_bytes()
    {
        Assert.Empty(FileTool.GetBytesFromFile(Path.Combine(folder, "none")));
        File.WriteAllBytes(Path.Combine(folder, "b"), [1, 2, 3]);
        Assert.Equal([1, 2, 3], FileTool.GetBytesFromFile(Path.Combine(folder, "b")));
    }

    /// <summary>
    /// Null means no filter, while an empty array selects the files without an extension. Matching
    /// is case-sensitive, so "JSON" finds nothing. The order counts too: a folder's own files come
    /// before those of its subfolders.
    /// </summary>
    public static TheoryData<string[]?, string[]> Listings => new()
    {
        { null, ["a.json", "b.mp3", "noext", "sub/c.json", "sub/inner/d.json", "sub/inner/e"] },
        { new[] { "json" }, ["a.json", "sub/c.json", "sub/inner/d.json"] },
        { new[] { "json", "mp3" }, ["a.json", "b.mp3", "sub/c.json", "sub/inner/d.json"] },
        { new string[0], ["noext", "sub/inner/e"] },
        { new[] { "JSON" }, [] },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void Files_are_listed_folder_by_folder(string[]? extensions, string[] expected)
    {
        // Created in the reverse of the expected order, so a listing in order of creation would
        // fail.
        foreach (var f in new[] { "sub/inner/e", "sub/inner/d.json", "sub/c.json", "noext", "b.mp3", "a.json" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, f))!);
            File.WriteAllText(Path.Combine(folder, f), "");
        }
        var found = FileTool.GetAllFileNamesByPath(folder, extensions).Select(p => Path.GetRelativePath(folder, p).Replace('\\', '/'));
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData("Paper Lanterns.mp3", "Paper Lanterns.mp3")]
    [InlineData("../../etc/passwd", "..~2F..~2Fetc~2Fpasswd")]
    [InlineData("a/b\\c", "a~2Fb~5Cc")]
    [InlineData("..", ".~2E")]
    public void Server_names_stay_inside_their_folder(string name, string expected)
    {
        // Separators become ~2F or ~5C, which turns "../../etc/passwd" into one plain file name.
        // For "..", escaping the last dot is enough to stop it meaning the parent folder.
        var path = FileTool.SafePathIn(folder, name);
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), expected), path);
    }

    [Fact]
    public void Folders_are_created_with_their_parents()
    {
        // The last segment is taken as a file name and not created, whereas CreatPath makes the
        // whole path a folder.
        FileTool.CreatFilePath(Path.Combine(folder, "x", "y", "file.txt"));
        Assert.True(Directory.Exists(Path.Combine(folder, "x", "y")));
        Assert.False(File.Exists(Path.Combine(folder, "x", "y", "file.txt")));
        FileTool.CreatPath(Path.Combine(folder, "z"));
        Assert.True(Directory.Exists(Path.Combine(folder, "z")));
    }
}
