using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

/// <summary>The song card's looks by state, painted in code: card tint, play button, its icon and price type.</summary>
public static class SongItemLooks
{
    public const float IconSize = 54f;

    public static readonly Color HardStar = Color.FromHex("#FF9B3D");
    public static readonly Color EmptyStar = Color.FromHex("#C9CFE4");
    // The endless mode's empty stars keep its orange, so a card that moved on to endless reads as a new goal.
    public static readonly Color EmptyHardStar = Color.FromHex("#FFB36B");
    public static readonly Color EmptyHeart = Color.White.WithAlpha(0.3f);
    public static readonly Color StarPrice = Color.FromBytes(255, 187, 1);

    public sealed record Look(Color CardTop, Color CardBottom, ButtonStyle Button, IconKind Icon, Color PriceColor, float PriceSize);

    public sealed record Badge(string Text, Color Top, Color Bottom);

    /// <summary>0 hot, 1 new.</summary>
    public static readonly Badge[] Badges =
    [
        new("HOT", Palette.OrangeDeep, Palette.RedDeep),
        new("NEW", Palette.Red, Palette.RedDeep),
    ];

    private static readonly ButtonStyle StarButton = new(Color.FromHex("#4A3FA8"), Color.FromHex("#2E2770"), Color.FromHex("#1C1848"), Color.White);
    private static readonly ButtonStyle VideoButton = new(Palette.Violet, Palette.VioletDeep, Color.FromHex("#3A2499"), Color.White);
    private static readonly ButtonStyle OtherButton = new(Color.FromHex("#B7BDD3"), Color.FromHex("#9098B5"), Color.FromHex("#6E7696"), Color.White);

    /// <summary>Indexed like the card's pictures: 0 stars, 1 coins, 2 video, 3 unlocked, 4 an unknown rule.</summary>
    private static readonly Look[] Looks =
    [
        new(Color.FromHex("#F1EEFF"), Color.FromHex("#E2DCFA"), StarButton, IconKind.Star, StarPrice, 32f),
        new(Color.FromHex("#FFF8E6"), Color.FromHex("#FCEBC4"), ButtonStyle.Accent, IconKind.Coin, Color.White, 35f),
        new(Color.FromHex("#F1EEFF"), Color.FromHex("#E4DEFF"), VideoButton, IconKind.Play, Color.White, 35f),
        new(Palette.Paper, Palette.PaperShade, ButtonStyle.Primary, IconKind.Play, Color.White, 35f),
        new(Palette.PaperShade, Palette.Well, OtherButton, IconKind.Lock, Color.White, 35f),
    ];

    public static Look For(SongCardState state) => Looks[(int)state];
}
