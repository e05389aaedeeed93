using System.Numerics;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.UI;

/// <summary>
/// Owns the UI canvas and every panel on it. Panels are made from their "UIPanel/" template on
/// first show and then only shown and hidden; dialog-like panels go on a stack that the back key
/// (Escape on desktop) closes from the top. One manager lives for the whole process.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const string uiPath = "UIPanel/";

    /// <summary>Template names, indexed by <see cref="UIType"/>.</summary>
    public static readonly string[] UInames =
    [
        "SetPanel", "CoinShopPanel", "LifeShopPanel", "MainView", "ThemePanel", "GameOverPanel",
        "RevivePanel", "DownLoadPanel", "TipPanel", "MoreGamePanel", "RankPanel", "RatePanel",
        "DailyPanel", "TaskPanel", "TrialPanel", "MatchPanel", "BattleEndPanel", "ChallengePanel",
        "CalibrationPanel",
    ];

    private static readonly HashSet<UIType> Stacked =
    [
        UIType.SETTING, UIType.COINSHOP, UIType.LIFESHOP, UIType.THEME_MAIN, UIType.MOREGAME,
        UIType.RANK, UIType.TASK, UIType.BATTLEEND, UIType.CHALLENGE, UIType.CALIBRATION,
    ];

    private readonly Dictionary<UIType, UIBase> panelDict = new();
    private readonly Stack<UIBase> panelStack = new();
    private readonly HashSet<UIType> reportedMissing = new();

    /// <summary>The process-wide manager; a bare kept object named "UIManager" carries one when no scene placed it.</summary>
    public static UIManager Instance => HostInstance<UIManager>.Get(nameof(UIManager));

    /// <summary>The registered manager, or null before one exists.</summary>
    internal static UIManager? _instance => HostInstance<UIManager>.Registered;

    /// <summary>Panels draw over every scene's own interface (the run's drag surface and HUD), whichever was made first.</summary>
    public const int CanvasSortOrder = 100;

    /// <summary>The canvas every panel is drawn on; its reference resolution is the layout size.</summary>
    public Canvas Canvas
    {
        get
        {
            var canvas = Node.GetOrAddComponent<Canvas>();
            canvas.SortOrder = CanvasSortOrder;
            canvas.FollowsUiScale = true;
            return canvas;
        }
    }

    /// <summary>The created panels by type.</summary>
    public IReadOnlyDictionary<UIType, UIBase> PanelDict => panelDict;

    /// <summary>The stacked panels, the front dialog first.</summary>
    public IEnumerable<UIBase> PanelStack => panelStack;

    /// <summary>The template path of <paramref name="type"/>.</summary>
    public static string TemplatePath(UIType type) => uiPath + UInames[(int)type];

    /// <summary>True for the dialog-like panels that the stack holds and the back key closes.</summary>
    public static bool IsCloseByBack(UIType type) => Stacked.Contains(type);

    protected override void Awake()
    {
        if (!HostInstance<UIManager>.Register(this))
        {
            Log.LogWarning("A panel manager is already running; {Node} manages nothing", Node.Path);
            Enabled = false;
            return;
        }
        Node.KeepAcrossLoads();
        _ = Canvas;
        AccessOptions.ApplyUiScale();
        TipPanel.RegisterTemplate(Host.Resources);
    }

    /// <summary>Shows the panel of <paramref name="type"/>, making it first when needed; null when it has no template.</summary>
    public UIBase? ShowPanel(UIType type, bool aimation = true)
    {
        var panel = GetOrCreate(type);
        if (panel is null) return null;
        // Pushed on every show, also when already on the stack: each entry is closed on its own.
        if (IsCloseByBack(type)) panelStack.Push(panel);
        Safe(panel, static (p, a) => p.OnShow(a), aimation);
        // A tip floats over everything: a panel opened while it shows ("Lack of coins." and then
        // the coin shop) must not cover the message.
        if (type != UIType.TIP && panelDict.TryGetValue(UIType.TIP, out var tip) && !tip.IsDestroyed && tip.Node.ActiveSelf)
            tip.Node.SetAsLastSibling();
        return panel;
    }

    /// <summary>Hides the panel of <paramref name="type"/>; for a stacked type the top entry of the stack is popped, whichever it is.</summary>
    public void HidePanel(UIType type, bool aimation = true)
    {
        if (!panelDict.TryGetValue(type, out var panel) || panel.IsDestroyed) return;
        if (!IsCloseByBack(type))
        {
            Safe(panel, static (p, a) => p.OnHide(a), aimation);
            return;
        }
        if (panelStack.Count == 0) return;
        Safe(panel, static (p, a) => p.OnHide(a), aimation);
        panelStack.Pop();
        ResumeTop();
    }

    /// <summary>Hides every created panel; the stack is left as it is.</summary>
    public void HideAllPanel(bool aimation = true)
    {
        foreach (var panel in panelDict.Values.ToArray())
            if (!panel.IsDestroyed) Safe(panel, static (p, a) => p.OnHide(a), aimation);
    }

    public void PausePanel(UIType type)
    {
        if (panelDict.TryGetValue(type, out var panel) && !panel.IsDestroyed) Safe(panel, static (p, _) => p.OnPause(), false);
    }

    public void ResumePanel(UIType type)
    {
        if (panelDict.TryGetValue(type, out var panel) && !panel.IsDestroyed) Safe(panel, static (p, _) => p.OnResume(), false);
    }

    /// <summary>True when the panel exists and is shown (a panel that is still animating out counts).</summary>
    public bool IsActive(UIType type) =>
        panelDict.TryGetValue(type, out var panel) && !panel.IsDestroyed && panel.Node.ActiveSelf;

    /// <summary>The created panel of <paramref name="type"/> as <typeparamref name="T"/>, or null.</summary>
    public T? GetPanel<T>(UIType type) where T : UIBase =>
        panelDict.TryGetValue(type, out var panel) && !panel.IsDestroyed ? panel as T : null;

    /// <summary>Shows <paramref name="str"/> in the tip panel for <paramref name="time"/> seconds.</summary>
    public void ShowTip(string str, float time = TipPanel.DefaultSeconds)
    {
        if (ShowPanel(UIType.TIP, true) is TipPanel tip) tip.SetText(str, time);
    }

    /// <summary>Says why a press was refused (too few coins or energy, a locked song): the refusal sound, then the reason as a tip.</summary>
    public void ShowRefusal(string str, float time = TipPanel.DefaultSeconds)
    {
        AudioManager.Instance.PlaySound(MusicName.error);
        ShowTip(str, time);
    }

    private UIBase? GetOrCreate(UIType type)
    {
        if (panelDict.TryGetValue(type, out var existing) && !existing.IsDestroyed) return existing;
        panelDict.Remove(type);
        var path = TemplatePath(type);
        var resources = Host.Resources;
        if (!resources.HasTemplate(path) || resources.Load<Template>(path) is not { } template)
        {
            if (reportedMissing.Add(type)) Log.LogWarning("Panel {Type} cannot be shown: no template is registered as '{Path}'", type, path);
            return null;
        }
        Node root;
        try
        {
            root = template.Instantiate(Node);
        }
        catch (Exception e)
        {
            if (reportedMissing.Add(type)) Log.LogError(e, "Panel {Type}: building '{Path}' failed", type, path);
            return null;
        }
        var panel = root.GetComponent<UIBase>() ?? root.GetComponentInChildren<UIBase>(includeInactive: true);
        if (panel is null)
        {
            if (reportedMissing.Add(type)) Log.LogWarning("Panel {Type}: template '{Path}' has no panel behaviour", type, path);
            Destroy(root);
            return null;
        }
        if (!IsCloseByBack(type) && !panel.LaysOutAtUiScale) FitToScale(root);
        panelDict[type] = panel;
        return panel;
    }

    /// <summary>The smallest layout a screen-filling panel is given: the reference canvas, whose whole width its rows are built to fill.</summary>
    public static readonly Vector2 PanelMinLayout = Canvas.DefaultReferenceResolution;

    // A canvas made narrower by the interface scale would push a screen-filling panel's edges off
    // screen, so such a panel keeps its full layout and is drawn to fit, unless it lays itself out
    // in the scaled canvas; dialogs (the stacked panels, whose boxes shrink to fit by themselves)
    // and the run's interface grow as well.
    private static void FitToScale(Node root)
    {
        if (root.GetComponent<RectLayout>() is not { AnchorMin: var lo, AnchorMax: var hi } layout || lo != Vector2.Zero || hi != Vector2.One) return;
        layout.MinSize = PanelMinLayout;
        layout.ShrinkToFit = true;
        layout.ShrinkMargin = 0f;
    }

    private void ResumeTop()
    {
        if (panelStack.Count > 0 && !panelStack.Peek().IsDestroyed) Safe(panelStack.Peek(), static (p, _) => p.OnResume(), false);
    }

    // A panel's own code failing must not leave the stack half-changed.
    private void Safe(UIBase panel, Action<UIBase, bool> hook, bool arg)
    {
        try { hook(panel, arg); }
        catch (Exception e) { Log.LogError(e, "Panel {Panel} failed", panel.GetType().Name); }
    }

    private ILogger Log => Host.LoggerFactory.CreateLogger<UIManager>();
}
