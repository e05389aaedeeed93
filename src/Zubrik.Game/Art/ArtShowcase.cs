/*
 * Builds a fixed demonstration scene from code, for judging colours, fog and interface styles
 * together. Build first changes the host's render settings, then creates the camera, the tile
 * grid, and the ball with its particle emitter. Only when withDialog is true does it go on to
 * BuildDialog, which lays a canvas with two counters and a reward dialog over the scene. Texts and
 * numbers are literals, so nothing here reads game state.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Art;

/// <summary>
/// A look at the visual language: a stretch of lane tiles fading into fog with a ball and
/// sparkles, under a reward dialog with a coin count, stars and two buttons.
/// </summary>
public static class ArtShowcase
{
    public static void Build(EngineHost host) => Build(host, withDialog: true);

    public static void Build(EngineHost host, bool withDialog)
    {
        // These settings belong to the host, not to this scene, so the fog and ambient values stay
        // in force for whatever else the host draws afterwards.
        var settings = host.Services.GetOrCreate(() => new RenderSettings());
        settings.FogColor = Palette.Night;
        settings.FogStart = 8f;
        settings.FogEnd = 42f;
        settings.AmbientColor = new Color(0.55f, 0.55f, 0.7f);

        var cameraNode = new Node("Main Camera");
        cameraNode.LocalPosition = new Vector3(0, 5.5f, -7f);
        cameraNode.LocalEulerAngles = new Vector3(28f, 0, 0);
        var camera = cameraNode.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Night;
        camera.FieldOfView = 58f;

        var track = new Node("Track");
        var tile = MeshBuilder.Box(new Vector3(1.5f, 0.28f, 1.5f), "Tile");
        // One mesh and one material per palette colour serve the whole grid, so changing a
        // material recolours each tile that shares it.
        var materials = Palette.Tiles.Select((c, i) => new Material("Tile" + i) { Color = c }).ToArray();
        for (var row = 0; row < 24; row++)
            for (var lane = 0; lane < 4; lane++)
            {
                // Leaves gaps that step one lane sideways per row. Row 0 loses lane 0, row 1 lane
                // 1 (7 + 3 = 10), row 2 lane 2 and row 3 lane 3; row 4 stays whole, and the
                // pattern then repeats.
                if ((row * 7 + lane * 3) % 5 == 0) continue;
                var n = new Node($"Tile {row}:{lane}", track);
                // Subtracting 1.5 centres the four lanes on x = 0, at -2.7, -0.9, 0.9 and 2.7.
                // With tiles 1.5 wide, that leaves 0.3 between lanes and 0.7 between rows.
                n.LocalPosition = new Vector3((lane - 1.5f) * 1.8f, 0, row * 2.2f);
                n.AddComponent<MeshRenderer>().Mesh = tile;
                n.GetComponent<MeshRenderer>()!.Material = materials[(row + lane) % materials.Length];
            }

        var ball = new Node("Ball");
        // The x and z repeat by hand what the grid formula gives for lane 1, row 1, so a change of
        // tile spacing must be carried over here.
        ball.LocalPosition = new Vector3(-0.9f, 0.95f, 2.2f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = MeshBuilder.Sphere(0.45f);
        ballRenderer.Material = new Material("Ball") { Color = Color.FromHex("#FFF4D6") };
        ballRenderer.Material.SetColor("_EmissionColor", new Color(0.15f, 0.12f, 0.05f));

        var sparkles = new Node("Sparkles", ball);
        var fx = sparkles.AddComponent<ParticleEmitter>();
        fx.RatePerSecond = 40;
        fx.StartColor = Color.FromHex("#FFE58AFF");
        fx.EndColor = Color.FromHex("#FF6FB100");
        fx.StartSize = 0.35f;
        fx.Spread = 0.8f;
        fx.Speed = 1.6f;
        fx.Seed = 7;
        // Runs the emitter half a second ahead, about 20 particles at this rate, so the first
        // picture already shows sparkles. It comes last because it depends on the values set
        // above.
        fx.Simulate(0.5f);

        if (withDialog) BuildDialog();
    }

    private static void BuildDialog()
    {
        var canvas = UiKit.Canvas("UI");

        var hud = UiKit.Rect(canvas, "Coins", new Vector2(0f, 0f), new Vector2(230, 68), new Vector2(28, 36));
        UiKit.Panel(hud, PanelStyle.Pill);
        UiKit.Icon(hud, "Icon", IconKind.Coin, 64, new Vector2(0, 0.5f), new Vector2(2, 0));
        var coins = UiKit.Text(hud, "Value", "12,480", TextStyle.Hud, TextAnchor.MiddleLeft);
        // The 78 inset keeps the number clear of the icon, which starts at 2 and is 64 wide,
        // ending at 66.
        coins.Node.GetComponent<RectLayout>()!.Stretch(78, 0, 12, 0);

        var energy = UiKit.Rect(canvas, "Energy", new Vector2(1f, 0f), new Vector2(190, 68), new Vector2(-28, 36));
        UiKit.Panel(energy, PanelStyle.Pill);
        UiKit.Icon(energy, "Icon", IconKind.Energy, 60, new Vector2(0, 0.5f), new Vector2(4, 0));
        var e = UiKit.Text(energy, "Value", "5/5", TextStyle.Hud, TextAnchor.MiddleLeft);
        e.Node.GetComponent<RectLayout>()!.Stretch(76, 0, 12, 0);

        var dialog = UiKit.Dialog(canvas, "Level Complete!", new Vector2(600, 700));
        var content = dialog.Content;

        // The content blocks are placed by hand: stars take 10 to 150, the body text 168 to 258
        // and the reward 280 to 372. Growing one means moving those after it.
        var stars = UiKit.Rect(content, "Stars", new Vector2(0.5f, 0f), new Vector2(420, 140), new Vector2(0, 10));
        UiKit.Icon(stars, "Star1", IconKind.Star, 112, new Vector2(0.5f, 0.5f), new Vector2(-130, 18));
        UiKit.Icon(stars, "Star2", IconKind.Star, 140, new Vector2(0.5f, 0.5f), new Vector2(0, -6));
        UiKit.Icon(stars, "Star3", IconKind.StarEmpty, 112, new Vector2(0.5f, 0.5f), new Vector2(130, 18));

        var body = UiKit.Text(content, "Body", "Great rhythm! You hit 142 notes in a row and earned a reward.", TextStyle.Body);
        body.Wrap = true;
        body.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(480, 90), new Vector2(0, 168));

        var reward = UiKit.Rect(content, "Reward", new Vector2(0.5f, 0f), new Vector2(300, 92), new Vector2(0, 280));
        UiKit.Panel(reward, PanelStyle.Well);
        UiKit.Icon(reward, "Coin", IconKind.Coin, 72, new Vector2(0, 0.5f), new Vector2(18, 0));
        var amount = UiKit.Text(reward, "Amount", "+250", new TextStyle(44f, true, Palette.Ink));
        amount.Node.GetComponent<RectLayout>()!.Stretch(80, 0, 0, 0);

        UiKit.Button(dialog.Buttons, "Later", "Later", ButtonStyle.Quiet, new Vector2(220, 104), new Vector2(0f, 0.5f));
        UiKit.Button(dialog.Buttons, "Next", "Next", ButtonStyle.Primary, new Vector2(264, 104), new Vector2(1f, 0.5f), icon: IconKind.Play);
    }
}
