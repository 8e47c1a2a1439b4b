/*
 * Wraps the owner's list without copying it, so later changes to that list show through here.
 */
using System.Collections;

namespace Kestrune.Platform;

/// <summary>An object's children in order: a read-only view whose foreach allocates nothing.</summary>
public readonly struct ChildList : IReadOnlyList<GameObject>
{
    private readonly List<GameObject> list;

    internal ChildList(List<GameObject> list) => this.list = list;

    public int Count => list.Count;
    public GameObject this[int index] => list[index];

    /// <summary>
    /// Adding or removing a child during a foreach makes the list's enumerator throw at its next
    /// step.
    /// </summary>
    public List<GameObject>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
