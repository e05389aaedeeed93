using System.Globalization;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Features;

/// <summary>One leaderboard row: medal or place, picture, name and score.</summary>
public sealed class RankItem : Behaviour
{
    public static readonly Color TopScoreColor = Color.FromBytes(241, 113, 51);
    public static readonly Color ScoreColor = Color.FromBytes(114, 114, 114);

    public Image? avatar;
    public Label? avatarInitial;
    public Image? imRank;
    public Image? imbg;
    public Label? textName;
    public Label? textScore;
    public Label? textRank;

    /// <summary>The medals of ranks 1–3.</summary>
    public Texture[] imRankSp = [];

    /// <summary>The row backgrounds of ranks 1–3; other rows keep the plain look.</summary>
    public (Color Top, Color Bottom)[] imRankBg = [];

    /// <summary>The plain row look.</summary>
    public Color plainBg = Color.White;

    /// <summary>The signed-in player's picture, shown on their own row.</summary>
    public Func<Texture?>? myAvatar;

    public RankData? curData;
    public int curIndex = -1;

    public void InitData(RankData data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        curData = data;
        curIndex = index;
        var medal = index is >= 0 and < 3 && index < imRankSp.Length;
        if (imRank is not null)
        {
            imRank.Node.SetActive(medal);
            if (medal) imRank.Sprite = imRankSp[index];
        }
        textRank?.Node.SetActive(!medal);
        if (imbg is not null)
        {
            var (top, bottom) = medal && index < imRankBg.Length ? imRankBg[index] : (plainBg, plainBg);
            imbg.Color = data.IsMine ? Color.Lerp(top, Palette.Blue, 0.18f) : top;
            imbg.GradientBottom = bottom == top ? null : bottom;
            imbg.OutlineWidth = data.IsMine ? 4f : 0f;
            imbg.OutlineColor = Palette.BlueDeep;
        }
        if (textScore is not null)
        {
            textScore.Color = medal ? TopScoreColor : ScoreColor;
            textScore.Text = ScoreText(data.score);
        }
        if (textName is not null) FitName(textName, data.name);
        if (textRank is not null) textRank.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (avatar is not null)
            RankAvatar.Show(avatar, avatarInitial, data.name, data.IsMine && RankIdentity.IsLoggedIn ? myAvatar?.Invoke() : null);
    }

    public const float NameFontSize = 30f;
    public const float NameMinFontSize = 18f;

    /// <summary>Shows <paramref name="name"/> on one line, smaller when it would run into the score.</summary>
    public static void FitName(Label label, string name)
    {
        label.Text = name;
        label.FontSize = NameFontSize;
        UiLayout.Resolve(label.Node, out _, out var size);
        if (size.X <= 0f) return;
        while (label.PreferredWidth > size.X && label.FontSize > NameMinFontSize) label.FontSize -= 1f;
    }

    /// <summary>A score with thousands separators and " pts".</summary>
    public static string ScoreText(int score) => score.ToString("N0", CultureInfo.InvariantCulture) + " pts";
}
