using System.Globalization;
using System.Numerics;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

public sealed partial class GameManager
{
    /// <summary>Lane changes of 0 to 3 equally likely: the pool used when a song's entry gives none.</summary>
    private static readonly int[] EvenWeights = [1, 1, 1, 1];

    public float standardSpeed = 6.5f;
    public float GameSpeed;
    public SongData? CurrentSong;
    public Block? startBlock;
    public Template tileTemplate = RunModels.TileTemplate;
    public Template brokenTemplate = RunModels.BrokenTemplate;
    public Template starTemplate = new("star", parent => RunModels.CreateStar(parent!));
    public Template extraCoin = RunModels.ExtraCoinTemplate;
    /// <summary>The two ball models; the game's resources supply them.</summary>
    public Template kidTemplate = new("Kid", parent => RunModels.CreateKid(parent!));
    public Template sphereTemplate = new("Sphere", parent => RunModels.CreateSphere(parent!));
    /// <summary>The start tile's place; the ball rests 0.25 above it, at height 0.</summary>
    public Vector3 noteInitialPos = new(0, -0.25f, 0);
    public readonly List<NoteData> noteList = new(512);
    public int noteTimeIndex;
    public readonly Queue<Block> notePool = new(8);
    public readonly List<int> pathList = new();
    public float[] offList = [];
    public int lastNotePath = 2;
    public NoteData lastNote;
    public int jumpIndex;
    public readonly List<Block> normalBlocks = new(512);
    public float cameraDis;
    public int brokenCount;
    public int tapCount;
    private readonly List<ExtraCoin> extraCoins = new();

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
        noteTimeIndex = 0;

        startBlock = NewTile("startBlock", noteInitialPos);
        startBlock.Node.ScaleXTo(0.65f, 0.2f);

        kidObj = NewBallModel(kidTemplate, BallType.KID);
        sphereObj = NewBallModel(sphereTemplate, BallType.BALL);
        ChangeBall(ballSkinId);

        var beat = 60f / songData.SongBPM;
        for (var i = 1; i <= preNoteNum; i++)
        {
            var tile = NewTile("startBlock", noteInitialPos with { Z = noteInitialPos.Z + GameSpeed * beat * i });
            tile.Node.ScaleXTo(0.65f, 0.2f);
            tile.InitBlock(NoteType.Normal, null, 0);
            normalBlocks.Add(tile);
        }
    }

    private Block NewTile(string name, Vector3 at)
    {
        var node = tileTemplate.Instantiate(noteVector);
        node.Name = name;
        node.LocalPosition = at;
        node.LocalScale = node.LocalScale with { X = 0 };
        var block = node.GetComponent<Block>() ?? node.AddComponent<Block>();
        block.starFactory = parent => starTemplate.Instantiate(parent);
        return block;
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

    /// <summary>At most one tile per frame, keeping the newest at most nine tiles past the jump target.</summary>
    private void BuildStep()
    {
        if (noteTimeIndex < noteList.Count && noteTimeIndex <= jumpIndex + 6)
        {
            CreateNote();
            noteTimeIndex++;
        }
    }

    /// <summary>Builds the tile of <c>noteList[noteTimeIndex]</c>.</summary>
    public void CreateNote()
    {
        lastNote = noteList[noteTimeIndex];
        var a = DrawLaneChange();
        if (FixedLane(lastNote) is int lane) a = lane - lastNotePath;

        var b = CalcOffset(a);
        if (lastNote.Offset.Length > 0)
        {
            if (float.TryParse(lastNote.Offset, NumberStyles.Float, CultureInfo.InvariantCulture, out var fixedShift)) b = fixedShift;
            else ReportFault("offset:" + lastNote.Offset, "Note offset {Offset} is not a number; a drawn shift is used", lastNote.Offset);
        }

        Block tile;
        if (notePool.Count > 0)
        {
            tile = notePool.Dequeue();
            if (!tile.Node.ActiveSelf) tile.Node.SetActive(true);
        }
        else tile = NewTile("Note", noteInitialPos);
        normalBlocks.Add(tile);
        tile.Node.Name = "Note" + (noteTimeIndex + 1).ToString(CultureInfo.InvariantCulture);

        var node = tile.Node;
        node.LocalPosition = new Vector3((lastNotePath + a + b) * pathWeight - 0.75f, noteInitialPos.Y,
            noteInitialPos.Z + cameraDis + GameSpeed * lastNote.Time * 0.001f);
        node.LocalScale = node.LocalScale with { X = 0 };
        node.ScaleXTo(0.65f, 0.2f);

        lastNotePath += a;

        BrokenBlock? broken = null;
        if (tapCount >= addBrokenTime && brokenCount <= brokenNum - 1 && lastNote.MoveSpeed == 0f)
        {
            var side = lastNotePath + b <= 2 ? 2.2f : -2.2f;
            brokenCount++;
            if (brokenCount >= brokenNum)
            {
                brokenCount = 0;
                tapCount = 0;
            }
            var crack = brokenTemplate.Instantiate(node.Parent);
            crack.Name = "BrokenBlock";
            crack.LocalPosition = node.LocalPosition + new Vector3(side * pathWeight, 0, 0);
            broken = crack.GetComponent<BrokenBlock>() ?? crack.AddComponent<BrokenBlock>();
        }
        tile.InitBlock(lastNote.Type, broken, lastNote.MoveSpeed);
    }

    /// <summary>
    /// A free lane change from the pool that keeps the lane within 1–4. Redrawing until one fits is
    /// the same as drawing among the fitting ones, which also ends when none fits: then the lane
    /// moves to the nearest of 1–4.
    /// </summary>
    private int DrawLaneChange()
    {
        var fitting = 0;
        foreach (var c in pathList)
            if (lastNotePath + c is >= 1 and <= 4) fitting++;
        if (fitting == 0)
        {
            ReportFault("lanes", "No lane change of the pool keeps lane {Lane} within 1 to 4; the lane is brought back", lastNotePath);
            return Math.Clamp(lastNotePath, 1, 4) - lastNotePath;
        }
        var pick = Random.Next(fitting);
        foreach (var c in pathList)
            if (lastNotePath + c is >= 1 and <= 4 && pick-- == 0) return c;
        return 0;
    }

    /// <summary>The lane a note fixes, kept within 1–4; null when the note leaves it free.</summary>
    private int? FixedLane(NoteData note)
    {
        if (note.Path.Length == 0 || note.Path == "0") return null;
        if (!int.TryParse(note.Path, NumberStyles.Integer, CultureInfo.InvariantCulture, out var lane))
        {
            ReportFault("lane:" + note.Path, "Note lane {Lane} is not a number; the lane is drawn", note.Path);
            return null;
        }
        if (lane is < 1 or > 4)
        {
            ReportFault("lane:" + note.Path, "Note lane {Lane} is outside 1 to 4; it is kept within them", note.Path);
            lane = Math.Clamp(lane, 1, 4);
        }
        return lane;
    }

    /// <summary>A uniformly drawn element of <paramref name="list"/>, or of <see cref="pathList"/> when none is given.</summary>
    public int CalcPath(List<int>? list = null)
    {
        list ??= pathList;
        return list.Count == 0 ? 0 : list[Random.Next(list.Count)];
    }

    /// <summary>Fills a lane-change pool: each weight unit of size i adds +i and −i.</summary>
    public void PathInit(PathData pathData, List<int>? tuple = null)
    {
        var pool = tuple ?? pathList;
        var weights = (int[])pathData.CountWeight.Clone();
        for (var i = 0; i < 4 && i < weights.Length; i++)
            for (var k = 0; k < weights[i]; k++)
            {
                pool.Add(i);
                pool.Add(-i);
            }
    }

    public void OffsetInit(PathData pathData) => offList = pathData.SingleOffset ?? [];

    /// <summary>A shift for a tile whose lane change is <paramref name="path"/>; outer lanes are pushed inwards.</summary>
    public float CalcOffset(int path)
    {
        if (offList.Length == 0) return 0f;
        var off = offList[Random.Next(offList.Length)];
        var lane = path + lastNotePath;
        if (lane < 2) return off;
        if (lane > 3) return -off;
        return Random.Next(2) == 0 ? off : -off;
    }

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
        foreach (var tile in normalBlocks)
        {
            if (!tile) continue;
            tile.ClearBroken();
            Destroy(tile.Node);
        }
        // Pooled tiles are in normalBlocks as well, at their old index.
        notePool.Clear();
        normalBlocks.Clear();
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
