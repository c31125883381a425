using System.Numerics;
using Tessera.Platform.Hit;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;

namespace Tessera.Input;

/// <summary>
/// The focused button of the screen for players without a mouse, and the ring
/// drawn around it. The buttons that can take the focus are the live buttons
/// that a tap on their centre would reach, so a popup's dim layer keeps the
/// focus on the popup. When they change, the focus goes to a button at the
/// same place (the sound switch swapping its face), else back to the button
/// that had it before a popup covered it, else to the layer's first choice:
/// Continue, then the close button, then the first in reading order.
/// </summary>
public sealed class ButtonFocus(SceneObject ring)
{
    /// <summary>How far the ring stands off the button's edge, and its thickness, in world units.</summary>
    const float RingGap = 0.05f;
    const float RingWidth = 0.06f;

    static readonly string[] FirstChoiceNames =
    [
        GameButton.Continue.ObjectName(), GameButton.Close.ObjectName(), GameButton.AdClose.ObjectName(),
        Services.Ads.AdLayers.InterstitialCloseButton,
    ];

    static readonly HashSet<string> ButtonNames =
        [.. GameButtons.All.Select(b => b.ObjectName()), Services.Ads.AdLayers.InterstitialCloseButton];

    readonly List<HitArea2D> buttons = new();
    /// <summary>Where the focused button was last seen; none before the first focus.</summary>
    Vector2? lastCentre;

    public HitArea2D? Current { get; private set; }
    public bool Shown => ring.ActiveSelf;
    public IReadOnlyList<HitArea2D> Buttons => buttons;

    /// <summary>Finds the buttons of this frame and keeps the focus on one of them.</summary>
    public void Collect()
    {
        buttons.Clear();
        var world = ring.World ?? throw new InvalidOperationException("the focus ring is not in a running world");
        foreach (var area in world.ComponentsOf<HitArea2D>())
        {
            if (ButtonNames.Contains(area.GameObject.Name) && HitTest2D.Raycast(world, Centre(area), new Vector2(0, -1))?.Area == area)
                buttons.Add(area);
        }

        buttons.Sort(ByReadingOrder);

        if (Current == null || !buttons.Contains(Current))
        {
            if (Current != null) Remember(Current);
            Current = SamePlace() ?? Earlier() ?? FirstChoice();
        }
        if (Current != null) lastCentre = Centre(Current);
    }

    public bool Has(string name) => Find(name) != null;

    public HitArea2D? Find(string name)
    {
        foreach (var b in buttons)
            if (b.GameObject.Name == name) return b;
        return null;
    }

    /// <summary>Tab and Shift+Tab: the next or the previous button in reading order, round the ends.</summary>
    public void Step(int step)
    {
        if (buttons.Count == 0) return;
        var i = Current == null ? -1 : buttons.IndexOf(Current);
        Current = buttons[((i + step) % buttons.Count + buttons.Count) % buttons.Count];
        lastCentre = Centre(Current);
    }

    /// <summary>
    /// An arrow: the nearest button whose centre lies within 45 degrees of
    /// the arrow's way; where none does the focus stays (no jump to a far
    /// corner).
    /// </summary>
    public void Move(Vector2 direction)
    {
        if (Current == null) return;
        var from = Centre(Current);
        HitArea2D? best = null;
        var bestDistance = float.MaxValue;
        foreach (var b in buttons)
        {
            var d = Centre(b) - from;
            var along = Vector2.Dot(d, direction);
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (b == Current || along <= 0.01f || across > along) continue;
            var distance = d.Length();
            if (distance < bestDistance) (best, bestDistance) = (b, distance);
        }
        if (best == null) return;
        Current = best;
        lastCentre = Centre(best);
    }

    /// <summary>Buttons that had the focus before what covered them (a popup) or replaced them, the latest last.</summary>
    readonly List<HitArea2D> earlier = new();
    const int EarlierKept = 8;

    void Remember(HitArea2D button)
    {
        earlier.Remove(button);
        if (earlier.Count == EarlierKept) earlier.RemoveAt(0);
        earlier.Add(button);
    }

    /// <summary>The latest button that had the focus and is within reach again (a popup closed over it); later ones are forgotten.</summary>
    HitArea2D? Earlier()
    {
        for (var i = earlier.Count - 1; i >= 0; i--)
        {
            if (!buttons.Contains(earlier[i])) continue;
            var b = earlier[i];
            earlier.RemoveRange(i, earlier.Count - i);
            return b;
        }
        return null;
    }

    HitArea2D? SamePlace()
    {
        if (lastCentre is not { } at) return null;
        foreach (var b in buttons)
            if (Vector2.Distance(Centre(b), at) < 0.01f) return b;
        return null;
    }

    HitArea2D? FirstChoice()
    {
        foreach (var name in FirstChoiceNames)
            if (Find(name) is { } b) return b;
        return buttons.Count > 0 ? buttons[0] : null;
    }

    static Vector2 Centre(HitArea2D a) => (a.Bounds.Min + a.Bounds.Max) / 2;

    static readonly Comparison<HitArea2D> ByReadingOrder = ReadingOrder;

    /// <summary>Top to bottom, then left to right; buttons whose centres are nearly level count as one row.</summary>
    static int ReadingOrder(HitArea2D a, HitArea2D b)
    {
        Vector2 ca = Centre(a), cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > 0.2f) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    /// <summary>Whether the ring is drawn: four bars around the focused button, just in front of it, under its caption's order.</summary>
    public void Show(bool shown)
    {
        shown &= Current != null;
        if (ring.ActiveSelf != shown) ring.SetActive(shown);
        if (!shown) return;
        var (min, max) = Current!.Bounds;
        var centre = (min + max) / 2;
        var half = (max - min) / 2 + new Vector2(RingGap + RingWidth / 2);
        var order = (Current.GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0) + 1;
        ring.Position = new Vector3(centre, 0);
        Bar(0, new Vector2(0, half.Y), new Vector2(2 * half.X + RingWidth, RingWidth), order);
        Bar(1, new Vector2(0, -half.Y), new Vector2(2 * half.X + RingWidth, RingWidth), order);
        Bar(2, new Vector2(-half.X, 0), new Vector2(RingWidth, 2 * half.Y + RingWidth), order);
        Bar(3, new Vector2(half.X, 0), new Vector2(RingWidth, 2 * half.Y + RingWidth), order);
    }

    void Bar(int i, Vector2 at, Vector2 size, int order)
    {
        var bar = ring.Children[i];
        bar.LocalPosition = new Vector3(at, 0);
        var sprite = bar.RequireComponent<SpriteRenderer>();
        sprite.Size = size;
        sprite.SortingOrder = order;
    }
}
