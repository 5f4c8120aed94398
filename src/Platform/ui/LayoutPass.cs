using StoryHost.Platform.Core;

namespace StoryHost.Platform.UI;

/// <summary>
/// One layout pass over the registered controllers: groups measure their children deepest first, then controllers
/// set sizes from the top down, the horizontal axis before the vertical one (heights may follow widths, as for
/// wrapped text). Setting a rectangle to the size it already has changes nothing, so a settled screen stays cached.
/// </summary>
internal sealed class LayoutPass
{
    private readonly List<ILayoutController> _controllers = new();
    private readonly List<(int Depth, int Order, ILayoutController Controller)> _active = new();
    private bool _running;

    public void Add(ILayoutController c) { if (!_controllers.Contains(c)) _controllers.Add(c); }
    public void Remove(ILayoutController c) => _controllers.Remove(c);

    public void Run(RectTransform? root)
    {
        if (_running) return; // a controller asked for layout from inside the pass
        _running = true;
        try
        {
            Collect(root);
            if (_active.Count == 0) return;
            Measure(horizontal: true);
            Apply(horizontal: true);
            Measure(horizontal: false);
            Apply(horizontal: false);
        }
        finally
        {
            _active.Clear();
            _running = false;
        }
    }

    private void Collect(RectTransform? root)
    {
        for (var i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (c is not Behaviour b || !b.isActiveAndEnabled) continue;
            if (root != null && !b.transform.IsChildOf(root)) continue;
            var depth = 0;
            for (var t = b.transform.parent; t != null; t = t.parent) depth++;
            // Self-sizing controllers go before groups on the same object.
            _active.Add((depth, c is ILayoutSelfController ? 0 : 1, c));
        }
        _active.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
    }

    private void Measure(bool horizontal)
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (_active[i].Controller is not ILayoutElement e) continue;
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private void Apply(bool horizontal)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var c = _active[i].Controller;
            try
            {
                if (horizontal) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
