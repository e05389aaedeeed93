/*
 * Builds an animated row of letter tiles with a ball and its shadow, and drives them from two
 * clips whose callbacks are handed a time in seconds. Build lays out the nodes, passes them to one
 * Pose object, and registers Pose.Intro and Pose.Hops as the clips' callbacks. A tile's resting
 * place is its layout position, so the poses move tiles by LocalPosition, where zero means at
 * rest, while the ball and shadow move by AnchoredPosition. Intro ends with the ball resting on
 * tile 0, which is where Hops begins, so the loop can follow without the ball jumping.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Art;

/// <summary>
/// The first screen's "Zubrik" logotype: one letter on each coloured tile and a ball that hops
/// across them. Clip "animation" drops the tiles in one by one and lands the ball; "animation2"
/// (looping) hops the ball from tile to tile, each tile dipping under it, then back to the start.
/// </summary>
public static class TitleLogo
{
    /// <summary>
    /// Its length sets the number of tiles and the length of both clips. It needs at least two
    /// letters, because the arch in Build divides by Length - 1.
    /// </summary>
    public const string Word = "Zubrik";
    public const string IntroClip = "animation";
    public const string LoopClip = "animation2";
    public const float TileWidth = 96f;
    public const float TileHeight = 112f;
    public const float TileGap = 12f;
    public const float BallSize = 40f;
    public const float DropHeight = 320f;
    public const float LetterDrop = 0.42f;
    /// <summary>
    /// Shorter than LetterDrop, so drops overlap: tile 1 starts at 0.09 s while tile 0 is still
    /// falling until 0.42 s.
    /// </summary>
    public const float LetterStagger = 0.09f;
    public const float HopSeconds = 0.42f;

    /// <summary>Seconds of the intro: the last tile's drop, then the ball's fall.</summary>
    public static float IntroSeconds => LetterStagger * (Word.Length - 1) + LetterDrop + 0.35f;

    /// <summary>Builds the logotype under <paramref name="parent"/> in its pre-intro pose and returns its player.</summary>
    public static AnimationPlayer Build(Node parent)
    {
        var root = UiKit.Fill(parent, "TitleLogo");
        var tiles = new Node[Word.Length];
        var rest = new Vector2[Word.Length];
        var rowWidth = Word.Length * TileWidth + (Word.Length - 1) * TileGap;
        for (var i = 0; i < Word.Length; i++)
        {
            // A gentle arch: the middle letters sit higher.
            var u = (i - (Word.Length - 1) * 0.5f) / ((Word.Length - 1) * 0.5f);
            // Y grows downward. With six letters the row is 636 wide, so X runs from -270 to 270;
            // Y is 8 at both ends (u = -1 or 1) and about -9.3 for the two middle letters.
            rest[i] = new Vector2(-rowWidth * 0.5f + TileWidth * 0.5f + i * (TileWidth + TileGap), 18f * u * u - 10f);
            tiles[i] = Tile(root, i, rest[i]);
        }
        var shadow = UiKit.Rect(root, "BallShadow", new Vector2(0.5f, 0.5f), new Vector2(BallSize * 1.1f, BallSize * 0.32f));
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.Color = Color.FromHex("#0A0C2466");
        shadowImage.CornerRadius = BallSize;
        shadowImage.RaycastTarget = false;
        var ball = UiKit.Rect(root, "Ball", new Vector2(0.5f, 0.5f), new Vector2(BallSize));
        var ballImage = ball.AddComponent<Image>();
        ballImage.Color = Color.FromHex("#FFFFFF");
        ballImage.GradientBottom = Color.FromHex("#FFB3D4");
        ballImage.CornerRadius = BallSize * 0.5f;
        ballImage.ShadowColor = Color.FromHex("#FF6FB1AA");
        ballImage.ShadowBlur = 18f;
        ballImage.ShadowOffset = Vector2.Zero;
        ballImage.RaycastTarget = false;

        var pose = new Pose(tiles, rest, ball, shadow);
        var player = root.AddComponent<AnimationPlayer>();
        player.Add(new AnimationClip(IntroClip, IntroSeconds, loop: false, (_, t) => pose.Intro(t)));
        player.Add(new AnimationClip(LoopClip, HopSeconds * Word.Length, loop: true, (_, t) => pose.Hops(t)));
        // At time zero this hides the tiles, ball and shadow, so the finished row doesn't show
        // before the intro plays.
        pose.Intro(0f);
        return player;
    }

    /// <summary>
    /// Two stacked images make the tile look thick: the face is inset by 12 on one side, leaving a
    /// strip of the darker lip visible. Colours repeat when the word is longer than the palette.
    /// </summary>
    private static Node Tile(Node root, int index, Vector2 at)
    {
        var top = Palette.Tiles[index % Palette.Tiles.Length];
        var tile = UiKit.Rect(root, "Letter" + index, new Vector2(0.5f, 0.5f), new Vector2(TileWidth, TileHeight), at);
        var lip = tile.AddComponent<Image>();
        lip.Color = Darken(top, 0.62f);
        lip.CornerRadius = 24f;
        lip.ShadowColor = Palette.Shadow;
        lip.ShadowBlur = 20f;
        lip.ShadowOffset = new Vector2(0, 10);
        lip.RaycastTarget = false;
        var faceNode = new Node("Face", tile);
        faceNode.AddComponent<RectLayout>().Stretch(0, 0, 0, 12);
        var face = faceNode.AddComponent<Image>();
        face.Color = Lighten(top, 0.25f);
        face.GradientBottom = top;
        face.CornerRadius = 24f;
        face.RaycastTarget = false;
        var letter = UiKit.Text(faceNode, "Glyph", Word[index].ToString(), new TextStyle(78f, true, Color.White, Darken(top, 0.5f).WithAlpha(0.8f)));
        letter.Node.GetComponent<RectLayout>()!.Stretch(0, 0, 0, 4);
        return tile;
    }

    private static Color Darken(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// Moves each channel the fraction f of the way to white, so 0.4 with f = 0.25 becomes 0.55;
    /// alpha is kept.
    /// </summary>
    private static Color Lighten(Color c, float f) => new(c.R + (1 - c.R) * f, c.G + (1 - c.G) * f, c.B + (1 - c.B) * f, c.A);

    /// <summary>Poses the logotype at a moment of either clip; both are pure functions of time.</summary>
    private sealed class Pose(Node[] tiles, Vector2[] rest, Node ball, Node shadow)
    {
        /// <summary>
        /// The ball's centre when it sits on tile i: half a tile and half a ball above the tile's
        /// centre, sunk 2 units so that they touch. For tile 0 that is 8 - 56 - 20 + 2 = -66.
        /// </summary>
        private float BallRestY(int i) => rest[i].Y - TileHeight * 0.5f - BallSize * 0.5f + 2f;

        public void Intro(float t)
        {
            for (var i = 0; i < tiles.Length; i++)
            {
                var local = Math.Clamp((t - i * LetterStagger) / LetterDrop, 0f, 1f);
                var fall = 1f - Easing.Evaluate(Ease.BounceOut, local);
                tiles[i].SetActive(local > 0f);
                tiles[i].LocalPosition = new Vector3(0, -DropHeight * fall, 0);
                // Stretches the tile up to 12% taller in mid-drop and narrows it by the same
                // ratio; a landed tile gets exactly 1.
                var squash = local >= 1f ? 1f : 1f + 0.12f * MathF.Sin(local * MathF.PI);
                tiles[i].LocalScale = new Vector3(1f / squash, squash, 1f);
            }
            // The same 0.35 is part of IntroSeconds, so the ball starts as the last tile lands, at
            // 0.87 s of 1.22 s. Change both together.
            var ballStart = IntroSeconds - 0.35f;
            var b = Math.Clamp((t - ballStart) / 0.35f, 0f, 1f);
            ball.SetActive(b > 0f);
            shadow.SetActive(b > 0f);
            // Squaring b makes the fall accelerate: at b = 0.5 the ball is still 240 of its 320
            // units up.
            var y = BallRestY(0) - DropHeight * (1f - b * b);
            Place(new Vector2(rest[0].X, y), 0);
            // Index -1 matches no tile and skips the reset, so the drop pose set above stays.
            SetDip(-1, 0f);
        }

        public void Hops(float t)
        {
            ball.SetActive(true);
            shadow.SetActive(true);
            var n = tiles.Length;
            // Capped because t equal to the clip's length would give hop 6, past the last tile;
            // instead it is hop 5 with p = 1, the ball back on tile 0.
            var hop = Math.Min((int)(t / HopSeconds), n - 1);
            var p = (t - hop * HopSeconds) / HopSeconds;
            var from = hop;
            var to = (hop + 1) % n;
            // The last hop goes all the way back, so it flies higher.
            var height = to == 0 ? 150f : 70f;
            var x = rest[from].X + (rest[to].X - rest[from].X) * p;
            var baseY = BallRestY(from) + (BallRestY(to) - BallRestY(from)) * p;
            // 4p(1 - p) is 0 at both ends and 1 at p = 0.5, so height is the peak above the line
            // between the two resting points. The shadow switches to the next tile's level
            // halfway.
            Place(new Vector2(x, baseY - height * 4f * p * (1f - p)), p < 0.5f ? from : to);
            for (var i = 0; i < n; i++) tiles[i].SetActive(true);
            // The tile just left dips as the ball pushes off it.
            SetDip(from, MathF.Max(0f, 1f - p * 3f));
        }

        private void Place(Vector2 at, int under)
        {
            ball.GetComponent<RectLayout>()!.AnchoredPosition = at;
            var ground = rest[under].Y - TileHeight * 0.5f;
            // Runs from 0 at the tile's top edge to 1 at 160 units above it, where the shadow is
            // down to half size. A resting ball's centre is 18 units up, so its shadow is drawn at
            // about 94%.
            var lift = MathF.Min(1f, MathF.Max(0f, ground - at.Y) / 160f);
            var s = shadow.GetComponent<RectLayout>()!;
            s.AnchoredPosition = new Vector2(at.X, ground + 6f);
            shadow.LocalScale = new Vector3(1f - 0.5f * lift, 1f - 0.5f * lift, 1f);
        }

        /// <summary>
        /// Dips one tile and puts the others back at rest, which also clears the previous hop's dip
        /// and any pose left by the intro.
        /// </summary>
        private void SetDip(int index, float amount)
        {
            for (var i = 0; i < tiles.Length; i++)
            {
                if (i == index)
                {
                    tiles[i].LocalPosition = new Vector3(0, 10f * amount, 0);
                    tiles[i].LocalScale = new Vector3(1f + 0.05f * amount, 1f - 0.07f * amount, 1f);
                }
                else if (index >= 0)
                {
                    tiles[i].LocalPosition = Vector3.Zero;
                    tiles[i].LocalScale = Vector3.One;
                }
            }
        }
    }
}
