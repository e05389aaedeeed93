using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Features;

/// <summary>The round picture of an entry without a photo: a colour picked from the name, with its initial.</summary>
public static class RankAvatar
{
    private static readonly (Color Top, Color Bottom)[] Colours =
    [
        (Palette.Blue, Palette.BlueDeep),
        (Palette.Violet, Palette.VioletDeep),
        (Palette.Orange, Palette.OrangeDeep),
        (Palette.Green, Palette.GreenDeep),
        (Palette.Red, Palette.RedDeep),
        (Palette.Energy, Palette.EnergyDeep),
    ];

    /// <summary>The colour pair of a name: the same name always gets the same one.</summary>
    public static (Color Top, Color Bottom) ColoursOf(string name)
    {
        var hash = 17;
        foreach (var c in name) hash = unchecked(hash * 31 + c);
        return Colours[(int)((uint)hash % Colours.Length)];
    }

    /// <summary>The first letter or digit of the name, upper case; "?" when it has none.</summary>
    public static string Initial(string name)
    {
        foreach (var c in name)
            if (char.IsLetterOrDigit(c)) return char.ToUpperInvariant(c).ToString();
        return "?";
    }

    /// <summary>Shows <paramref name="photo"/> in <paramref name="image"/>, or the drawn stand-in of <paramref name="name"/>.</summary>
    public static void Show(Image image, Label? initial, string name, Texture? photo)
    {
        image.Sprite = photo;
        if (photo is null)
        {
            var (top, bottom) = ColoursOf(name);
            image.Color = top;
            image.GradientBottom = bottom;
        }
        else
        {
            image.Color = Color.White;
            image.GradientBottom = null;
        }
        if (initial is null) return;
        initial.Node.SetActive(photo is null);
        initial.Text = Initial(name);
    }
}
