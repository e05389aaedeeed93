/*
 * Runs one full-screen ad from opening to closing. Begin must be called first: it stores the ad
 * and builds the canvas, creative and controls, and until then Update does nothing. Update counts
 * time, grants the reward, reveals the close button and redraws through Refresh. Both the button
 * and the back key end in CloseNow, which removes the node. Reward and close events are posted to
 * the network's event queue, so their handlers run on its callback thread.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Services;

/// <summary>
/// The desktop network's full-screen ad: an animated creative of our own, a countdown and a close
/// control. An interstitial can be closed after 5 s; a rewarded ad can be closed at any time and
/// rewards once its 15 s have run. Time is unscaled, so a paused game does not stop the ad.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortOrder = 900;

    private DesktopAdNetwork? network;
    private FullScreenAd? ad;
    private AdCreative? creative;
    private Label? countdown;
    private Image? progress;
    private Button? close;
    /// <summary>
    /// Set once, before the event is posted, so the reward is raised a single time however long the
    /// ad stays open.
    /// </summary>
    private bool earned;
    private bool closed;

    /// <summary>Seconds the ad has been on screen.</summary>
    public float Time { get; private set; }

    public FullScreenAd? Ad => ad;
    public bool Earned => earned;
    /// <summary>
    /// The close button's active state is the one rule for closing, so the back key obeys it too.
    /// </summary>
    public bool CanClose => close is { IsDestroyed: false } c && c.Node.ActiveSelf;
    public string CountdownText => countdown?.Text ?? "";

    internal void Begin(DesktopAdNetwork owner, FullScreenAd shown)
    {
        network = owner;
        ad = shown;
        Node.AddComponent<Canvas>().SortOrder = SortOrder;
        // The cast to uint keeps the remainder from going negative: a hash of -1 becomes
        // 4294967295 and gives variant 1. String hashes vary between processes, so a unit keeps
        // its creative only within one run of the game.
        var variant = (int)((uint)shown.AdUnitId.GetHashCode(StringComparison.Ordinal) % AdCreative.Count);
        creative = AdCreative.Build(Node, variant);

        var tag = UiKit.Rect(Node, "AdTag", new Vector2(0f, 0f), new Vector2(84, 44), new Vector2(24, 28));
        UiKit.Panel(tag, PanelStyle.Pill);
        UiKit.Text(tag, "Text", "Ad", new TextStyle(26f, true, Color.White));

        var badge = UiKit.Rect(Node, "Countdown", new Vector2(1f, 0f), new Vector2(250, 56), new Vector2(-120, 22));
        UiKit.Panel(badge, PanelStyle.Pill);
        countdown = UiKit.Text(badge, "Text", "", TextStyle.Hud with { FontSize = 28f });

        close = UiKit.IconButton(Node, "Close", IconKind.Close, ButtonStyle.Quiet with { Top = Palette.Night, Bottom = Palette.Night, Lip = Color.FromHex("#00000080") }, 76, new Vector2(1f, 0f), new Vector2(-24, 14));
        close.OnClick.AddListener(Close);
        // A rewarded ad shows the button at once; an interstitial hides it until Update has
        // counted its run time.
        close.Node.SetActive(shown.IsRewarded);

        var bar = UiKit.Rect(Node, "Progress", new Vector2(0.5f, 1f), new Vector2(720, 10));
        var track = bar.AddComponent<Image>();
        track.Color = Color.White.WithAlpha(0.18f);
        track.RaycastTarget = false;
        var fill = UiKit.Fill(bar, "Fill");
        progress = fill.AddComponent<Image>();
        progress.Color = Palette.Gold;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;
        progress.RaycastTarget = false;
        Refresh();
    }

    protected override void Update()
    {
        if (ad is null || closed) return;
        Time += Host.Time.UnscaledDeltaTime;
        // The reward is posted before any close from this frame, and the queue keeps order, so a
        // close handler already sees the reward as earned. Closing at 14 s posts only the close.
        if (ad is RewardedAd rewarded && !earned && Time >= ad.RunSeconds)
        {
            earned = true;
            network!.Events.Post(rewarded.RaiseEarned);
        }
        if (!ad.IsRewarded && Time >= ad.RunSeconds && close is { } c && !c.Node.ActiveSelf) c.Node.SetActive(true);
        if (Host.Input.BackPressed && CanClose)
        {
            Close();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (ad is null) return;
        creative?.Animate(Time);
        // Rounding up keeps the count from showing 0 while time remains: an interstitial at 1.3 s
        // has 3.7 s left, reads "Close in 4s" and fills 0.26 of the bar.
        var left = MathF.Max(0f, ad.RunSeconds - Time);
        var seconds = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        if (countdown is not null)
            countdown.Text = ad.IsRewarded
                ? (earned ? "Reward earned" : "Reward in " + seconds + "s")
                : (left > 0 ? "Close in " + seconds + "s" : "Thanks for watching");
        if (progress is not null) progress.FillAmount = ad.RunSeconds > 0 ? Math.Clamp(Time / ad.RunSeconds, 0f, 1f) : 1f;
    }

    /// <summary>The close control: the ad reports closed (on the callback thread) and leaves the screen.</summary>
    public void Close() => CloseNow(reported: true);

    /// <summary>
    /// With reported false the overlay goes away without raising the ad's closed event, so that
    /// event's handlers do not run. The closed flag makes repeated calls do nothing, so the close
    /// is posted at most once.
    /// </summary>
    internal void CloseNow(bool reported)
    {
        if (closed) return;
        closed = true;
        if (reported && ad is not null) network?.Events.Post(ad.RaiseClosed);
        network?.Closed(this);
        Destroy(Node);
    }
}
