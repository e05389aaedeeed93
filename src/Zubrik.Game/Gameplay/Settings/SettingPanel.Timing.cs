using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

// The timing row of the menu: the stored audio offset and the way into the calibration screen.
public sealed partial class SettingPanel
{
    public const string TimingLabel = "Timing";
    public const string CalibrateLabel = "Calibrate";

    /// <summary>The timing row sits under the test pad; the menu dialog is this much taller for it.</summary>
    public const float TimingRowTop = 822f + AccessRowSpace;
    public const float TimingRowGrowth = 100f;

    public Node? timingItem;
    public Label? timingValueText;

    /// <summary>"Audio offset: +12 ms", as stored.</summary>
    public static string TimingText(int offsetMs) => "Audio offset: " + CalibrationPanel.OffsetText(offsetMs);

    public void ShowTiming()
    {
        if (timingValueText is not null) timingValueText.Text = TimingText(PlayerLocalData.AudioOffsetMs);
    }

    public void CalibrateClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.ShowPanel(UIType.CALIBRATION, true);
    }

    // Back from the calibration screen, the row shows what it stored.
    public override void OnResume()
    {
        base.OnResume();
        ShowTiming();
    }

    private static void BuildTiming(Node parent, SettingPanel panel, float top)
    {
        var row = Row(parent, "timingItem", top, 88);
        RowIcon(row, SettingIcons.Kind.Timing);
        var caption = Caption(row, TimingLabel, 80);
        caption.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0.5f), new Vector2(240, 40), new Vector2(80, -18));
        var value = UiKit.Text(row, "timingValueText", TimingText(0), TextStyle.Body with { FontSize = 25f }, TextAnchor.MiddleLeft);
        value.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0.5f), new Vector2(260, 36), new Vector2(80, 20));
        var button = UiKit.Button(row, "calibrateBtn", CalibrateLabel, ButtonStyle.Secondary with { FontSize = 30f }, new Vector2(200, 72), new Vector2(1f, 0.5f));
        button.OnClick.AddListener(panel.CalibrateClick);
        panel.timingItem = row;
        panel.timingValueText = value;
    }
}
