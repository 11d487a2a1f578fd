using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Dropwell.Engine.Scenes;

/// <summary>
/// A list in insertion order whose removals leave a hole (null) at once and are squeezed out
/// later in one pass, once holes make up half of the list. Removing costs O(1), compaction is
/// amortised over the removals, and the order of the entries never changes. Readers skip nulls.
/// </summary>
/// <remarks>
/// An entry knows where it sits in every list it belongs to, so that leaving a list is one write,
/// whatever the list's length. Each list has a slot number, the same for every entry of the list;
/// an object is in one list (the scene's objects) and keeps its index itself, a component keeps one
/// index per slot. A list whose entries are in several lists under different slot numbers passes
/// the slot with each entry instead. Entries are objects and components only.
/// </remarks>
public sealed class SlotList<T> : IReadOnlyList<T?> where T : class
{
    T?[] items;
    int[] slots;
    int count;
    int holes;

    internal SlotList(int capacity = 16)
    {
        items = new T?[capacity];
        slots = new int[capacity];
    }

    /// <summary>Entries and holes together: iterate up to this and skip nulls.</summary>
    public int Count => count;

    /// <summary>Entries that are not holes.</summary>
    public int LiveCount => count - holes;

    public T? this[int index] => items[index];

    /// <summary>Entries promised ahead (spares made ahead that will join when they are used).</summary>
    int ahead;

    /// <summary>Makes room now for <paramref name="n"/> more entries than were promised before, beyond those there are (and their holes).</summary>
    internal void RoomAhead(int n)
    {
        ahead += n;
        // holes are squeezed out once they are half of the list: it may hold twice its entries
        int need = 2 * (count - holes + ahead);
        if (need <= items.Length) return;
        int cap = Math.Max(need, items.Length * 2);
        Array.Resize(ref items, cap);
        Array.Resize(ref slots, cap);
    }

    internal void Add(T item, int slot)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref slots, count * 2);
        }
        IndexIn(item, slot) = count;
        items[count] = item;
        slots[count] = slot;
        count++;
    }

    /// <summary>Leaves a hole where the entry was. An entry not in the list (index −1) is ignored.</summary>
    internal void Remove(T item, int slot)
    {
        ref int at = ref IndexIn(item, slot);
        if (at < 0 || at >= count || !ReferenceEquals(items[at], item)) return;
        items[at] = null;
        at = -1;
        holes++;
    }

    /// <summary>Whether the entry is in the list.</summary>
    internal bool Contains(T item, int slot)
    {
        int at = IndexIn(item, slot);
        return at >= 0 && at < count && ReferenceEquals(items[at], item);
    }

    /// <summary>Squeezes the holes out when they are half of the list (or all of it). Never call while iterating.</summary>
    internal void CompactIfSparse()
    {
        if (holes == 0 || holes * 2 < count) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var it = items[r];
            if (it == null) continue;
            if (w != r)
            {
                items[w] = it;
                slots[w] = slots[r];
                IndexIn(it, slots[r]) = w;
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>
    /// The entry's index in the list of slot number <paramref name="slot"/>. A type test of the one
    /// sealed kind of entry, not a call through an interface: lists are joined and left many times
    /// a frame when things are made and destroyed by the hundred.
    /// </summary>
    static ref int IndexIn(T item, int slot)
    {
        object o = item;
        if (o.GetType() == typeof(GameObject)) return ref Unsafe.As<GameObject>(o).objectSlot;
        Debug.Assert(o is Component);
        return ref Unsafe.As<Component>(o).slotIndex[slot];
    }

    public IEnumerator<T?> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
