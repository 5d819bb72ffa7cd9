using System.Collections;

namespace Flipside.Engine;

/// <summary>
/// An ordered set of components in the order they joined, with O(1) add, contains and remove: each member remembers its
/// slot, a removal leaves a hole, and the holes are squeezed out (keeping the order) once they outnumber the members,
/// or when the list is read as a whole. A component is a member of at most one registry.
/// </summary>
internal sealed class ComponentRegistry<T> : IReadOnlyList<T> where T : Component
{
    private T?[] slots = new T?[16];
    private int used;
    private int holes;

    /// <summary>Members.</summary>
    public int Count => used - holes;

    /// <summary>Slots in use, holes included: iterate 0..SlotCount with <see cref="SlotAt"/> and skip nulls.</summary>
    public int SlotCount => used;

    /// <summary>The member in a slot, or null for a hole.</summary>
    public T? SlotAt(int slot) => slots[slot];

    /// <summary>A member by position among the members (squeezes out the holes first).</summary>
    public T this[int index]
    {
        get
        {
            Compact();
            return (uint)index < (uint)used ? slots[index]! : throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>Whether the component is a member.</summary>
    public bool Contains(T item) => item.RegistrySlot >= 0 && item.RegistrySlot < used && ReferenceEquals(slots[item.RegistrySlot], item);

    /// <summary>Adds a component at the end; false when it is already a member.</summary>
    public bool Add(T item)
    {
        if (Contains(item))
        {
            return false;
        }

        if (used == slots.Length)
        {
            if (holes > 0)
            {
                Compact();
            }

            if (used == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
            }
        }

        item.RegistrySlot = used;
        slots[used++] = item;
        return true;
    }

    /// <summary>Removes a component; false when it was not a member.</summary>
    public bool Remove(T item)
    {
        if (!Contains(item))
        {
            return false;
        }

        slots[item.RegistrySlot] = null;
        item.RegistrySlot = -1;
        holes++;
        if (holes == used)
        {
            used = 0;
            holes = 0;
        }
        else if (holes > 16 && holes > used - holes)
        {
            Compact();
        }

        return true;
    }

    /// <summary>Squeezes out the holes, keeping the order.</summary>
    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < used; read++)
        {
            var item = slots[read];
            if (item is null)
            {
                continue;
            }

            item.RegistrySlot = write;
            slots[write++] = item;
        }

        Array.Clear(slots, write, used - write);
        used = write;
        holes = 0;
    }

    /// <summary>The members in order; allocation-free when enumerated through the struct.</summary>
    public Enumerator GetEnumerator()
    {
        Compact();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the members in order.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly ComponentRegistry<T> registry;
        private int slot;

        internal Enumerator(ComponentRegistry<T> registry)
        {
            this.registry = registry;
            slot = -1;
            Current = null!;
        }

        /// <inheritdoc />
        public T Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext()
        {
            while (++slot < registry.used)
            {
                if (registry.slots[slot] is { } item)
                {
                    Current = item;
                    return true;
                }
            }

            return false;
        }

        /// <inheritdoc />
        public void Reset() => slot = -1;

        /// <inheritdoc />
        public readonly void Dispose()
        {
        }
    }
}
