using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// A ball model: the sphere or the running figure. It flies forward at the track speed and hops
/// from tile to tile; at the end of a hop its sideways distance from the tile decides between a
/// landing (judged by the run) and a miss.
/// </summary>
public sealed class Ball : Behaviour
{
    public const float minHeight = -0.05f;
    public const float maxHeight = 0.2f;
    public const float checkValue = 0.35f;
    public const float perfectRange = 0.07f;
    public const int FigureSkinWithAccessories = 1009;

    // A hop that ends exactly on a frame boundary must not slip a frame on rounding.
    private const double LandingSlackSeconds = 1e-6;

    public BallType meshType;
    public float vz;
    /// <summary>Seconds of the current hop (double: hops are timed against the song).</summary>
    public double jumpTime;
    public bool isJump;
    public double passTime;
    public float defaultHeight;
    public float distance;
    public float passZlen;
    public float targetHeight;
    public Block? target;
    public bool isBrokenNull;
    public Vector3 dst;
    public Vector3 ballScale = new(0.17f, 0.17f, 0.17f);
    public new bool IsAlive = true;
    public bool isRunLeft;

    public MeshRenderer? ballRenderer;
    public Material? ballMaterial;
    public ParticleEmitter? normalTail, feverTail;
    /// <summary>The figure's animation states (idle, runL, runR, jump1–3, finish), stepped by the ball.</summary>
    public Animator? animator;
    public Material? bagMaterial, earphoneMaterial, glassesMaterial;
    public readonly List<Node> kidTrails = new();

    private Node? bag, earphone, glasses;
    private GameManager? run;
    private FrameTime? frameTime;
    private bool initialised;
    // The forward position kept in double: a float summed over minutes of frames drifts off the beat.
    private double trackZ;

    /// <summary>Sideways distance from the tile at the last judged hop end.</summary>
    public float LastDx { get; private set; }

    /// <summary>The hop number this ball is flying, counted by the run (its tile's index).</summary>
    public int HopIndex { get; internal set; }

    /// <summary>The run this ball flies in; its creator attaches it before the first frame.</summary>
    public GameManager Run => run ?? throw new InvalidOperationException($"Ball {Node.Name} was never attached to a run: the run that creates it must call Attach.");

    /// <summary>Forward position in track space, exact to the song clock.</summary>
    public double TrackZ
    {
        get
        {
            SyncTrackZ();
            return trackZ;
        }
    }

    protected override void Awake()
    {
        if (meshType == BallType.KID)
        {
            var man = Node.Find("man");
            animator = man?.GetComponent<Animator>();
            // The ball steps it: a hop's pose follows the song clock and holds while play is paused.
            if (animator is not null) animator.Enabled = false;
            ballMaterial = man?.GetComponent<MeshRenderer>()?.Material;
            bag = Node.Find("man/animation/Bip001/man_bag");
            earphone = Node.Find("man/animation/man_earphone");
            glasses = Node.Find("man/animation/man_glasses");
            bagMaterial = bag?.GetComponent<MeshRenderer>()?.Material;
            earphoneMaterial = earphone?.GetComponent<MeshRenderer>()?.Material;
            glassesMaterial = glasses?.GetComponent<MeshRenderer>()?.Material;
        }
        else
        {
            ballRenderer = Node.GetComponent<MeshRenderer>();
            ballMaterial = ballRenderer?.Material;
            normalTail = Node.Find("normalTail")?.GetComponent<ParticleEmitter>();
            feverTail = Node.Find("feverTail")?.GetComponent<ParticleEmitter>();
            Node.LocalScale = ballScale;
        }
    }

    /// <summary>Hands the ball its run and the engine's frame time (the figure's idle pose runs on it).</summary>
    public void Attach(GameManager run, FrameTime frameTime)
    {
        this.run = run;
        this.frameTime = frameTime;
    }

    public void Init(float gameSpeed, int ballSkinId)
    {
        isJump = false;
        vz = Run.songSpeed * gameSpeed;
        // The rest height is taken once: a hop judged a frame past its arc would lower it pass after pass.
        if (!initialised) defaultHeight = Node.LocalPosition.Y;
        else Node.LocalPosition = Node.LocalPosition with { Y = defaultHeight };
        initialised = true;
        SyncTrackZ();
        if (meshType == BallType.KID)
        {
            SetKidModel(ballSkinId);
            animator?.Play("idle");
        }
    }

    public void SetKidModel(int id)
    {
        var show = id == FigureSkinWithAccessories;
        bag?.SetActive(show);
        glasses?.SetActive(show);
        earphone?.SetActive(show);
    }

    public void SetBallTexture(object? texture)
    {
        ballMaterial?.SetTexture(Material.BaseMap, texture);
        if (meshType != BallType.KID) return;
        bagMaterial?.SetTexture(Material.BaseMap, texture);
        earphoneMaterial?.SetTexture(Material.BaseMap, texture);
        glassesMaterial?.SetTexture(Material.BaseMap, texture);
    }

    /// <summary>Starts a hop to <paramref name="tile"/>; ignored during a hop or while the run does not play.</summary>
    public void JumpTo(Block tile)
    {
        var gm = Run;
        if (isJump || !gm.IsPlay || tile == null) return;
        var z = TrackZ;
        target = tile;
        isBrokenNull = tile.Broken == null;
        dst = tile.Node.LocalPosition;
        passTime = 0;
        isJump = true;
        jumpTime = (dst.Z - z) / vz;

        var bpm = gm.SongBPM;
        var isShort = jumpTime < 60.0 / bpm * 0.8;
        var squash = isShort ? 1.1f : 1.2f;
        var apex = isShort ? minHeight : maxHeight;
        var arc = isShort ? 0.25f : 0.5f;
        var half = (float)(jumpTime / 2);

        if (meshType == BallType.BALL)
        {
            Node.LocalScale = ballScale;
            Node.KillTweens();
            if (half > 0)
                new Sequence().Append(Node.ScaleTo(ballScale * squash, half)).Append(Node.ScaleTo(ballScale, half)).SetTarget(Node);
        }
        else if (animator is not null)
        {
            if (jumpTime > 0.9 && jumpTime < 4.0) animator.Play("jump" + gm.Random.Next(1, 4));
            else
            {
                animator.Play(isRunLeft ? "runL" : "runR");
                isRunLeft = !isRunLeft;
            }
            animator.Speed = jumpTime > 0 ? (float)(1.0 / jumpTime) : 1f;
        }

        passZlen = 0;
        targetHeight = apex - defaultHeight;
        distance = arc * (gm.GameSpeed * GameManager.StandardBpm / bpm);
    }

    protected override void Update()
    {
        var gm = Run;
        var hopping = isJump && gm.IsPlay;
        if (animator is not null && (hopping || !isJump))
            animator.Advance((float)(hopping ? gm.RunDeltaTime : frameTime!.DeltaTime));
        if (hopping) Move(gm.RunDeltaTime, gm);
    }

    private void Move(double dt, GameManager gm)
    {
        var half = distance / vz / 2.0;
        passTime += dt;
        var p = Node.LocalPosition;
        if (passTime <= half || passTime >= jumpTime - half)
        {
            passZlen += (float)(dt * vz);
            var f = passZlen / distance;
            p.Y = defaultHeight + 4f * targetHeight * f * (1f - f);
        }
        if (meshType == BallType.BALL)
            Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2f * (gm.SongBPM / 128f) * gm.songSpeed * MathUtil.Deg2Rad);

        SyncTrackZ();
        trackZ += dt * vz;
        p.Z = (float)trackZ;
        Node.LocalPosition = p;

        if (target != null) dst = target.Node.LocalPosition;
        if (passTime < jumpTime - LandingSlackSeconds || !IsAlive) return;

        var dx = MathF.Abs(p.X - dst.X);
        LastDx = dx;
        var landing = RunScore.Judge(dx);
        if (landing != LandingResult.Miss)
        {
            isJump = false;
            gm.JumpEnd(target, (int)landing);
            return;
        }

        IsAlive = false;
        Invoke(() => isJump = false, 0.5f);
        gm.RecordMiss(this, dx);
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Death, Node);
        if (target != null && target.Broken is { } broken && broken && MathF.Abs(p.X - broken.Node.LocalPosition.X) <= checkValue)
        {
            broken.Node.SetActive(false);
            EventManager<GameSceneEvent, Vector3>.PostNotification(GameSceneEvent.StepOnBroken, Node, broken.Node.LocalPosition);
        }
    }

    /// <summary>Takes the node's z when something else moved the ball (a revival, a reset).</summary>
    private void SyncTrackZ()
    {
        var z = Node.LocalPosition.Z;
        if ((float)trackZ != z) trackZ = z;
    }

    public void BallResurrect()
    {
        IsAlive = true;
        isJump = false;
        if (animator is null) return;
        animator.Speed = 1f;
        animator.Play("idle");
    }

    public void BallPlayFever(bool isFever)
    {
        if (normalTail is null || feverTail is null) return;
        if (isFever)
        {
            normalTail.Stop();
            feverTail.Play();
        }
        else
        {
            feverTail.Stop();
            normalTail.Play();
        }
    }

    public void KidFinish()
    {
        if (animator is not null)
        {
            animator.Speed = 1f;
            animator.Play("finish");
        }
        foreach (var t in kidTrails) t.SetActive(true);
    }
}
