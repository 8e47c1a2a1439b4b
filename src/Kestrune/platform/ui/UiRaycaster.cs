using System.Numerics;

namespace Kestrune.Platform.Ui;

/// <summary>Finds the topmost live screen-space element that takes the pointer at a canvas point.</summary>
public static class UiRaycaster
{
    public static UiElement? HitTest(World world, Vector2 point)
    {
        UiElement? hit = null;
        var bestOrder = int.MinValue;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var canvas = root.Canvas;
            if (canvas is null || !root.ActiveInHierarchy || canvas.SortOrder < bestOrder) continue;
            var found = WalkActive(root, point, Vector2.Zero, Vector2.One, null);
            if (found is null) continue;
            hit = found;
            bestOrder = canvas.SortOrder;
        }
        return hit;
    }

    // Later elements draw on top, so the last match of a depth-first walk wins. The walk enters
    // only active objects, so a child's own switch is all that is left to ask; it carries each
    // object's canvas position and scale down (the same sums Position and WorldScale make), so
    // an element's test costs no walk back up to the root.
    private static UiElement? WalkActive(GameObject go, Vector2 point, Vector2 parentPosition, Vector2 parentScale, UiElement? last)
    {
        var position = parentPosition + parentScale * go.LocalPosition;
        var scale = parentScale * go.LocalScale;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement { Enabled: true, RaycastTarget: true } e && e.Covers(position, scale, point)) { last = e; break; }
        var kids = go.Children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i].ActiveSelf && !kids[i].IsDestroyed) last = WalkActive(kids[i], point, position, scale, last);
        return last;
    }
}
