using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;

namespace Zubrik.UI;

/// <summary>
/// A small dialog over everything while the browser sign-in waits: it tells the player where to
/// go and offers a way out (the cancel button, the close button or Escape). The game keeps
/// running under it, and it closes itself when the sign-in ends either way.
/// </summary>
public sealed class SigningInPanel : Behaviour
{
    public const int SortOrder = 800;
    public const string TitleText = "Signing in";
    public const string BodyText = "Finish signing in in your browser, then come back here.";
    public const string WaitingText = "Waiting for the browser";
    public const string CancelLabel = "Cancel";

    private FBManager? fb;
    private Label? waiting;
    private float shownSeconds;

    /// <summary>Builds the dialog for the running sign-in of <paramref name="manager"/>.</summary>
    public static SigningInPanel Show(FBManager manager)
    {
        var canvas = UiKit.Canvas("SigningInCanvas", SortOrder);
        canvas.AddComponent<RectLayout>().Stretch(0, 0, 0, 0);
        // The first screen may hand over to the game scene while the browser is open.
        canvas.KeepAcrossLoads();
        var parts = UiKit.Dialog(canvas, TitleText, new Vector2(600, 520));
        var panel = canvas.AddComponent<SigningInPanel>();
        panel.fb = manager;

        var body = UiKit.Text(parts.Content, "Body", BodyText, TextStyle.Body with { FontSize = 34f });
        body.Wrap = true;
        body.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(480, 130), new Vector2(0, 24));
        panel.waiting = UiKit.Text(parts.Content, "Waiting", WaitingText, TextStyle.Heading with { FontSize = 30f });
        panel.waiting.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(480, 50), new Vector2(0, 170));

        var cancel = UiKit.Button(parts.Buttons, "CancelBtn", CancelLabel, ButtonStyle.Danger with { FontSize = 40f }, new Vector2(320, 110), new Vector2(0.5f, 0.5f));
        cancel.OnClick.AddListener(panel.CancelClick);
        parts.Close.OnClick.AddListener(panel.CancelClick);
        return panel;
    }

    public void CancelClick()
    {
        fb?.CancelLogin();
        Close();
    }

    protected override void Update()
    {
        if (fb is null || !fb.IsSigningIn)
        {
            Close();
            return;
        }
        if (Host.Input.BackPressed)
        {
            CancelClick();
            return;
        }
        shownSeconds += Host.Time.UnscaledDeltaTime;
        if (waiting is not null)
            waiting.Text = WaitingText + new string('.', 1 + (int)(shownSeconds * 2) % 3);
    }

    private void Close()
    {
        if (!Node.IsDestroyed) Destroy(Node);
    }
}
