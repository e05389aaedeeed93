using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Art;

/// <summary>
/// A still of a run in one theme, for looking at the art: a track of tiles with cracked tiles and a
/// star tile, the ball mid-hop over fresh landing sparks, the landscape, backdrop and interface.
/// </summary>
public static class SceneDemo
{
    public static readonly Vector3 CameraOrgPos = new(0, 1f, 0);
    public static readonly Vector3 NoteInitialPos = new(0, 0, 2.6f);

    public static void Build(EngineHost host, int sceneIndex, int ballSkin = 1003, bool night = false, bool fever = false)
    {
        var res = GameResources.Current;
        var cameraNode = new Node("Main Camera");
        cameraNode.LocalEulerAngles = new Vector3(10, 0, 0);
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 62f;

        var effects = new Node("EffectManager").AddComponent<EffectManager>();
        var dresser = new SceneDresser(res);
        var scene = dresser.LoadSceneObj(sceneIndex, null, cameraNode, CameraOrgPos);

        var track = new Node("noteVector");
        var rnd = new Random(sceneIndex);
        var lane = 2;
        for (var i = 0; i < 40; i++)
        {
            lane = Math.Clamp(lane + rnd.Next(-1, 2), 1, 4);
            var pos = new Vector3(lane * 0.3f - 0.75f, 0, NoteInitialPos.Z + i * 1.25f);
            var tile = scene.Block.Instantiate(track);
            tile.LocalPosition = pos;
            tile.LocalScale = new Vector3(0.65f, 1, 1);
            if (i is 6 or 13 or 21 or 29)
            {
                var broken = scene.BrokenBlock.Instantiate(track);
                broken.LocalPosition = pos with { X = pos.X + (lane <= 2 ? 0.3f : -0.3f) };
                broken.LocalScale = new Vector3(0.65f, 1, 1);
            }
            if (i == 4) res.star!.Instantiate(tile);
            if (i == 1)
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
        ball.LocalPosition = new Vector3(-0.15f, 0.5f, NoteInitialPos.Z + 1.6f);
        if (SceneDresser.IsKidSkin(ballSkin)) ball.Find("man")!.GetComponent<Animator>()!.Play("jump2", 0.3f);

        var canvas = UiKit.Canvas("GameCanvas", 1);
        var hud = RunHudArt.Build(canvas, res);
        hud.Score.Text = "12,480";
        hud.Stars[0].Sprite = res.starBrightSprite;
        hud.FeverFill.FillAmount = fever ? 0.8f : 0.45f;
        hud.Progress.FillAmount = 0.35f;
        hud.StartHint.SetActive(false);
        hud.BonusCoinText.Text = "24";
        if (fever) RunHudArt.DressFever(hud, res.feverImages[1]);

        effects.IsFever = () => fever;
        if (night) effects.SwitchSceneColor(1);
        if (fever)
        {
            effects.FeverSwitch(true);
            scene.Line?.Stop();
            scene.FeverLine?.Play();
        }
        track.GetComponent<DemoPulse>()!.Effects = effects;
    }

    /// <summary>Replays the landing spark and the judgement pop-up, so a still always catches them.</summary>
    private sealed class DemoPulse : Behaviour
    {
        private float t = 0.3f;
        public ParticleEmitter? Spark { get; set; }
        public EffectManager? Effects { get; set; }

        protected override void Update()
        {
            t += EngineHost.RequireCurrent().Time.DeltaTime;
            if (t < 0.6f) return;
            t = 0;
            Spark?.Play();
            Effects?.PlayComboEffect(0);
        }
    }
}
