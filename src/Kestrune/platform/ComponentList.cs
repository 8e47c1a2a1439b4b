/*
 * Holds only the owning object and asks it for the count and each component on every access, so
 * nothing is copied and nothing goes stale. A foreach uses the struct enumerator directly; going
 * through the interfaces boxes it.
 */
using System.Collections;

namespace Kestrune.Platform;

/// <summary>An object's components in the order they were added: a live view, walked without allocating.</summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly GameObject owner;

    internal ComponentList(GameObject owner) => this.owner = owner;

    public int Count => owner.ComponentCount;
    public Component this[int index] => owner.ComponentAt(index);

    public Enumerator GetEnumerator() => new(owner);
    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Component>
    {
        private readonly GameObject owner;
        private int index;

        internal Enumerator(GameObject owner)
        {
            this.owner = owner;
            index = -1;
        }

        public readonly Component Current => owner.ComponentAt(index);
        readonly object IEnumerator.Current => Current;
        /// <summary>
        /// The count is read again at each step, so a component appended during the walk is visited
        /// too.
        /// </summary>
        public bool MoveNext() => ++index < owner.ComponentCount;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
