using Haulroad.Engine;

namespace Haulroad.Desktop;

/// <summary>
/// The <c>--press</c> option: clicks named buttons at given game times through the button's own click,
/// so a hidden, covered or locked button is not pressed. Used to take screenshots of menus and panels.
/// </summary>
internal sealed class ScriptedPresses(IEnumerable<(string Button, float At)> presses)
{
    private readonly Queue<(string Button, float At)> due = new(presses.OrderBy(p => p.At));

    public void Tick()
    {
        while (due.Count > 0 && Time.UnscaledTime >= due.Peek().At)
        {
            var (name, _) = due.Dequeue();
            var button = Find(name);
            if (button is null)
                Engine.Debug.LogWarning($"--press {name}: no button of that name can be pressed now.");
            else
                button.Click();
        }
    }

    private static Button? Find(string name)
    {
        foreach (var root in Runtime.Roots)
        {
            if (!root.IsDestroyed && root.ActiveInHierarchy && Find(root.Transform, name) is { } b)
                return b;
        }

        return null;
    }

    private static Button? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.GetComponent<Button>() is { CanClick: true } b)
            return b;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveSelf && Find(child, name) is { } found)
                return found;
        }

        return null;
    }
}
