namespace Seafloor.Engine;

/// <summary>
/// Arrays of a few sizes (powers of two from 4) kept for reuse on this thread: a tree removed for good gives its lists'
/// arrays back, so the next level's build and its play take them instead of making new ones. Each size keeps a bounded
/// number, so the shelf never holds more than about one scene's worth.
/// </summary>
internal static class ArrayShelf<T> where T : class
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
