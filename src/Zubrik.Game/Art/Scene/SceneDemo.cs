using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;
using Zubrik.Profile;

namespace Zubrik.Art;

/// <summary>
/// A still of a run in one theme, for looking at the art: a track of tiles with cracked tiles and a
/// star tile, the ball taking off from a fresh landing, the landscape, backdrop and interface, seen
/// from where the run's camera follows the ball.
/// </summary>
public static class SceneDemo
{
    // Where the run puts its camera and its first tile.
    public static readonly Vector3 CameraOrgPos = new(0, 1.1f, -2.8f);
    public static readonly Vector3 NoteInitialPos = new(0, -0.25f, 0);

    /// <summary>Tile spacing of a brisk song: half a beat at 120 beats a minute.</summary>
    private const float Spacing = 1.625f;

    /// <summary>The track tile whose cracked neighbour <see cref="SceneDemoSpots"/> points at.</summary>
    public const int SpotTile = 7;

    public static SceneDemoSpots Build(EngineHost host, int sceneIndex, int ballSkin = 1003, bool night = false, bool fever = false,
        QualityLevel quality = QualityLevel.High, bool safePalette = false)
    {
        GameArt.Install(host);
        // The judgement pop-ups read the stored option as they play.
        if (safePalette) PlayerLocalData.ColourBlindTiles = true;
        var res = GameResources.Current;
        var cameraNode = new Node("Main Camera");
        cameraNode.LocalEulerAngles = new Vector3(10, 0, 0);
        var camera = cameraNode.AddComponent<Camera>();
        cameraNode.AddComponent<CameraSetting>().Apply(camera, host.Backend.ScreenSize);

        var effects = new Node("EffectManager").AddComponent<EffectManager>();
        var dresser = new SceneDresser(res);
        var scene = dresser.LoadSceneObj(sceneIndex, null, cameraNode, CameraOrgPos);
        dresser.DressTiles(safePalette);
        var spots = default(SceneDemoSpots);

        var track = new Node("noteVector");
        var rnd = new Random(sceneIndex);
        var lane = 2;
        var lanes = new List<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            lane = Math.Clamp(lane + rnd.Next(-1, 2), 1, 4);
            var pos = NoteInitialPos with { X = lane * GameManager.pathWeight - 0.75f, Z = NoteInitialPos.Z + i * Spacing };
            lanes.Add(pos);
            var tile = scene.Block.Instantiate(track);
            tile.LocalPosition = pos;
            tile.LocalScale = new Vector3(0.65f, 1, 1);
            if (i is 3 or 7 or 12 or 18)
            {
                var broken = scene.BrokenBlock.Instantiate(track);
                broken.LocalPosition = pos with { X = pos.X + (lane <= 2 ? 2.2f : -2.2f) * GameManager.pathWeight };
                broken.LocalScale = new Vector3(0.65f, 1, 1);
                if (i == SpotTile)
                {
                    var top = new Vector3(0, SceneArt.TileTop, 0);
                    // The ground a lane beyond the cracked tile, outside every lane a tile can take.
                    var outward = MathF.Sign(broken.LocalPosition.X - pos.X) * GameManager.pathWeight;
                    // The cracked tile is read a little off its middle, where its cracks meet.
                    var onShard = new Vector3(TileArt.Width * 0.2f, -0.02f, -TileArt.Depth * 0.15f);
                    spots = new SceneDemoSpots(pos + top, broken.LocalPosition + top + onShard,
                        new Vector3(broken.LocalPosition.X + outward, SceneArt.GroundY, pos.Z));
                }
            }
            if (i == 5) res.star!.Instantiate(tile);
            if (i == 2)
            {
                var spark = (fever ? res.tapFeverSystem : res.tapSystem)!.Instantiate(track).GetComponent<ParticleEmitter>()!;
                spark.Node.LocalPosition = pos - new Vector3(0, 0.1f, 0) + new Vector3(0, SceneArt.TileTop, 0);
                spark.Play();
                track.AddComponent<DemoPulse>().Spark = spark;
            }
        }

        var kid = res.kidModel!.Instantiate(track);
        var sphere = res.sphereModel!.Instantiate(track);
        var ball = dresser.ChangeBall(ballSkin, kid, sphere, NoteInitialPos);
        // Just off the third tile, which still rings with the landing, toward the fourth.
        var from = lanes[2];
        ball.LocalPosition = new Vector3(MathUtil.Lerp(from.X, lanes[3].X, 0.1f), 0.1f, from.Z + 0.2f);
        // The run's camera keeps its distance behind the ball.
        cameraNode.LocalPosition = CameraOrgPos + new Vector3(0.2f * ball.LocalPosition.X, 0, ball.LocalPosition.Z);
        if (SceneDresser.IsKidSkin(ballSkin)) ball.Find("man")!.GetComponent<Animator>()!.Play("jump2", 0.3f);
        var canvas = UiKit.Canvas("GameCanvas", 1);
        var hud = RunHudArt.Build(canvas, res);
        hud.Score.Text = "12,480";
        hud.Stars[0].Sprite = res.starBrightSprite;
        hud.FeverFill.FillAmount = fever ? 0.8f : 0.45f;
        hud.Progress.FillAmount = 0.35f;
        hud.StartHint.SetActive(false);
        hud.BonusCoinText.Text = "24";
        if (fever) hud.DressFever(res.feverImages[1]);

        effects.IsFever = () => fever;
        effects.PopupTarget = () => ball.Position;
        if (night) effects.SwitchSceneColor(1);
        if (fever)
        {
            effects.FeverSwitch(true);
            scene.Line?.Stop();
            scene.FeverLine?.Play();
        }
        track.GetComponent<DemoPulse>()!.Effects = effects;
        GameQuality.UseForThisRun(quality);
        return spots;
    }

    /// <summary>Replays the landing spark and the judgement pop-up, so a still always catches them.</summary>
    private sealed class DemoPulse : Behaviour
    {
        private float t = 0.3f;
        public ParticleEmitter? Spark { get; set; }
        public EffectManager? Effects { get; set; }

        protected override void Update()
        {
            t += Host.Time.DeltaTime;
            if (t < 0.6f) return;
            t = 0;
            Spark?.Play();
            Effects?.PlayComboEffect(0);
        }
    }
}
