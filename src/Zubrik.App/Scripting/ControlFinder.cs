using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.App.Scripting;

/// <summary>
/// Finds what a script names on the screen as a player would see it: buttons that are shown and
/// can be pressed, by the handler bound to them ("GameAgain", "ProtocolPanel.CloseClick"), by node
/// name or path suffix ("btnAgain", "GAMEOVER/closeBtn") or by their label; shown panels by type or class.
/// </summary>
public static class ControlFinder
{
    /// <summary>Every node of every loaded scene, the kept ones included, in tree order.</summary>
    public static IEnumerable<Node> AllNodes(EngineHost host)
    {
        var scenes = new List<Scene> { host.Scenes.PersistentScene };
        if (!ReferenceEquals(host.Scenes.ActiveScene, host.Scenes.PersistentScene)) scenes.Add(host.Scenes.ActiveScene);
        foreach (var scene in scenes)
            foreach (var root in scene.Roots.ToArray())
                foreach (var n in Walk(root))
                    yield return n;
    }

    private static IEnumerable<Node> Walk(Node node)
    {
        var stack = new Stack<Node>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n.IsDestroyed) continue;
            yield return n;
            for (var i = n.ChildCount - 1; i >= 0; i--) stack.Push(n.GetChild(i));
        }
    }

    /// <summary>The buttons a player could press now: active, interactable and on a canvas.</summary>
    public static List<Button> PressableButtons(EngineHost host)
    {
        var found = new List<Button>();
        foreach (var node in AllNodes(host))
        {
            if (!node.ActiveInHierarchy) continue;
            foreach (var b in node.GetComponents<Button>())
                if (b.Enabled && b.IsInteractable && node.GetComponent<RectLayout>() is not null) found.Add(b);
        }
        return found;
    }

    /// <summary>The pressable buttons that <paramref name="step"/> names.</summary>
    public static List<Button> Match(EngineHost host, ScriptStep.Tap step)
    {
        var buttons = PressableButtons(host);
        var named = buttons.Where(b => Names(b, step)).ToList();
        if (step.InText is not { } text) return named;
        return named.Where(b => CardShows(b, text, buttons)).ToList();
    }

    private static bool Names(Button button, ScriptStep.Tap step)
    {
        if (step.Quoted) return ShowsLabel(button.Node, step.Target);
        var target = step.Target;
        if (target.Contains('/')) return PathEndsWith(button.Node, target.Split('/'));
        var dot = target.IndexOf('.');
        if (dot > 0)
        {
            var owner = target[..dot];
            var handler = target[(dot + 1)..];
            return button.OnClick.Listeners.Any(l => l.Method.Name == handler
                && (l.Target?.GetType().Name == owner || OwnedBy(button.Node, owner)));
        }
        return button.Node.Name == target || button.OnClick.Listeners.Any(l => l.Method.Name == target);
    }

    // The last part is the button's own node; earlier parts are its parents, in order but not necessarily
    // adjacent ("GAMEOVER/closeBtn"); a panel's own node also answers to its panel type.
    private static bool PathEndsWith(Node node, string[] parts)
    {
        if (node.Name != parts[^1]) return false;
        var panels = UIManager.Instance.PanelDict.Where(p => !p.Value.IsDestroyed).ToDictionary(p => p.Value.Node, p => p.Key.ToString());
        var n = node.Parent;
        for (var i = parts.Length - 2; i >= 0; i--)
        {
            while (n is not null && n.Name != parts[i] && !(panels.TryGetValue(n, out var type) && type == parts[i])) n = n.Parent;
            if (n is null) return false;
            n = n.Parent;
        }
        return true;
    }

    // The panel class a button sits in, for "Panel.Handler" when the handler is bound to a helper object.
    private static bool OwnedBy(Node node, string typeName)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.Components.Any(c => c.GetType().Name == typeName)) return true;
        return false;
    }

    /// <summary>True when <paramref name="node"/> or a shown child carries a label reading <paramref name="text"/>.</summary>
    public static bool ShowsLabel(Node node, string text) =>
        node.GetComponentsInChildren<Label>().Any(l => l.Node.ActiveInHierarchy && Same(l.Text, text));

    private static bool Same(string shown, string wanted) => string.Equals(shown.Trim(), wanted.Trim(), StringComparison.Ordinal);

    // The button's card or row: the nearest parent showing the text that holds no other pressable button of the same kind.
    private static bool CardShows(Button button, string text, List<Button> all)
    {
        for (var n = button.Node.Parent; n is not null; n = n.Parent)
        {
            if (!ShowsLabel(n, text)) continue;
            var others = all.Count(b => !ReferenceEquals(b, button) && IsUnder(b.Node, n) && SameHandlers(b, button));
            return others == 0;
        }
        return false;
    }

    private static bool SameHandlers(Button a, Button b) =>
        a.OnClick.Listeners.Select(l => l.Method.Name).SequenceEqual(b.OnClick.Listeners.Select(l => l.Method.Name)) || a.Node.Name == b.Node.Name;

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }

    /// <summary>True when a panel named <paramref name="panel"/> (a panel type or a panel class) is shown.</summary>
    public static bool PanelShown(EngineHost host, string panel)
    {
        if (Enum.TryParse(panel, ignoreCase: false, out UIType type) && Enum.IsDefined(type) && !int.TryParse(panel, out _))
            return UIManager.Instance.PanelDict.TryGetValue(type, out var p) && !p.IsDestroyed && p.Node.ActiveInHierarchy;
        foreach (var node in AllNodes(host))
            if (node.ActiveInHierarchy && node.Components.Any(c => c.GetType().Name == panel && c is not Behaviour { Enabled: false }))
                return true;
        return false;
    }

    /// <summary>A short description of a button for messages: its path and bound handlers.</summary>
    public static string Describe(Button b)
    {
        var handlers = b.OnClick.Listeners.Select(l => l.Method.Name).Where(n => !n.StartsWith('<')).ToList();
        return handlers.Count == 0 ? b.Node.Path : $"{b.Node.Path} ({string.Join(", ", handlers)})";
    }
}
