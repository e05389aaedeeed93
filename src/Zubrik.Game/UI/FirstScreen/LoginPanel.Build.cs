/*
 * Assembles the first screen's node tree and wires it to the panel component that runs it. Build
 * adds the LoginPanel to the root, then stores the fade group, start button, login node, reward
 * label and audio player in its fields as each is made. Start and the click handlers work from
 * those fields, so they must be filled before Start runs. Lane only adds decoration and stores
 * nothing in the panel.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;

namespace Zubrik.UI;

public sealed partial class LoginPanel
{
    public const string StartLabel = "Start";
    public const string LoginLabel = "Log in";
    public const string Tagline = "Hop to the beat";
    public const string TitleSlotName = "TitleSlot";

    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Color SkyTop = Color.FromHex("#1B1F4A");
    private static readonly Color SkyBottom = Color.FromHex("#5B3FE0");

    // Soft lights of the backdrop: x, y, size, colour.
    private static readonly (float X, float Y, float Size, string Hex)[] Lights =
    [
        (90, 140, 120, "#FF6FB133"), (640, 220, 90, "#49D3C540"), (560, 520, 160, "#6C7BFF30"),
        (120, 640, 80, "#FFC04A38"), (660, 900, 130, "#FF6FB12A"), (60, 1040, 150, "#49D3C52A"),
        (380, 90, 50, "#FFFFFF30"), (300, 1200, 110, "#8E6BFF40"),
    ];

    /// <summary>
    /// Builds the first screen under <paramref name="parent"/>: the backdrop, an empty slot for the
    /// title art, a lane of tiles, the start button and the (hidden) social login button. The
    /// music player gets <paramref name="music"/>.
    /// </summary>
    public static LoginPanel Build(Node parent, AudioClip? music)
    {
        var root = new Node("LoginPanel", parent);
        root.AddComponent<RectLayout>().Stretch();
        var sky = root.AddComponent<Image>();
        sky.Color = SkyTop;
        sky.GradientBottom = SkyBottom;
        sky.RaycastTarget = false;
        var panel = root.AddComponent<LoginPanel>();
        panel.canvasGroup = root.AddComponent<AlphaGroup>();

        foreach (var (x, y, size, hex) in Lights)
        {
            // The zero anchor measures x and y from the top-left corner, while the title, buttons
            // and tiles are placed from the top centre.
            var light = UiKit.Rect(root, "Light", Vector2.Zero, new Vector2(size), new Vector2(x, y)).AddComponent<Image>();
            light.Color = Color.FromHex(hex);
            light.CornerRadius = size * 0.5f;
            light.RaycastTarget = false;
        }

        // Nothing here sets titleSkeleton, and TittleAction returns at once while that field is
        // null.
        UiKit.Rect(root, TitleSlotName, Top, new Vector2(700, 300), new Vector2(0, 230));
        var tagline = UiKit.Text(root, "Tagline", Tagline, new TextStyle(36f, true, Color.White.WithAlpha(0.85f), Color.FromHex("#1B1F4A80")));
        tagline.Node.GetComponent<RectLayout>()!.Anchor(Top, new Vector2(600, 50), new Vector2(0, 470));
        Lane(root);

        // Start adds ButtonDrop (60) to the y of both buttons, so 900 here ends at 960 and the
        // login button's 1080 at 1140.
        panel.startBtn = UiKit.Button(root, "StartBtn", StartLabel, ButtonStyle.Primary with { FontSize = 58f }, new Vector2(440, 150), Top, new Vector2(0, 900), IconKind.Play);
        panel.startBtn.OnClick.AddListener(panel.StartBtnClick);

        var login = UiKit.Button(root, "LoginBtn", LoginLabel, ButtonStyle.Secondary with { FontSize = 40f }, new Vector2(440, 110), Top, new Vector2(0, 1080));
        var reward = UiKit.Rect(login.Node, "Reward", new Vector2(1f, 0f), new Vector2(130, 56), new Vector2(-10, -16));
        UiKit.Panel(reward, PanelStyle.Pill).RaycastTarget = false;
        UiKit.Icon(reward, "Coin", IconKind.Coin, 44, new Vector2(0f, 0.5f), new Vector2(6, 0));
        // Start replaces this text from LoginReward and shows or hides the badge through the
        // label's parent, so the label must stay a direct child of the reward node.
        var rewardLabel = UiKit.Text(reward, "Text", "+100", TextStyle.Hud with { FontSize = 28f }, TextAnchor.MiddleLeft);
        // The coin ends at 6 + 44 = 50, so the left inset of 56 keeps the text clear of it.
        rewardLabel.Node.GetComponent<RectLayout>()!.Stretch(56, 0, 8, 0);
        login.OnClick.AddListener(panel.LoginBtnClick);
        panel.loginBtn = login.Node;
        panel.rewardText = rewardLabel;

        var audio = root.AddComponent<AudioPlayer>();
        // Playback waits for Start, which sets the volume and looping first.
        audio.PlayOnAwake = false;
        audio.Clip = music;
        panel.audioSource = audio;
        return panel;
    }

    /// <summary>The menu tune's packaged clip.</summary>
    public static AudioClip? MenuMusic(ResourceStore resources) => resources.Load<AudioClip>(AudioManager.soundPath + MusicName.bgm);

    // Three lanes of tiles running toward the title, narrowing with distance.
    private static void Lane(Node root)
    {
        const int rows = 6;
        for (var r = 0; r < rows; r++)
        {
            var depth = r / (float)(rows - 1);          // 0 far, 1 near
            var size = new Vector2(70 + 90 * depth, 16 + 26 * depth);
            // Squaring depth widens the row spacing toward the near end: y runs 560, 570, 600,
            // 650, 720, 810.
            var y = 560 + 250 * depth * depth;
            // Distance between lane centres: the tile width plus a gap growing from 14 to 34, so
            // 84 in the far row and 194 in the near one.
            var pitch = size.X + 14 + 20 * depth;
            for (var lane = -1; lane <= 1; lane++)
            {
                var tile = UiKit.Rect(root, "Tile", Top, size, new Vector2(lane * pitch, y)).AddComponent<Image>();
                // Adding 4 keeps the index from going negative: r = 0 with lane -1 gives 3, where
                // a bare -1 would stay negative under the remainder and fail.
                var colour = Palette.Tiles[(r + lane + 4) % Palette.Tiles.Length];
                tile.Color = colour.WithAlpha(0.35f + 0.5f * depth);
                tile.GradientBottom = colour.WithAlpha(0.15f + 0.4f * depth);
                tile.CornerRadius = size.Y * 0.45f;
                tile.RaycastTarget = false;
            }
        }
    }
}
