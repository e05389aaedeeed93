/*
 * Stages the revive offer after its countdown has expired.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The revive offer in the states worth looking at.</summary>
internal static class RevivePreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "REVIVE_END" => RunOut,
        _ => null,
    };

    private static Component? RunOut(EngineHost host)
    {
        if (UIManager.Instance.ShowPanel(UIType.REVIVE, false) is not RevivePanel panel) return null;
        // With no time left, a single step lets the panel itself react to the expiry, without
        // waiting out the countdown.
        panel.reviveTime = 0f;
        host.Step();
        return panel;
    }
}
