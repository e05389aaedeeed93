using System.Globalization;
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Features;

/// <summary>One row of the task list: type icon, description, progress bar, reward and the claim button or the claimed mark.</summary>
public sealed class TaskItem : Behaviour
{
    public static readonly Color DescIncomplete = Color.FromBytes(94, 92, 95);
    public static readonly Color ValueIncomplete = Color.FromBytes(163, 175, 184);
    public static readonly Color DescComplete = Color.FromBytes(1, 150, 254);

    public Image? icon;
    public Image? progress;
    public Node? compeletIcon;
    public Image? rewardIcon;
    public Label? desText;
    public Label? progressText;
    public Label? valueText;
    public Button? getBtn;

    public Texture[] iconSp = [];

    /// <summary>The claim button's looks: 0 incomplete, 1 complete.</summary>
    public ButtonStyle[] btnSp = [ButtonStyle.Quiet, ButtonStyle.Primary];

    /// <summary>0 coin, 1 energy.</summary>
    public Texture?[] rewardSp = new Texture?[2];

    /// <summary>The bar's colours: 0 incomplete, 1 complete.</summary>
    public Color[] progressSp = [Palette.Blue, Palette.Green];

    public TaskData? curData;

    public void InitData(TaskData data, int index)
    {
        curData = data;
        RefreshData();
    }

    public void RefreshData()
    {
        if (curData is not { } d) return;
        var claimed = !d.isAchievement && d.completeCount > 0;
        getBtn?.Node.SetActive(!claimed);
        compeletIcon?.SetActive(claimed);

        if (progress is not null) progress.FillAmount = d.taskNum > 0 ? (float)d.completeValue / d.taskNum : 1f;
        if (progressText is not null) progressText.Text = d.completeValue.ToString(CultureInfo.InvariantCulture) + "/" + d.taskNum.ToString(CultureInfo.InvariantCulture);
        if (desText is not null)
        {
            desText.Text = d.Description;
            FitDescription(desText);
        }
        if (valueText is not null) valueText.Text = d.rewardNum.ToString(CultureInfo.InvariantCulture);

        var complete = d.completeValue >= d.taskNum;
        var look = complete ? 1 : 0;
        if (getBtn is not null) Restyle(getBtn, btnSp[look]);
        if (progress is not null) progress.Color = progressSp[look];
        if (desText is not null) desText.Color = complete ? DescComplete : DescIncomplete;
        if (valueText is not null) valueText.Color = complete ? Color.White : ValueIncomplete;

        if (rewardIcon is not null)
        {
            var coin = d.rewardType == TaskData.RewardType.COIN;
            rewardIcon.Sprite = rewardSp[coin ? 0 : 1];
            rewardIcon.Node.LocalScale = new Vector3(coin ? 1f : 0.8f);
        }
        var type = (int)d.taskType - 1;
        if (icon is not null && type >= 0 && type < iconSp.Length) icon.Sprite = iconSp[type];
    }

    public const float DescFontSize = 27f;
    public const float DescMinFontSize = 20f;
    public const float DescLastResortFontSize = 14f;

    /// <summary>
    /// One line when it can be had: a long description (a big target, a long task name) shrinks
    /// until it fits the row, and only below the smallest size does it wrap onto more lines.
    /// </summary>
    public static void FitDescription(Label label)
    {
        label.FontSize = DescFontSize;
        label.Wrap = false;
        UiLayout.Resolve(label.Node, out _, out var size);
        if (size.X <= 0f) return;
        var width = label.PreferredWidth;
        if (width <= size.X) return;
        label.FontSize = MathF.Max(DescMinFontSize, MathF.Floor(DescFontSize * size.X / width));
        if (label.PreferredWidth <= size.X) return;
        // Wrapped, the lines still have to stay inside the row, above the progress bar.
        label.Wrap = true;
        while (label.PreferredHeight > size.Y && label.FontSize > DescLastResortFontSize) label.FontSize -= 1f;
    }

    public void BtnGetClick()
    {
        if (curData is null) return;
        if (TaskManager.Instance.Claim(curData, this)) RefreshData();
    }

    private static void Restyle(Button button, ButtonStyle style)
    {
        if (button.Node.GetComponent<Image>() is { } lip) lip.Color = style.Lip;
        if (button.Target is Image face)
        {
            face.Color = style.Top;
            face.GradientBottom = style.Bottom;
            button.CaptureBaseLook();
        }
        if (button.Node.Find("Face/Content/Label")?.GetComponent<Label>() is { } label)
            label.ShadowColor = style.Text == Color.White ? style.Lip.WithAlpha(0.7f) : Color.Clear;
    }
}
