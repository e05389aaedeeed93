using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Features;

/// <summary>The tasks panel: two tabs (daily tasks and achievements) over one recycling list, with a red dot on each tab while something there can be claimed.</summary>
public sealed partial class TaskPanel : UIBase
{
    public static readonly Color TitleUnselected = Color.FromBytes(137, 186, 240);

    public Button? achiveBtn;
    public Button? dailyBtn;

    /// <summary>The tab looks: 0 not selected, 1 selected.</summary>
    public PanelStyle[] btnSp = [PanelStyle.Well, PanelStyle.Header];

    public TaskListView? taskView;
    public Node? acRed;
    public Node? daRed;

    /// <summary>The tab shown: 1 daily, 0 achievements.</summary>
    public int ShownType { get; private set; } = -1;

    protected override void Awake() =>
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.TaskRedRefresh, this, _ => RefreshRed());

    public override void RefreshUI()
    {
        RefreshRed();
        TaskManager.Instance.SortDailyTaskList();
        ShowType(1);
    }

    /// <summary>Shows the daily tasks (1) or the achievements (0).</summary>
    public void ShowType(int type)
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (type is not (0 or 1)) return;
        ShownType = type;
        // The tabs are drawn symmetric, so the selected look is a colour change, not a mirrored sprite.
        Tab(achiveBtn, selected: type == 0);
        Tab(dailyBtn, selected: type == 1);
        taskView?.ReloadData(type);
    }

    public void CloseClick() => UIManager.Instance.HidePanel(UIType.TASK, true);

    private void RefreshRed()
    {
        var manager = TaskManager.Instance;
        acRed?.SetActive(manager.GetCanAchiveTaskReward());
        daRed?.SetActive(manager.GetCanDailyTaskReward());
    }

    private void Tab(Button? tab, bool selected)
    {
        if (tab?.Node.GetComponent<Image>() is { } image)
        {
            var style = btnSp[selected ? 1 : 0];
            image.Color = style.Top;
            image.GradientBottom = style.Bottom == style.Top ? null : style.Bottom;
            tab.CaptureBaseLook();
        }
        if (tab?.Node.Find("Text_title")?.GetComponent<Label>() is { } label) label.Color = selected ? Color.White : TitleUnselected;
    }
}
