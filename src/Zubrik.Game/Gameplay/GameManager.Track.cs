using System.Numerics;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    /// <summary>Lane changes of 0 to 3 equally likely: the pool used when a song's entry gives none.</summary>
    private static readonly int[] EvenWeights = [1, 1, 1, 1];

    public float standardSpeed = 6.5f;
    public SongData? CurrentSong;
    public Block? startBlock;
    public Template extraCoin = RunModels.ExtraCoinTemplate;
    /// <summary>The two ball models; the game's resources supply them.</summary>
    public Template kidTemplate = new("Kid", parent => RunModels.CreateKid(parent!));
    public Template sphereTemplate = new("Sphere", parent => RunModels.CreateSphere(parent!));
    public int jumpIndex;
    private readonly List<ExtraCoin> extraCoins = new();

    /// <summary>The track: note list, tiles and their pool, lane drawing, and depth of song time.</summary>
    public TrackBuilder Track { get; }

    // The design's names for the track's parts, read and written through to the builder.
    public float GameSpeed { get => Track.GameSpeed; set => Track.GameSpeed = value; }
    public Template tileTemplate { get => Track.tileTemplate; set => Track.tileTemplate = value; }
    public Template brokenTemplate { get => Track.brokenTemplate; set => Track.brokenTemplate = value; }
    public Template starTemplate { get => Track.starTemplate; set => Track.starTemplate = value; }
    public Vector3 noteInitialPos { get => Track.noteInitialPos; set => Track.noteInitialPos = value; }
    public List<NoteData> noteList => Track.noteList;
    public int noteTimeIndex { get => Track.noteTimeIndex; set => Track.noteTimeIndex = value; }
    public Queue<Block> notePool => Track.notePool;
    public List<int> pathList => Track.pathList;
    public float[] offList { get => Track.offList; set => Track.offList = value; }
    public int lastNotePath { get => Track.lastNotePath; set => Track.lastNotePath = value; }
    public NoteData lastNote { get => Track.lastNote; set => Track.lastNote = value; }
    public List<Block> normalBlocks => Track.normalBlocks;
    public float cameraDis { get => Track.cameraDis; set => Track.cameraDis = value; }
    public int brokenCount { get => Track.brokenCount; set => Track.brokenCount = value; }
    public int tapCount { get => Track.tapCount; set => Track.tapCount = value; }

    public GameManager() => Track = new TrackBuilder(() => Random, ReportFault);

    /// <summary>Where the current level came from.</summary>
    public LevelSource LevelSource { get; private set; }

    /// <summary>Sets up the track of a song: speed, lane pool, level, start tile, ball models, lead-in tiles.</summary>
    public void SetNoteList(SongData songData)
    {
        CurrentSong = songData;
        GameSpeed = standardSpeed / StandardBpm * songData.SongBPM;
        notePool.Clear();
        pathList.Clear();

        var entry = DataManager.Instance.GetPathListByTitle(songData.RandomPath);
        if (entry is { } found && found.CountWeight is { Length: >= 4 } w && w.Any(x => x > 0))
        {
            PathInit(found);
            OffsetInit(found);
        }
        else
        {
            ReportFault("path:" + songData.RandomPath,
                entry is null ? "Song {Song} names no path-weight entry {Entry}; free lanes use an even pool"
                              : "Path-weight entry {Entry} of song {Song} allows no lane change; free lanes use an even pool",
                songData.SongName, songData.RandomPath);
            PathInit(new PathData("even", EvenWeights, [0f]));
            offList = entry is { SingleOffset.Length: > 0 } e ? e.SingleOffset : [0f];
        }

        LevelSource = LevelLoader.LoadLevel(songData, noteList);
        if (LevelSource == LevelSource.None) ReportFault("level:" + songData.SongName, "Song {Song} has no level; the run plays its lead-in only", songData.SongName);
        DropNotesPastTheAudio(songData);
        noteTimeIndex = 0;

        startBlock = Track.NewTile("startBlock", noteInitialPos);
        startBlock.Node.ScaleXTo(0.65f, 0.2f);

        kidObj = NewBallModel(kidTemplate, BallType.KID);
        sphereObj = NewBallModel(sphereTemplate, BallType.BALL);
        ChangeBall(ballSkinId);

        var beatMs = 60000.0 / songData.SongBPM;
        for (var i = 1; i <= preNoteNum; i++)
        {
            var tile = Track.NewTile("startBlock", noteInitialPos with { Z = (float)Track.DepthAt(beatMs * i) });
            tile.Node.ScaleXTo(0.65f, 0.2f);
            tile.InitBlock(NoteType.Normal, null, 0);
            normalBlocks.Add(tile);
        }
    }

    /// <summary>How long after the audio's end a note may still lie.</summary>
    public const double NoteGraceMs = 2000;

    // A note far past the music (a damaged or hostile level) would keep the run going for days after the song ends.
    private void DropNotesPastTheAudio(SongData songData)
    {
        if (music.Clip is not { LengthSeconds: > 0 } clip || !double.IsFinite(clip.LengthSeconds)) return;
        var limitMs = clip.LengthSeconds * 1000.0 + NoteGraceMs;
        var dropped = noteList.RemoveAll(n => n.Time > limitMs);
        if (dropped > 0)
            ReportFault("past-end:" + songData.SongName, "Level of {Song}: {Count} notes lie past the audio's end ({EndMs} ms); they are dropped",
                songData.SongName, dropped, Math.Round(clip.LengthSeconds * 1000.0));
    }

    /// <summary>A hidden copy of a ball model with its ball script.</summary>
    private Ball NewBallModel(Template template, BallType type)
    {
        var node = template.Instantiate(noteVector);
        node.SetActive(false);
        var ball = node.GetComponent<Ball>() ?? node.AddComponent(new Ball { meshType = type });
        ball.Attach(this, host.Time);
        return ball;
    }

    /// <summary>Takes the templates of the game's resources in place of the plain models; tiles come with each scene.</summary>
    private void UseResourceTemplates()
    {
        var res = GameAssets;
        if (res.star is { } star) starTemplate = star;
        if (res.extraCoin is { } coin) extraCoin = coin;
        if (res.getCoins is { } popup) coinEffect = popup;
        if (res.breakStone is { } stone) brokenEffect = stone;
        if (res.tapSystem is { } tap) tapSystem = new Template(tap.Name, tap.Instantiate);
        if (res.tapFeverSystem is { } tapFever) tapFeverSystem = new Template(tapFever.Name, tapFever.Instantiate);
        if (res.kidModel is { } kid) kidTemplate = kid;
        if (res.sphereModel is { } sphere) sphereTemplate = sphere;
    }

    private void BuildStep() => Track.BuildStep(jumpIndex);

    /// <summary>Builds the tile of <c>noteList[noteTimeIndex]</c>.</summary>
    public void CreateNote() => Track.CreateNote();

    /// <inheritdoc cref="TrackBuilder.CalcPath"/>
    public int CalcPath(List<int>? list = null) => Track.CalcPath(list);

    /// <inheritdoc cref="TrackBuilder.PathInit"/>
    public void PathInit(PathData pathData, List<int>? tuple = null) => Track.PathInit(pathData, tuple);

    public void OffsetInit(PathData pathData) => Track.OffsetInit(pathData);

    /// <inheritdoc cref="TrackBuilder.CalcOffset"/>
    public float CalcOffset(int path) => Track.CalcOffset(path);

    /// <summary>Removes the run's tiles, ball models and bonus coins.</summary>
    public void ClearNote()
    {
        // Always, also after endless repeats: the next run makes its own models.
        if (kidObj) Destroy(kidObj!.Node);
        if (sphereObj) Destroy(sphereObj!.Node);
        kidObj = sphereObj = BallObj = null;
        foreach (var coin in extraCoins)
            if (coin) Destroy(coin.Node);
        extraCoins.Clear();
        if (startBlock) Destroy(startBlock!.Node);
        startBlock = null;
        Track.ClearTiles();
    }

    /// <summary>Places one bonus coin under the track root.</summary>
    public ExtraCoin CreateExtraCoin(Vector3 position)
    {
        var node = extraCoin.Instantiate(noteVector);
        node.LocalPosition = position;
        var coin = node.GetComponent<ExtraCoin>() ?? node.AddComponent<ExtraCoin>();
        extraCoins.RemoveAll(static c => !c);
        extraCoins.Add(coin);
        return coin;
    }
}
