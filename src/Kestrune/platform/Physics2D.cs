using System.Numerics;

namespace Kestrune.Platform;

/// <summary>Hit tests at a point and trigger contacts between trigger areas, stepped on the fixed step.</summary>
public static class Physics2D
{
    /// <summary>
    /// The live tap area containing the point (areas that are not tappable are passed over); when several do, the one added last (drawn on top).
    /// A ray with zero direction from the point hits exactly these.
    /// </summary>
    public static BoxCollider2D? OverlapPoint(World world, Vector2 point)
    {
        var colliders = world.Colliders;
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.IsLive && c.Tappable && !c.GameObject.IsDestroyed && c.Contains(point)) return c;
        }
        return null;
    }

    internal sealed class Contacts
    {
        // A handful of pairs at most: lists scanned by reference beat hashing tuples of objects.
        // Pairs come in the order they are found and each at most once, as a set's would.
        private List<(BoxCollider2D, BoxCollider2D)> touching = new();
        private List<(BoxCollider2D, BoxCollider2D)> now = new();
        private (Vector2 Min, Vector2 Max)[] bounds = [];
        private bool[] live = [];

        /// <summary>Whether a step could find anything: a live trigger area exists, or a contact is remembered.</summary>
        public bool MayChange(World world) => touching.Count > 0 || AnyTrigger(world.Triggers);

        /// <summary>Sends OnTriggerEnter to both sides of every pair that began touching since the last step.</summary>
        public void Step(World world)
        {
            now.Clear();
            var colliders = world.Colliders;
            // Most steps have no trigger area at all: nothing can begin touching.
            if (!AnyTrigger(world.Triggers))
            {
                touching.Clear();
                return;
            }
            // Which areas are live and where they are, once per step: nothing moves while pairs are found.
            var n = colliders.Count;
            if (bounds.Length < n)
            {
                bounds = new (Vector2, Vector2)[n * 2];
                live = new bool[n * 2];
            }
            for (var i = 0; i < n; i++)
            {
                var c = colliders[i];
                live[i] = c.IsLive && !c.GameObject.IsDestroyed;
                if (live[i]) bounds[i] = c.Bounds();
            }
            for (var i = 0; i < n; i++)
            {
                var a = colliders[i];
                if (!live[i] || !a.IsTrigger) continue;
                var (aMin, aMax) = bounds[i];
                for (var j = 0; j < n; j++)
                {
                    if (i == j || !live[j]) continue;
                    var (bMin, bMax) = bounds[j];
                    if (aMin.X > bMax.X || aMax.X < bMin.X || aMin.Y > bMax.Y || aMax.Y < bMin.Y) continue;
                    var b = colliders[j];
                    now.Add((a, b));
                    if (!b.IsTrigger) now.Add((b, a));
                }
            }
            for (var p = 0; p < now.Count; p++)
            {
                var pair = now[p];
                if (Holds(touching, pair)) continue;
                if (pair.Item1.GameObject.IsDestroyed || pair.Item2.GameObject.IsDestroyed) continue;
                var comps = pair.Item1.GameObject.Components;
                for (var k = 0; k < comps.Count; k++)
                    if (comps[k] is Behaviour beh && beh.IsActiveAndEnabled && beh.awoken) beh.OnTriggerEnter(pair.Item2);
            }
            (touching, now) = (now, touching);
            now.Clear();
        }

        private static bool Holds(List<(BoxCollider2D, BoxCollider2D)> pairs, (BoxCollider2D A, BoxCollider2D B) pair)
        {
            for (var i = 0; i < pairs.Count; i++)
                if (ReferenceEquals(pairs[i].Item1, pair.A) && ReferenceEquals(pairs[i].Item2, pair.B)) return true;
            return false;
        }

        private static bool AnyTrigger(List<BoxCollider2D> colliders)
        {
            for (var i = 0; i < colliders.Count; i++)
                if (colliders[i].IsTrigger && colliders[i].IsLive && !colliders[i].GameObject.IsDestroyed) return true;
            return false;
        }
    }
}
