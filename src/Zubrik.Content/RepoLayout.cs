namespace Zubrik.Content;

/// <summary>Where the source content and the packaged resources live under a repository root.</summary>
public sealed record RepoLayout(string Root)
{
    /// <summary>The source content; content/ under the root unless the layout was made for a folder of its own.</summary>
    public string Content { get; init; } = Path.Combine(Root, "content");

    public string Assets => Path.Combine(Root, "assets");

    /// <summary>The synthesiser's manifest: which songs exist, with their tempo, times and files.</summary>
    public string Manifest => Path.Combine(Content, "songs.json");
    public string GameData => Path.Combine(Content, "gamedata");
    public string SongList => Path.Combine(GameData, "SongList_v2.json");
    public string DailySongList => Path.Combine(GameData, "DailySongList.json");
    public string PathWeight => Path.Combine(GameData, "PathWeight.json");
    public string Music => Path.Combine(Content, "music");
    public string Previews => Path.Combine(Music, "previews");
    public string Levels => Path.Combine(Content, "levels");
    public string Pictures => Path.Combine(Content, "pictures");
    public string Avatars => Path.Combine(Content, "avatar");
    public string Protocol => Path.Combine(Content, "protocol");
    public string Promotion => Path.Combine(Content, "promotion");

    public string Cover(int songId) => Path.Combine(Pictures, songId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    /// <summary>
    /// The layout of a content folder that lives on its own (the copy shipped beside the app): the
    /// root is its parent folder, so publishing over the folder that holds it is refused as well.
    /// </summary>
    public static RepoLayout ForContent(string contentFolder)
    {
        var content = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder));
        return new RepoLayout(Path.GetDirectoryName(content) ?? content) { Content = content };
    }

    /// <summary>The repository holding the working folder (the one with Zubrik.slnx), or the working folder.</summary>
    public static RepoLayout Find(string? root)
    {
        if (root is not null) return new RepoLayout(Path.GetFullPath(root));
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
        return new RepoLayout(dir?.FullName ?? Directory.GetCurrentDirectory());
    }
}
