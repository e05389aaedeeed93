using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Features;

/// <summary>
/// The more-games screen: a grid of our other apps' icons, three to a row, appearing one by one;
/// each opens its store page. Closing it lets the main view recount its red dots.
/// </summary>
public sealed partial class MoreGamePanel : UIBase
{
    public const float AddSeconds = 0.2f;
    public const float IconScale = 1.2f;
    public const float ColumnStep = 233f;

    public List<AppData> appList = new();
    public Template? iconTemplate;
    public RectLayout? content;
    public Node? emptyText;
    public float iconHeight = 200f;
    public int index;
    public int col = 3;
    public float delayTime;
    public int page = 1;

    /// <summary>The icons added so far, in order.</summary>
    public readonly List<AppIcon> icons = new();

    protected override void Start()
    {
        TakeList();
        if (PromoManager.GetInstance() is { } promo) promo.AppsChanged += OnAppsChanged;
    }

    protected override void OnDestroy()
    {
        if (PromoManager.GetInstance() is { } promo) promo.AppsChanged -= OnAppsChanged;
        base.OnDestroy();
    }

    private void OnAppsChanged()
    {
        if (Node.ActiveInHierarchy) TakeList();
    }

    public override void RefreshUI()
    {
        // The catalogue may have arrived or changed since the panel was made: the grid starts over.
        if (PromoManager.GetInstance() is { } promo && !ReferenceEquals(promo.appList, appList)) TakeList();
    }

    private void TakeList()
    {
        foreach (var icon in icons) EngineObject.Destroy(icon.Node);
        icons.Clear();
        index = 0;
        delayTime = 0f;
        appList = PromoManager.GetInstance()?.appList ?? new List<AppData>();
        if (content is not null) content.SizeDelta = new Vector2(content.SizeDelta.X, iconHeight * (appList.Count / col + 2));
        emptyText?.SetActive(appList.Count == 0);
    }

    protected override void Update()
    {
        if (index >= appList.Count || content is null || iconTemplate is null) return;
        delayTime += Host.Time.DeltaTime;
        if (delayTime < AddSeconds) return;
        delayTime = 0f;
        AddIcon(index++);
    }

    public void CloseClick() => UIManager.Instance.HidePanel(UIType.MOREGAME, true);

    public override void KeyBackAction() => CloseClick();

    public override void OnHide(bool animation)
    {
        base.OnHide(animation);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.TaskRedRefresh, this);
    }

    /// <summary>Where icon <paramref name="i"/> sits: its column about the middle, rows going down.</summary>
    public Vector2 IconPosition(int i) =>
        new((i % col) * ColumnStep - ColumnStep, IconScale * iconHeight * (i / col) + 0.5f * iconHeight);

    private void AddIcon(int i)
    {
        var node = iconTemplate!.Instantiate(content!.Node);
        node.Name = i.ToString(CultureInfo.InvariantCulture);
        if (node.GetComponent<AppIcon>() is not { } icon) return;
        icon.isDefault = false;
        icon.index = i;
        icon.isShowName = true;
        // The icon is drawn at its scaled size rather than scaled, so its picture stays sharp.
        node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(IconSize * IconScale), IconPosition(i) - new Vector2(0, IconSize * IconScale * 0.5f));
        icons.Add(icon);
    }
}
