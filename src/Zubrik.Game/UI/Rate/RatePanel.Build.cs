/*
 * Builds the rating panel's node tree and fills the fields that the class's other part switches
 * between. One dialog holds three layouts stacked in the same content area: rating, exit with
 * stars, and exit with thanks. Build leaves them all in place, and SetIsExit then keeps exactly
 * one active, chosen by the mode and by whether the player has rated. It therefore has to run
 * after the panel is shown, or the layouts overlap.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.UI;

public sealed partial class RatePanel
{
    public const string RatePitch = "Enjoying Zubrik?";
    public const string RateAsk = "Tap a star to tell us how you like it!";
    public const string ExitAsk = "Do you really want to leave?";
    public const string ExitRateAsk = "Before you go, how many stars would you give us?";
    public const string ExitThanks = "Thanks for playing! See you again soon.";
    public const string NotNowLabel = "Not now";
    public const string ExitLabel = "Exit";
    public const float StarSize = 90f;
    /// <summary>
    /// Distance between star centres; with 90-wide stars it leaves a gap of 10.
    /// </summary>
    public const float StarPitch = 100f;

    private static readonly Vector2 DialogSize = new(620, 640);
    private static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>The "UIPanel/RatePanel" template: one dialog holding the rating layout and the two exit layouts.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.RATE], parent);
        root.AddComponent<RectLayout>().Stretch();
        var dialog = UiKit.Dialog(root, RateTitle, DialogSize);
        var panel = root.AddComponent<RatePanel>();
        panel.bgform = dialog.Panel;
        panel.canvasGroup = dialog.Root.GetComponent<AlphaGroup>();
        panel.titleText = dialog.Title;
        panel.closeBtn = dialog.Close.Node;
        // The order is fixed: SetStars reads index 1 for a full star and 0 for an empty one, so
        // SetStars(3) fills the first three.
        panel.starsSp = [Icons.Get(IconKind.StarEmpty), Icons.Get(IconKind.Star)];
        dialog.Close.OnClick.AddListener(panel.CloseClick);
        // Escape then Enter must not leave the game: the keyboard starts on staying.
        dialog.Close.KeyboardDefault = true;
        // The layouts bring their own buttons, so the shared row is switched off and the content
        // below can reach down to a 44 inset.
        dialog.Buttons.SetActive(false);
        var content = dialog.Content;
        content.GetComponent<RectLayout>()!.Stretch(40, 96, 40, 44);

        var exit = UiKit.Text(content, "ExitText", ExitAsk, TextStyle.Heading);
        exit.Node.GetComponent<RectLayout>()!.Anchor(Top, new Vector2(540, 60), new Vector2(0, 8));
        // Sits outside the layouts because both exit layouts share it. SetIsExit hides it for
        // rating, where the pitch takes the same spot at offset 8.
        panel.exitText = exit.Node;

        panel.rateNode = BuildRate(content, panel);
        panel.adExitNode = BuildExitWithStars(content, panel);
        panel.adNode = BuildExitThanks(content, panel);
        return root;
    }

    private static Node BuildRate(Node content, RatePanel panel)
    {
        var node = UiKit.Fill(content, "RateNode");
        UiKit.Text(node, "Pitch", RatePitch, TextStyle.Heading).Node.GetComponent<RectLayout>()!
            .Anchor(Top, new Vector2(540, 56), new Vector2(0, 8));
        Wrapped(node, "Ask", RateAsk, 84);
        // The question above ends at 84 + 84 = 168 and this row at 190 + 90 + 36 = 316, which
        // clears the button at 356.
        panel.rateStars = Stars(node, panel, 190);

        var notNow = UiKit.Button(node, "NotNowBtn", NotNowLabel, ButtonStyle.Quiet with { FontSize = 36f }, new Vector2(300, 100), Top, new Vector2(0, 356));
        notNow.OnClick.AddListener(panel.NoNowClick);
        // ShowNotNow fades the button in through this group; without it the button would appear at
        // full strength at once.
        notNow.Node.AddComponent<AlphaGroup>();
        panel.notText = notNow.Node;
        return node;
    }

    private static Node BuildExitWithStars(Node content, RatePanel panel)
    {
        var node = UiKit.Fill(content, "AdExitNode");
        Wrapped(node, "Ask", ExitRateAsk, 84);
        // Kept apart from rateStars, since SetIsExit points starsBtn at the row of the visible
        // layout and the hint and fill code touch that row alone.
        panel.exitStars = Stars(node, panel, 190);
        ExitButton(node, panel);
        return node;
    }

    /// <summary>
    /// For a player who has already rated: it has no star row, and SetIsExit leaves starsBtn empty
    /// to match.
    /// </summary>
    private static Node BuildExitThanks(Node content, RatePanel panel)
    {
        var node = UiKit.Fill(content, "AdNode");
        UiKit.Icon(node, "Heart", IconKind.Heart, 140, Top, new Vector2(0, 96));
        Wrapped(node, "Thanks", ExitThanks, 250);
        ExitButton(node, panel);
        return node;
    }

    private static void ExitButton(Node parent, RatePanel panel)
    {
        var exit = UiKit.Button(parent, "ExitBtn", ExitLabel, ButtonStyle.Danger with { FontSize = 40f }, new Vector2(300, 104), Top, new Vector2(0, 352));
        // Exit quits directly, without going through Close, so it records no time for the next
        // rating request.
        exit.OnClick.AddListener(panel.Exit);
    }

    private static void Wrapped(Node parent, string name, string text, float y)
    {
        var label = UiKit.Text(parent, name, text, TextStyle.Body);
        label.Wrap = true;
        label.Node.GetComponent<RectLayout>()!.Anchor(Top, new Vector2(500, 84), new Vector2(0, y));
    }

    // "Button1" … "Button5" on a soft well, each passing its number to StarTouch.
    private static Image[] Stars(Node parent, RatePanel panel, float y)
    {
        var well = UiKit.Rect(parent, "Stars", Top, new Vector2(StarPitch * StarCount + 24, StarSize + 36), new Vector2(0, y));
        // The well is only a backing; the star images take the taps.
        UiKit.Panel(well, PanelStyle.Well).RaycastTarget = false;
        var stars = new Image[StarCount];
        for (var i = 0; i < StarCount; i++)
        {
            // A fresh variable per pass, so each listener keeps its own number; capturing i would
            // make all of them read its final value, 5.
            var num = i + 1;
            // Centres the row on the well: i = 0 gives -200, i = 2 gives 0 and i = 4 gives 200.
            var x = (i - (StarCount - 1) * 0.5f) * StarPitch;
            var star = UiKit.Icon(well, "Button" + num, IconKind.StarEmpty, StarSize, new Vector2(0.5f, 0.5f), new Vector2(x, 0));
            star.RaycastTarget = true;
            var button = star.Node.AddComponent<Button>();
            button.Target = star;
            button.OnClick.AddListener(() => panel.StarTouch(num));
            // Left-to-right order matters, as both the fill and the staggered hint go by array
            // index.
            stars[i] = star;
        }
        return stars;
    }
}
