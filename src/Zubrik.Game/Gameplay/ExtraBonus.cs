using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>The in-run bonus-coin counter: it shows itself for a second at each coin.</summary>
public sealed class ExtraBonus : Behaviour
{
    public const float ShowSeconds = 1f;

    public float time;
    public bool isTimeCount;
    public Image? coinImg, coinLight;
    public Label? coinText;
    private bool listening;

    protected override void Awake()
    {
        if (listening) return;
        listening = true;
        // Subscribed for the node's life: a hidden counter still hears coins and shows itself.
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.GetCoin, Node, _ => OnGetCoin());
    }

    protected override void Start() => Show(false);

    private void OnGetCoin()
    {
        time = 0;
        isTimeCount = true;
        Show(true);
        var gm = GameManager.Instance;
        gm?.AddExtraBonusCoin();
        if (coinText is not null && gm is not null) coinText.Text = gm.ExtraCoinNum.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!isTimeCount) return;
        time += Host.Time.DeltaTime;
        if (time < ShowSeconds) return;
        Show(false);
        isTimeCount = false;
    }

    private void Show(bool visible) => Node.SetActive(visible);

    /// <summary>True while the counter is on screen.</summary>
    public bool IsShown => Node.ActiveSelf;
}
