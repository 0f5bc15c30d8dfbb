/*
 * Checks QuickList, a growable list that exposes its backing array as buffer. The array is usually
 * longer than Count, so only the first Count slots hold items and the tests cut it down before
 * comparing. Release drops the array, and later calls have to cope with a null buffer.
 */
using System.Globalization;

namespace Tessel3.Tests.Infra;

public class QuickListTests
{
    [Fact]
    public void Grows_from_8_to_32_to_64_keeping_items()
    {
        var list = new QuickList<int>();
        var capacities = new List<int> { list.buffer!.Length };
        for (int i = 0; i < 40; i++)
        {
            list.Add(i);
            // Only changes are noted. The ninth item moves the list from 8 to 32 and the
            // thirty-third from 32 to 64, so 40 items give three entries.
            if (list.buffer!.Length != capacities[^1]) capacities.Add(list.buffer.Length);
        }
        Assert.Equal(new[] { 8, 32, 64 }, capacities);
        Assert.Equal(40, list.Count);
        Assert.Equal(Enumerable.Range(0, 40), list.buffer!.Take(40));
    }

    [Fact]
    public void Released_list_grows_straight_to_32()
    {
        var list = new QuickList<string>();
        list.Release();
        list.Add("a");
        // Only a new list starts with 8 slots. After Release the buffer is null, and the next Add
        // allocates 32.
        Assert.Equal(32, list.buffer!.Length);
        Assert.Equal("a", list[0]);
    }

    [Fact]
    public void ToArray_on_empty_gives_none_and_on_items_the_trimmed_buffer_itself()
    {
        Assert.Null(new QuickList<int>().ToArray());

        var list = new QuickList<int>();
        list.Add(1);
        list.Add(2);
        var arr = list.ToArray();
        Assert.Equal(new[] { 1, 2 }, arr);
        // The buffer is trimmed to two slots and handed out without a copy, so the caller and the
        // list share it.
        Assert.Same(list.buffer, arr);

        // Clear keeps the buffer, but ToArray on the emptied list returns null and lets the buffer
        // go.
        list.Clear();
        Assert.Same(arr, list.buffer);
        Assert.Null(list.ToArray());
        Assert.Null(list.buffer);
    }

    [Theory]
    [InlineData("remove 2", new[] { 1, 3, 2 })]   // only the first equal item goes
    [InlineData("remove 9", new[] { 1, 2, 3, 2 })]
    [InlineData("at 0", new[] { 2, 3, 2 })]
    [InlineData("at 3", new[] { 1, 2, 3 })]
    [InlineData("at 4", new[] { 1, 2, 3, 2 })]    // past size: nothing, though the buffer is bigger
    [InlineData("at -1", new[] { 1, 2, 3, 2 })]
    public void Removal_shifts_later_items_down(string op, int[] expected)
    {
        var list = new QuickList<int>();
        foreach (var v in new[] { 1, 2, 3, 2 }) list.Add(v);
        var parts = op.Split(' ');
        // The number is a value for "remove" and an index for "at", so "remove 2" takes out the
        // first 2 and "at 0" the first slot.
        int arg = int.Parse(parts[1], CultureInfo.InvariantCulture);
        if (parts[0] == "remove") list.Remove(arg); else list.RemoveAt(arg);
        Assert.Equal(expected, list.buffer!.Take(list.Count));
    }

    [Fact]
    public void Removal_without_a_buffer_does_nothing()
    {
        var list = new QuickList<int>();
        list.Release();
        list.Remove(1);
        list.RemoveAt(0);
        Assert.Equal(0, list.Count);
        Assert.Null(list.buffer);
    }
}
