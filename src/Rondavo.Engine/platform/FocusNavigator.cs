namespace Rondavo.Platform;

/// <summary>
/// The keyboard focus: the control that Enter and Space press, moved by Tab through what the player could
/// press or type into now, in reading order (rows from the top, each from the right), and the text field that
/// takes the typing.
/// </summary>
internal sealed class FocusNavigator(Scene scene)
{
    private SceneObject? _focus;

    /// <summary>The focused control, or null; one that was hidden, covered or disabled since has lost it.</summary>
    public SceneObject? KeyboardFocus
    {
        get
        {
            if (_focus == null)
            {
                return null;
            }
            CanvasHits.LayOut(scene.Canvas);
            return IsFocusable(_focus) ? _focus : null;
        }
    }

    /// <summary>A press ends keyboard navigation: the focus ring goes until the next Tab.</summary>
    public void Clear() => _focus = null;

    /// <summary>Gives the focus to <paramref name="target"/>; a text field takes the typing with it.</summary>
    public void SetKeyboardFocus(SceneObject? target)
    {
        var typing = FocusedInput();
        if (typing != null && typing.Owner != target)
        {
            typing.Blur();
        }
        _focus = target;
        if (target != null)
        {
            ScrollIntoView(target);
        }
        if (target?.Input is { ReadOnly: false } input)
        {
            input.Focus();
        }
    }

    /// <summary>Moves the focus to the next control in reading order (the previous one backwards), round
    /// the end; returns it, or null when nothing on screen takes the focus.</summary>
    public SceneObject? MoveFocus(bool backwards)
    {
        var order = FocusOrder();
        if (order.Count == 0)
        {
            SetKeyboardFocus(null);
            return null;
        }
        var current = KeyboardFocus ?? FocusedInput()?.Owner;
        int at = current == null ? -1 : order.IndexOf(current);
        int next = at < 0 ? (backwards ? order.Count - 1 : 0) : (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        SetKeyboardFocus(order[next]);
        return order[next];
    }

    /// <summary>Every control the player could press or type into now (what a press at its centre reaches),
    /// in the order the game reads: rows from the top, each row from the right. With a panel open, only the
    /// topmost panel's own controls: what floats over every panel (the log console's toggle) is not the
    /// panel's.</summary>
    public List<SceneObject> FocusOrder()
    {
        CanvasHits.LayOut(scene.Canvas);
        var found = new List<SceneObject>();
        CollectFocusable(Panels.Topmost(scene) ?? scene.Canvas, found);
        return ReadingOrder(found);
    }

    private void CollectFocusable(SceneObject o, List<SceneObject> found)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        if (o != scene.Canvas && IsFocusable(o))
        {
            found.Add(o);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectFocusable(children[i], found);
        }
    }

    private bool IsFocusable(SceneObject o)
    {
        bool takes = o.Button is { CanClick: true } || (o.Input is { ReadOnly: false } && o.ActiveInHierarchy);
        return takes && (scene.Pointer.ReachLaidOut(o.Position).Canvas == o || ScrolledAway(o));
    }

    /// <summary>A control of a list that lies outside the list's viewport, in a list a press can reach: the
    /// focus scrolls it into view.</summary>
    private bool ScrolledAway(SceneObject o)
    {
        var scroll = o.Parent == null ? null : CanvasHits.FindScroll(o.Parent);
        if (scroll == null || CanvasHits.ContainsCanvas(scroll.Owner, o.Position))
        {
            return false;
        }
        var reached = scene.Pointer.ReachLaidOut(scroll.Owner.Position).Canvas;
        for (var p = reached; p != null; p = p.Parent)
        {
            if (p == scroll.Owner)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Scrolls the list holding <paramref name="o"/> just far enough to show it whole.</summary>
    private static void ScrollIntoView(SceneObject o)
    {
        var scroll = o.Parent == null ? null : CanvasHits.FindScroll(o.Parent);
        if (scroll == null)
        {
            return;
        }
        var view = scroll.Owner;
        float viewTop = view.Position.Y + view.Size.Y * view.WorldScale.Y * 0.5f;
        float viewBottom = view.Position.Y - view.Size.Y * view.WorldScale.Y * 0.5f;
        float half = o.Size.Y * o.WorldScale.Y * 0.5f;
        float top = o.Position.Y + half, bottom = o.Position.Y - half;
        // Positive pixels scroll down the list (the content moves up).
        if (bottom < viewBottom)
        {
            scroll.ScrollBy(MathF.Min(viewBottom - bottom, viewTop - top));
        }
        else if (top > viewTop)
        {
            scroll.ScrollBy(-(top - viewTop));
        }
        CanvasHits.LayOut(view);
    }

    /// <summary>Rows from the top, each from the right (<see cref="Rows"/>); the controls of a list go together
    /// where the list stands, in their own reading order, however far they are scrolled.</summary>
    internal static List<SceneObject> ReadingOrder(List<SceneObject> items)
    {
        var lists = new Dictionary<ScrollView, List<SceneObject>>();
        var units = new List<SceneObject>(items.Count);
        foreach (var item in items)
        {
            var scroll = item.Parent == null ? null : CanvasHits.FindScroll(item.Parent);
            if (scroll == null)
            {
                units.Add(item);
            }
            else if (lists.TryGetValue(scroll, out var members))
            {
                members.Add(item);
            }
            else
            {
                lists[scroll] = [item];
                units.Add(scroll.Owner);
            }
        }
        var ordered = new List<SceneObject>(items.Count);
        foreach (var unit in Rows(units))
        {
            if (unit.Scroll is { } scroll && lists.TryGetValue(scroll, out var members) && !items.Contains(unit))
            {
                ordered.AddRange(Rows(members));
            }
            else
            {
                ordered.Add(unit);
            }
        }
        return ordered;
    }

    /// <summary>Rows from the top (centres closer than half the first one's height share a row), each row
    /// from the right, since the game reads right to left; ties keep hierarchy order.</summary>
    private static List<SceneObject> Rows(List<SceneObject> items)
    {
        var byHeight = new List<(SceneObject O, int Index)>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            byHeight.Add((items[i], i));
        }
        byHeight.Sort((a, b) => a.O.Position.Y != b.O.Position.Y ? b.O.Position.Y.CompareTo(a.O.Position.Y) : a.Index.CompareTo(b.Index));
        var ordered = new List<SceneObject>(items.Count);
        int start = 0;
        while (start < byHeight.Count)
        {
            var first = byHeight[start].O;
            float tolerance = MathF.Max(1f, first.Size.Y * first.WorldScale.Y * 0.5f);
            int end = start + 1;
            while (end < byHeight.Count && first.Position.Y - byHeight[end].O.Position.Y < tolerance)
            {
                end++;
            }
            var row = byHeight.GetRange(start, end - start);
            row.Sort((a, b) => a.O.Position.X != b.O.Position.X ? b.O.Position.X.CompareTo(a.O.Position.X) : a.Index.CompareTo(b.Index));
            foreach (var (o, _) in row)
            {
                ordered.Add(o);
            }
            start = end;
        }
        return ordered;
    }

    /// <summary>Every text field shown on the canvas.</summary>
    public IEnumerable<TextInput> Inputs()
    {
        var list = new List<TextInput>();
        CanvasHits.Visit(scene.Canvas, o =>
        {
            if (o.Input != null)
            {
                list.Add(o.Input);
            }
        });
        return list;
    }

    /// <summary>The text field that takes the typing, if any.</summary>
    public TextInput? FocusedInput()
    {
        foreach (var i in Inputs())
        {
            if (i.Focused && i.Owner.ActiveInHierarchy)
            {
                return i;
            }
        }
        return null;
    }
}
