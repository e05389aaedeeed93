using System.Globalization;
using System.Numerics;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The run's track: the note list, the tiles built from it a few ahead of the ball (pooled once
/// passed), the lanes drawn for notes that leave theirs free, the cracked tiles beside them, and
/// where on the track a moment of the song lies.
/// </summary>
public sealed class TrackBuilder(Func<Random> random, Action<string, string, object?[]> fault)
{
    /// <summary>Tiles built ahead of the one the ball flies to.</summary>
    public const int BuildAhead = 6;

    /// <summary>The node tiles are built under (the run's track root).</summary>
    public Node Root { get; set; } = null!;

    public Template tileTemplate = RunModels.TileTemplate;
    public Template brokenTemplate = RunModels.BrokenTemplate;
    public Template starTemplate = new("star", parent => RunModels.CreateStar(parent!));

    /// <summary>The start tile's place; the ball rests 0.25 above it, at height 0.</summary>
    public Vector3 noteInitialPos = new(0, -0.25f, 0);
    /// <summary>Track units per second of song.</summary>
    public float GameSpeed;
    /// <summary>Where the current pass of the song begins, past the first (the endless repeats move it on).</summary>
    public float cameraDis;

    public readonly List<NoteData> noteList = new(512);
    public int noteTimeIndex;
    public readonly Queue<Block> notePool = new(8);
    public readonly List<Block> normalBlocks = new(512);
    public readonly List<int> pathList = new();
    public float[] offList = [];
    public int lastNotePath = 2;
    public NoteData lastNote;
    public int brokenCount;
    public int tapCount;

    /// <summary>The depth of song time <paramref name="ms"/> in the current pass: the one place note times become track positions.</summary>
    public double DepthAt(double ms) => noteInitialPos.Z + cameraDis + GameSpeed * ms * 0.001;

    /// <summary>The song time of depth <paramref name="z"/> in the current pass (the inverse of <see cref="DepthAt"/>).</summary>
    public double TimeAt(double z) => GameSpeed > 0 ? (z - DepthAt(0)) / GameSpeed * 1000.0 : 0;

    /// <summary>A tile of the current template at <paramref name="at"/>, still of zero width (it grows in).</summary>
    public Block NewTile(string name, Vector3 at)
    {
        var node = tileTemplate.Instantiate(Root);
        node.Name = name;
        node.LocalPosition = at;
        node.LocalScale = node.LocalScale with { X = 0 };
        var block = node.GetComponent<Block>() ?? node.AddComponent<Block>();
        block.starFactory = parent => starTemplate.Instantiate(parent);
        return block;
    }

    /// <summary>At most one tile per frame, keeping the newest at most nine tiles past the jump target.</summary>
    public void BuildStep(int jumpIndex)
    {
        if (noteTimeIndex < noteList.Count && noteTimeIndex <= jumpIndex + BuildAhead)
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
            if (lastNote.TryGetShift(out var fixedShift)) b = fixedShift;
            else fault("offset:" + lastNote.Offset, "Note offset {Offset} is not a number; a drawn shift is used", [lastNote.Offset]);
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
        node.LocalPosition = new Vector3((lastNotePath + a + b) * GameManager.pathWeight - 0.75f, noteInitialPos.Y, (float)DepthAt(lastNote.Time));
        node.LocalScale = node.LocalScale with { X = 0 };
        node.ScaleXTo(0.65f, 0.2f);

        lastNotePath += a;

        BrokenBlock? broken = null;
        if (tapCount >= GameManager.addBrokenTime && brokenCount <= GameManager.brokenNum - 1 && lastNote.MoveSpeed == 0f)
        {
            var side = lastNotePath + b <= 2 ? 2.2f : -2.2f;
            brokenCount++;
            if (brokenCount >= GameManager.brokenNum)
            {
                brokenCount = 0;
                tapCount = 0;
            }
            var crack = brokenTemplate.Instantiate(node.Parent);
            crack.Name = "BrokenBlock";
            crack.LocalPosition = node.LocalPosition + new Vector3(side * GameManager.pathWeight, 0, 0);
            broken = crack.GetComponent<BrokenBlock>() ?? crack.AddComponent<BrokenBlock>();
        }
        tile.InitBlock(lastNote.Type, broken, lastNote.MoveSpeed);
    }

    /// <summary>A passed tile goes back to the pool (it keeps its old index in <see cref="normalBlocks"/> until reused).</summary>
    public void Recycle(Block tile)
    {
        if (tile && !notePool.Contains(tile)) notePool.Enqueue(tile);
    }

    /// <summary>Destroys every tile built (pooled ones are among them) with their cracked neighbours.</summary>
    public void ClearTiles()
    {
        foreach (var tile in normalBlocks)
        {
            if (!tile) continue;
            tile.ClearBroken();
            EngineObject.Destroy(tile.Node);
        }
        notePool.Clear();
        normalBlocks.Clear();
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
            fault("lanes", "No lane change of the pool keeps lane {Lane} within 1 to 4; the lane is brought back", [lastNotePath]);
            return Math.Clamp(lastNotePath, 1, 4) - lastNotePath;
        }
        var pick = random().Next(fitting);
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
            fault("lane:" + note.Path, "Note lane {Lane} is not a number; the lane is drawn", [note.Path]);
            return null;
        }
        if (lane is < 1 or > 4)
        {
            fault("lane:" + note.Path, "Note lane {Lane} is outside 1 to 4; it is kept within them", [note.Path]);
            lane = Math.Clamp(lane, 1, 4);
        }
        return lane;
    }

    /// <summary>A uniformly drawn element of <paramref name="list"/>, or of <see cref="pathList"/> when none is given.</summary>
    public int CalcPath(List<int>? list = null)
    {
        list ??= pathList;
        return list.Count == 0 ? 0 : list[random().Next(list.Count)];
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
        var off = offList[random().Next(offList.Length)];
        var lane = path + lastNotePath;
        if (lane < 2) return off;
        if (lane > 3) return -off;
        return random().Next(2) == 0 ? off : -off;
    }
}
