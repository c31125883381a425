using System.Collections;
using Tessera.Platform.Scene;

namespace Tessera.Platform;

/// <summary>
/// The live components of one kind, walked without allocating: a foreach over
/// it visits the components that were in the list when the walk began (hooks
/// may add components meanwhile; they are appended, and removed only between
/// frames) and skips those no longer live.
/// </summary>
public readonly struct LiveComponents<T> : IEnumerable<T> where T : class
{
    readonly List<Component> list;

    internal LiveComponents(List<Component> list) => this.list = list;

    public Enumerator GetEnumerator() => new(list);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly List<Component> list;
        readonly int count;
        int index;

        internal Enumerator(List<Component> list)
        {
            this.list = list;
            count = list.Count;
            index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < count)
            {
                var c = list[index];
                if (!c.IsLive) continue;
                Current = (T)(object)c;
                return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public void Dispose() { }
    }
}
