using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.UI;

/// <summary>
/// Asks for a store rating after a run (at most once every 48 hours, until the player has rated)
/// and doubles as the exit confirmation of the back key on the main view. Five stars open the
/// store page, fewer only thank the player; either way the panel closes and never asks again.
/// </summary>
public sealed partial class RatePanel : UIBase, IExitConfirmation
{
    public const string RateTitle = "Rate";
    public const string ExitTitle = "Exit";
    public const string ThanksTip = "Thank you!";
    public const float NotNowDelaySeconds = 3f;
    public const float NotNowFadeSeconds = 0.3f;
    public const int StarCount = 5;

    /// <summary>0: the empty star, 1: the full star.</summary>
    public object?[] starsSp = new object?[2];
    /// <summary>The five stars of the layout in use.</summary>
    public Image[] starsBtn = [];
    public Node? rateNode;
    /// <summary>The exit layout for a player who has rated: no stars.</summary>
    public Node? adNode;
    /// <summary>The exit layout for a player who has not rated: the stars with the exit choice.</summary>
    public Node? adExitNode;
    public Node? closeBtn;
    public Label? titleText;
    public Node? exitText;
    public Node? notText;
    public int starNum = 1;
    public bool isExit;

    /// <summary>The stars of each layout, in order; the template fills them.</summary>
    public Image[] rateStars = [];
    public Image[] exitStars = [];

    private readonly List<Tween> hints = new();
    private Tween? notNowDelay;
    private bool answered;

    public override void RefreshUI()
    {
        answered = false;
        starNum = 1;
    }

    /// <summary>Chooses the mode; called right after the panel is shown.</summary>
    public void SetIsExit(bool value)
    {
        isExit = value;
        answered = false;
        StopHints();
        notNowDelay?.Kill();
        notNowDelay = null;
        notText?.SetActive(false);
        if (value)
        {
            exitText?.SetActive(true);
            closeBtn?.SetActive(true);
            if (titleText is not null) titleText.Text = ExitTitle;
        }
        else
        {
            closeBtn?.SetActive(false);
            exitText?.SetActive(false);
            if (titleText is not null) titleText.Text = RateTitle;
            // The way out is offered only once the player had a moment to look at the stars.
            notNowDelay = Tween.Call(NotNowDelaySeconds, ShowNotNow).SetLink(this);
        }

        var rated = PlayerLocalData.IsRate();
        rateNode?.SetActive(!value);
        adNode?.SetActive(value && rated);
        adExitNode?.SetActive(value && !rated);
        starsBtn = value ? (rated ? [] : exitStars) : rateStars;
        if (!rated) HintStars();
        else SetStars(0);
    }

    /// <summary>A star tapped: 1 to 5.</summary>
    public void StarTouch(int num)
    {
        if (answered || IsHiding || !Node.ActiveSelf) return;
        answered = true;
        AudioManager.Instance.PlaySound(MusicName.btn);
        StopHints();
        starNum = Math.Clamp(num, 1, StarCount);
        SetStars(starNum);
        if (starNum < StarCount) UIManager.Instance.ShowTip(ThanksTip, TipPanel.DefaultSeconds);
        else RateUs();
        PlayerLocalData.SetRate(1);
        Close();
    }

    /// <summary>Opens the app's page in the platform's store.</summary>
    public void RateUs() => PlatformTool.Application_link(GameConfig.packName, PlatformTool.MarketPackage);

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        Close();
    }

    public void NoNowClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        PlayerLocalData.SetShowRateTime(Host.Clock.Now);
        UIManager.Instance.HidePanel(UIType.RATE, true);
    }

    public void Exit()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        Host.Quit();
    }

    private void Close()
    {
        if (!isExit) PlayerLocalData.SetShowRateTime(Host.Clock.Now);
        StopHints();
        notNowDelay?.Kill();
        UIManager.Instance.HidePanel(UIType.RATE, true);
    }

    private void ShowNotNow()
    {
        if (notText is null || !EngineObject.IsAlive(notText)) return;
        notText.SetActive(true);
        if (notText.GetComponent<AlphaGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.FadeTo(1f, NotNowFadeSeconds).SetLink(this);
        }
    }

    // The stars light up one by one and go out together, hinting that they are to be tapped.
    private void HintStars()
    {
        for (var k = 0; k < starsBtn.Length; k++)
        {
            var star = starsBtn[k];
            star.Node.LocalScale = new(1f);
            star.Sprite = starsSp[0];
            var sequence = new Sequence()
                .AppendInterval(0.5f + 0.1f * k)
                .AppendCallback(() => star.Sprite = starsSp[1])
                .Append(star.Node.ScaleTo(1.2f, 0.1f).SetEase(Ease.BackOut))
                .AppendInterval(0.3f + 0.1f * (StarCount - 1 - k))
                .Append(star.Node.ScaleTo(1f, 0.08f))
                .AppendCallback(() => star.Sprite = starsSp[0])
                .SetLink(this);
            hints.Add(sequence);
        }
    }

    private void StopHints()
    {
        foreach (var t in hints)
            if (t.IsActive) t.Kill();
        hints.Clear();
        foreach (var star in starsBtn)
            if (EngineObject.IsAlive(star)) star.Node.LocalScale = new(1f);
    }

    private void SetStars(int full)
    {
        for (var i = 0; i < starsBtn.Length; i++) starsBtn[i].Sprite = starsSp[i < full ? 1 : 0];
    }
}
