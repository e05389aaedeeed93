/*
 * Builds the row of three accessibility tiles and handles their taps. BuildAccess creates the
 * tiles and stores their parts on the panel; each click handler changes a stored option, passes it
 * on to live objects where needed, and ends in ShowAccess. ShowAccess redraws all three tiles from
 * AccessOptions, so the stored options are the only state. Freshly built tiles read "Off" whatever
 * is stored, the scale tile included, so ShowAccess has to run before they are seen.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class SettingPanel
{
    public const string ColourBlindLabel = "Colour-blind tiles";
    public const string ReducedFlashesLabel = "Reduced flashes";
    public const string UiScaleLabel = "UI scale";
    public const string OnLabel = "On";
    public const string OffLabel = "Off";

    /// <summary>The accessibility row sits under the test pad; everything below it moves down by <see cref="AccessRowSpace"/>.</summary>
    public const float AccessRowTop = 818f;
    public const float AccessRowHeight = 104f;
    /// <summary>
    /// The row's height plus one gap of 12: 104 + 12 = 116. The dialog heights and the pause
    /// buttons' place add this too, so a change in the row's height must be carried over here.
    /// </summary>
    public const float AccessRowSpace = 116f;
    private const float AccessGap = 12f;

    /// <summary>
    /// Filled by BuildAccess; ShowAccess skips whichever value or pill is still null.
    /// </summary>
    public Button? colourBlindBtn, reducedFlashesBtn, uiScaleBtn;
    public Label? colourBlindValue, reducedFlashesValue, uiScaleValue;
    private Image? colourBlindPill, reducedFlashesPill;

    public void ColourBlindClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        var on = !AccessOptions.ColourBlindTiles;
        AccessOptions.ColourBlindTiles = on;
        // The loaded track takes the palette now; judgements read the option as they pop up.
        SceneDresser.Active?.DressTiles(on);
        ShowAccess();
    }

    public void ReducedFlashesClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        // Stored before the call below, because ApplyReducedFlashes is given no value.
        AccessOptions.ReducedFlashes = !AccessOptions.ReducedFlashes;
        EffectManager.Instance?.ApplyReducedFlashes();
        ShowAccess();
    }

    public void UiScaleClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        // One tap moves on one step, with NextUiScale choosing the step from the current percent.
        AccessOptions.UiScalePercent = AccessOptions.NextUiScale(AccessOptions.UiScalePercent);
        ShowAccess();
    }

    private void ShowAccess()
    {
        ShowSwitch(colourBlindValue, colourBlindPill, AccessOptions.ColourBlindTiles);
        ShowSwitch(reducedFlashesValue, reducedFlashesPill, AccessOptions.ReducedFlashes);
        if (uiScaleValue is not null) uiScaleValue.Text = AccessOptions.UiScalePercent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>
    /// Shows one on/off state. Switched off, both ends of the gradient get the same colour, so the
    /// pill looks flat and empty. The label and the pill are checked separately, so either may be
    /// missing.
    /// </summary>
    private static void ShowSwitch(Label? value, Image? pill, bool on)
    {
        if (value is not null)
        {
            value.Text = on ? OnLabel : OffLabel;
            value.Color = on ? Color.White : Palette.InkMuted;
        }
        if (pill is null) return;
        pill.Color = on ? Palette.Violet : Palette.Well;
        pill.GradientBottom = on ? Palette.VioletDeep : Palette.Well;
    }

    // Three tiles side by side: a caption over a pill showing the state; a tap changes it.
    private static Node BuildAccess(Node parent, SettingPanel panel, float top)
    {
        var row = Row(parent, "accessItem", top, AccessRowHeight);
        // Three tiles and two gaps fill the row: (560 - 24) / 3 is about 178.7, so the tiles start
        // at 0, 190.7 and 381.3.
        var width = (RowWidth - 2 * AccessGap) / 3;
        (panel.colourBlindBtn, panel.colourBlindValue, panel.colourBlindPill) = AccessTile(row, "colourBlindBtn", ColourBlindLabel, 0, width, panel.ColourBlindClick);
        (panel.reducedFlashesBtn, panel.reducedFlashesValue, panel.reducedFlashesPill) = AccessTile(row, "reducedFlashesBtn", ReducedFlashesLabel, 1, width, panel.ReducedFlashesClick);
        (panel.uiScaleBtn, panel.uiScaleValue, var scalePill) = AccessTile(row, "uiScaleBtn", UiScaleLabel, 2, width, panel.UiScaleClick);
        // The scale has no off state, so its pill is coloured once here and ShowAccess changes
        // only its text.
        scalePill.Color = Palette.Blue;
        scalePill.GradientBottom = Palette.BlueDeep;
        panel.uiScaleValue.Color = Color.White;
        return row;
    }

    /// <summary>
    /// Builds one tile and returns the parts that change later. The caption and the pill do not
    /// take touches, so a tap anywhere on the tile lands on the card and reaches the button.
    /// </summary>
    private static (Button Button, Label Value, Image Pill) AccessTile(Node row, string name, string caption, int column, float width, Action click)
    {
        var tile = UiKit.Rect(row, name, new Vector2(0f, 0.5f), new Vector2(width, AccessRowHeight), new Vector2(column * (width + AccessGap), 0));
        var card = UiKit.Panel(tile, PanelStyle.Card);
        var text = UiKit.Text(tile, "Text", caption, new TextStyle(22f, true, Palette.Ink));
        // 52 units high so that a long caption can wrap onto a second line in the narrow tile.
        text.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(width - 16, 52), new Vector2(0, 6));
        text.Wrap = true;
        text.LineSpacing = 0.9f;
        text.RaycastTarget = false;
        var pillNode = UiKit.Rect(tile, "Pill", new Vector2(0.5f, 1f), new Vector2(width - 48, 34), new Vector2(0, -10));
        var pill = UiKit.Panel(pillNode, PanelStyle.Well with { CornerRadius = 17f });
        pill.RaycastTarget = false;
        var value = UiKit.Text(pillNode, "Value", OffLabel, new TextStyle(22f, true, Palette.InkMuted));
        value.RaycastTarget = false;
        var button = tile.AddComponent<Button>();
        button.Target = card;
        button.PressedScale = 0.96f;
        button.OnClick.AddListener(click);
        return (button, value, pill);
    }
}
