using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A tile of the track: its note kind, an optional star, an optional cracked tile beside it, and a sideways slide.</summary>
public class Block : Behaviour
{
    /// <summary>Sliding tiles turn at these x (beyond the outer lane centres).</summary>
    public const float SlideLimit = 0.6f;

    public NoteType Type;
    public BrokenBlock? Broken;
    public Node? star;
    public float Speed;
    public bool moveFlag = true;

    /// <summary>Makes the star decoration; the run supplies its template.</summary>
    public Func<Node, Node>? starFactory;

    public bool HasStar => star is { IsDestroyed: false } s && s.ActiveSelf;

    public void InitBlock(NoteType noteType, BrokenBlock? brokenObj, float moveSpeed)
    {
        Speed = moveSpeed;
        Type = noteType;
        if (Broken is { } old && !ReferenceEquals(old, brokenObj)) Destroy(old.Node);
        Broken = brokenObj;
        SetStarActive(false);
        if (noteType == NoteType.Star)
        {
            if (star is null || star.IsDestroyed) star = (starFactory ?? RunModels.CreateStar)(Node);
            SetStarActive(true);
        }
    }

    public void SetStarActive(bool active)
    {
        if (star is { IsDestroyed: false } s) s.SetActive(active);
    }

    /// <summary>Destroys the cracked tile beside this tile, if any.</summary>
    public void ClearBroken()
    {
        if (Broken is { } b) Destroy(b.Node);
        Broken = null;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || !gm.IsPlay) return;
        Mover((float)gm.RunDeltaTime);
    }

    /// <summary>One frame of sliding between −0.6 and +0.6.</summary>
    public void Mover(float dt)
    {
        if (Speed == 0f) return;
        var p = Node.LocalPosition;
        if (p.X <= -SlideLimit) moveFlag = true;
        float dir;
        if (p.X >= SlideLimit)
        {
            moveFlag = false;
            dir = -1f;
        }
        else dir = moveFlag ? 1f : -1f;
        Node.LocalPosition = p with { X = p.X + dir * Speed * dt };
    }
}
