namespace Velmora.Solver.Tests;

public class SnapshotTests
{
    sealed class Holder
    {
        public object?[] slots = [];
    }

    /// <summary>
    /// A long array of references comes back exactly as it was copied, whether few of its places were set (kept as
    /// those places alone) or most: what was set since is cleared, what was cleared is set again.
    /// </summary>
    [Theory]
    [InlineData(100, 3)]
    [InlineData(100, 25)]
    [InlineData(100, 26)]
    [InlineData(100, 0)]
    [InlineData(10, 2)]
    public void A_reference_array_is_restored_exactly(int length, int set)
    {
        var holder = new Holder { slots = new object?[length] };
        var items = Enumerable.Range(0, length).Select(i => (object)("item" + i)).ToArray();
        for (var i = 0; i < set; i++) holder.slots[i * length / Math.Max(1, set)] = items[i];
        var before = holder.slots.ToArray();
        var array = holder.slots;

        var snapshot = Snapshot.Take(new SnapshotScope([], () => [holder]));
        for (var i = 0; i < length; i++) array[i] = i % 3 == 0 ? null : items[length - 1 - i];
        snapshot.Restore();

        Assert.Same(array, holder.slots);
        Assert.Equal(before, array);
    }
}
