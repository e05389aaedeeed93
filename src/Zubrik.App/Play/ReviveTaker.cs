using System.Numerics;
using Zubrik.App.Settings;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.App.Play;

/// <summary>
/// The bot's hand on the revive offer. When the offer opens it lifts the steering pointer and taps
/// the chosen control where the panel draws it. Coins: when the balance is short the panel says so
/// (or opens the coin shop, which the back key closes) and the bot declines. Video: it waits for
/// the rewarded ad (the network's or a house ad), closes it only once closing gives the reward,
/// and declines when no ad shows, the ad gives no reward or the offer stays open after it.
/// </summary>
public sealed class ReviveTaker
{
    /// <summary>How long the bot waits for an ad to appear, or for the offer to answer a closed ad.</summary>
    public const double PatienceSeconds = 3.0;

    /// <summary>An offer still open after this long is declined, whatever the bot was waiting for.</summary>
    public const double OfferLimitSeconds = 90.0;

    private enum Step { Idle, Lift, Choose, Paid, AwaitAd, Watch, AwaitAnswer, CloseShop, Decline, Answered }

    private readonly EngineHost host;
    private readonly ReviveChoice choice;
    private readonly ILogger log;
    private Step step;
    private Tap? tap;
    private RevivePanel? panel;
    private double stepStarted;
    private double stepStartedWall;
    private readonly Func<double> wallSeconds;
    private double offerStarted;
    private Node? adClose;
    private int coinsAtOffer;
    private bool backSent;

    /// <summary>How long the coin shop stays up before the bot backs out of it.</summary>
    public const double ShopLookSeconds = 0.5;

    /// <param name="wallSeconds">The wall clock in seconds (a test gives its own); the process's monotonic clock by default.</param>
    public ReviveTaker(EngineHost host, ReviveChoice choice, ILogger log, Func<double>? wallSeconds = null)
    {
        this.host = host;
        this.choice = choice;
        this.log = log;
        this.wallSeconds = wallSeconds ?? (static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
    }

    /// <summary>Offers the bot saw.</summary>
    public int Offers { get; private set; }

    /// <summary>Offers the bot declined (by choice or because its choice gave no revival).</summary>
    public int Declines { get; private set; }

    /// <summary>Revivals bought with coins.</summary>
    public int CoinRevivals { get; private set; }

    /// <summary>Revivals earned by a video.</summary>
    public int VideoRevivals { get; private set; }

    /// <summary>Rewarded ads that came up, by where they came from ("network" or "house").</summary>
    public List<string> AdsShown { get; } = new();

    /// <summary>What happened at each offer, in order, for the log and the report.</summary>
    public List<string> Outcomes { get; } = new();

    private double Now => host.Time.UnscaledTime;

    /// <summary>The bot asks for the back key on the next frame.</summary>
    public bool BackPending { get; private set; }

    /// <summary>Whether to press the back key this frame; asking clears the request.</summary>
    public bool TakeBack()
    {
        var pending = BackPending;
        BackPending = false;
        return pending;
    }

    /// <summary>The run's answer to the offer being handled: true for a revival.</summary>
    private bool? answer;

    /// <summary>Hears the run's answers to offers, for as long as <paramref name="owner"/> (the run) lives.</summary>
    public void Listen(EngineObject owner) =>
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, owner, (_, reborn) =>
        {
            answer = reborn;
            // Settled as the answer is posted: a decline may end the run (and the session) on this frame.
            if (panel is not null && step != Step.Answered) Settle();
        });

    /// <summary>This frame's pointer events while the bot deals with an offer; null when there is none and steering has the pointer.</summary>
    public IReadOnlyList<PointerEvent>? NextEvents(AutoplayDriver driver, Vector2 screenSize)
    {
        if (step == Step.Idle)
        {
            if (OpenOffer() is not { } offer) return null;
            panel = offer;
            Offers++;
            offerStarted = Now;
            answer = null;
            coinsAtOffer = PlayerLocalData.Coin;
            Go(Step.Lift);
        }
        var p = panel!;
        if (step != Step.Answered && (p.IsAnswered || !p.Node.ActiveSelf)) Settle();
        if (step == Step.Answered)
        {
            // Steering gets the pointer back once the panel is gone (a decline animates out).
            if (p.Node.ActiveSelf && !p.IsDestroyed) return [];
            step = Step.Idle;
            panel = null;
            return null;
        }
        if (Now - offerStarted > OfferLimitSeconds && step is not (Step.Decline or Step.Watch))
        {
            log.LogWarning("The revive offer is still open after {Seconds} s; the bot declines", OfferLimitSeconds);
            Go(Step.Decline);
        }

        switch (step)
        {
            case Step.Lift:
                Go(Step.Choose);
                return driver.Release();
            case Step.Choose:
                if (choice == ReviveChoice.Decline)
                {
                    Go(Step.Decline);
                    return [];
                }
                tap ??= new Tap(Control(p, choice == ReviveChoice.Coins ? "CoinBtn" : "VideoBtn"));
                var events = tap.Next(host, screenSize);
                if (tap.Done)
                {
                    tap = null;
                    Go(choice == ReviveChoice.Coins ? Step.Paid : Step.AwaitAd);
                }
                return events;
            case Step.Paid:
                // A paid revival answers within the tap's frame; an offer still open is short of coins.
                log.LogInformation("{Coins} coins are fewer than the price of {Price}: the bot declines", PlayerLocalData.Coin, GameConfig.reviveCoin);
                Outcomes.Add("coins short");
                backSent = false;
                Go(UIManager.Instance.IsActive(UIType.COINSHOP) ? Step.CloseShop : Step.Decline);
                return [];
            case Step.CloseShop:
                // One press of the back key, once the shop has had a moment on screen.
                if (UIManager.Instance.GetPanel<UIBase>(UIType.COINSHOP) is not { IsHiding: false } shop || !shop.Node.ActiveSelf
                    || Now - stepStarted > PatienceSeconds)
                    Go(Step.Decline);
                else if (!backSent && Now - stepStarted >= ShopLookSeconds)
                {
                    BackPending = true;
                    backSent = true;
                }
                return [];
            case Step.AwaitAd:
                if (ShowingAd() is { } ad)
                {
                    AdsShown.Add(ad.From);
                    adClose = null;
                    Go(Step.Watch);
                    return [];
                }
                if (WaitedLongerThan(PatienceSeconds))
                {
                    log.LogInformation("No rewarded ad came up: the bot declines");
                    Outcomes.Add("no ad");
                    Go(Step.Decline);
                }
                return [];
            case Step.Watch:
                return WatchAd(screenSize);
            case Step.AwaitAnswer:
                if (WaitedLongerThan(PatienceSeconds))
                {
                    log.LogInformation("The video gave no revival: the bot declines");
                    Outcomes.Add("video without reward");
                    Go(Step.Decline);
                }
                return [];
            case Step.Decline:
                // The way out shows once the countdown has run out.
                if (p.cancelText is not { } cancel) return [];
                tap ??= new Tap(cancel);
                var declineEvents = tap.Next(host, screenSize);
                if (tap.Done) tap = null;
                return declineEvents;
        }
        return [];
    }

    private IReadOnlyList<PointerEvent> WatchAd(Vector2 screenSize)
    {
        if (ShowingAd() is not { } ad)
        {
            // Gone without the bot closing it.
            tap = null;
            Go(Step.AwaitAnswer);
            return [];
        }
        if (!ad.Rewarded)
        {
            if (Now - stepStarted > OfferLimitSeconds)
            {
                log.LogWarning("The rewarded ad never offered a rewarded close; the bot gives up on it");
                Outcomes.Add("video never completed");
                Go(Step.Decline);
            }
            return [];
        }
        if (adClose is null || !ReferenceEquals(adClose, ad.Close))
        {
            adClose = ad.Close;
            tap = new Tap(ad.Close);
        }
        var events = tap!.Next(host, screenSize);
        if (tap.Done)
        {
            tap = null;
            Go(Step.AwaitAnswer);
        }
        return events;
    }

    private void Settle()
    {
        var revived = answer == true;
        string outcome;
        if (!revived)
        {
            Declines++;
            outcome = "declined";
        }
        else if (PlayerLocalData.Coin < coinsAtOffer)
        {
            CoinRevivals++;
            outcome = "revived by coins";
        }
        else
        {
            VideoRevivals++;
            outcome = "revived by video";
        }
        Outcomes.Add(outcome);
        log.LogInformation("Revive offer {Offer}: {Outcome}", Offers, outcome);
        step = Step.Answered;
    }

    private void Go(Step next)
    {
        // Every step aims at its own control.
        tap = null;
        step = next;
        stepStarted = Now;
        stepStartedWall = wallSeconds();
    }

    /// <summary>
    /// True once the step has waited <paramref name="seconds"/> of frame time and as long on the wall clock:
    /// the ad network answers from a thread of its own, which an unpaced headless run can outpace.
    /// </summary>
    private bool WaitedLongerThan(double seconds) =>
        Now - stepStarted > seconds && wallSeconds() - stepStartedWall > seconds;

    private static RevivePanel? OpenOffer() =>
        UIManager.Instance.GetPanel<RevivePanel>(UIType.REVIVE) is { IsOpen: true } p ? p : null;

    private static Node Control(RevivePanel p, string name) =>
        p.Node.FindDeep(name) ?? throw new InvalidOperationException($"The revive offer has no control named {name}.");

    private readonly record struct ShownAd(string From, Node Close, bool Rewarded);

    /// <summary>The rewarded ad on the screen: its close control, and whether closing now gives the reward.</summary>
    private static ShownAd? ShowingAd()
    {
        if (DesktopAdNetwork.Registered?.Overlay is { } overlay && overlay.Node.Find("Close") is { } close)
            return new ShownAd("network", close, overlay.Earned && overlay.CanClose);
        if (OurAdsManager.IsAdShowing() && OurAdsManager.Instance.panel is { closeBtn: { } houseClose } house)
            // The close control shows at the clip's end, within the reward's margin.
            return new ShownAd("house", houseClose.Node, houseClose.Node.ActiveSelf && house.video is { } v && v.time >= v.length - AdsPanel.RewardMargin);
        return null;
    }
}
