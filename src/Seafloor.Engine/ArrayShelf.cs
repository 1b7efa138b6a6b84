namespace Seafloor.Engine;

/// <summary>
/// Arrays of a few sizes (powers of two from 4) kept for reuse on this thread: a tree removed for good gives its lists'
/// arrays back, so the next level's build and its play take them instead of making new ones. Each size keeps a bounded
/// number, so the shelf never holds more than about one scene's worth.
/// </summary>
internal static class ArrayShelf<T>
{
    private const int Sizes = 16; // 4 … 131,072
    [ThreadStatic] private static Stack<T[]>?[]? t_shelves;

    private static int SizeOf(int min)
    {
        int s = 0;
        while (s < Sizes - 1 && (4 << s) < min) s++;
        return s;
    }

    // the smaller sizes are the many: each keeps more of them
    private static int Most(int size) => Math.Max(8, 1024 >> size);

    /// <summary>An empty array of at least min items (a power of two from 4); beyond the largest size, a new one.</summary>
    public static T[] Rent(int min)
    {
        if (min > 4 << (Sizes - 1)) return new T[min];
        int s = SizeOf(min);
        var shelf = t_shelves?[s];
        return shelf is { Count: > 0 } ? shelf.Pop() : new T[4 << s];
    }

    /// <summary>Room for at least min items (twice the present at the least): the first count items move to an array from
    /// the shelf and the old one goes back to it.</summary>
    public static void Grow(ref T[] items, int count, int min)
    {
        var grown = Rent(Math.Max(min, items.Length * 2));
        Array.Copy(items, grown, count);
        if (items.Length > 0) Return(items);
        items = grown;
    }

    /// <summary>Cleared and kept for the next Rent, when it is one of the shelf's sizes and there is room.</summary>
    public static void Return(T[] array)
    {
        int n = array.Length;
        if (n < 4 || (n & (n - 1)) != 0 || n > 4 << (Sizes - 1)) return;
        int s = SizeOf(n);
        var shelves = t_shelves ??= new Stack<T[]>?[Sizes];
        var shelf = shelves[s] ??= new Stack<T[]>();
        if (shelf.Count >= Most(s)) return;
        Array.Clear(array);
        shelf.Push(array);
    }
}

/// <summary>A list that is only added to or emptied, its array from the shelf and given back when its owner is removed
/// for good.</summary>
internal sealed class ShelfList<T> : IReadOnlyList<T> where T : class
{
    private T[] _items = Array.Empty<T>();
    private int _count;

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index];
        }
    }

    public void Add(T item)
    {
        if (_count == _items.Length) ArrayShelf<T>.Grow(ref _items, _count, _count + 1);
        _items[_count++] = item;
    }

    /// <summary>Empties it and keeps its array for what is added next.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>Empties it and puts its array back on the shelf.</summary>
    public void GiveBack()
    {
        if (_items.Length == 0) return;
        ArrayShelf<T>.Return(_items);
        _items = Array.Empty<T>();
        _count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return _items[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
