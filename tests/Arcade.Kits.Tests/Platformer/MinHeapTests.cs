using Arcade.Kits.Platformer;

namespace Arcade.Kits.Tests.Platformer;

public class MinHeapTests
{
    [Fact]
    public void Pops_in_ascending_order_whatever_the_push_order_and_grows_past_its_capacity()
    {
        var q = new MinHeap<float>(capacity: 2);
        var rng = new Random(7);
        var pushed = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            float v = rng.Next(0, 50); // many equal keys
            pushed.Add(v);
            q.Push(v);
        }
        Assert.Equal(pushed.Min(), q.First);
        var popped = new List<float>();
        while (!q.Empty) popped.Add(q.Pop());
        pushed.Sort();
        Assert.Equal(pushed, popped);
    }

    [Fact]
    public void Interleaved_pushes_and_pops_keep_the_smallest_first_and_an_empty_queue_refuses_to_pop()
    {
        var q = new MinHeap<int>();
        q.Push(5);
        q.Push(1);
        Assert.Equal(1, q.Pop());
        q.Push(3);
        q.Push(0);
        Assert.Equal(new[] { 0, 3, 5 }, new[] { q.Pop(), q.Pop(), q.Pop() });
        Assert.True(q.Empty);
        Assert.Throws<InvalidOperationException>(() => q.Pop());
    }

    // Equal keys told apart by a name the comparison ignores.
    private readonly record struct Keyed(int Key, char Name) : IComparable<Keyed>
    {
        public int CompareTo(Keyed other) => Key.CompareTo(other.Key);
    }

    [Fact]
    public void Equal_keys_come_out_in_the_binary_heaps_order_not_in_insertion_order()
    {
        // The effects read the queue by storage index and pop it at equal expiry times: a heap that breaks ties any
        // other way (the runtime's four-way one does) would change which effect ends or is drawn first.
        var q = new MinHeap<Keyed>(capacity: 2);
        foreach (var (key, name) in new[] { (2, 'a'), (1, 'b'), (1, 'c'), (2, 'd'), (1, 'e'), (2, 'f'), (1, 'g') })
            q.Push(new Keyed(key, name));

        var stored = new char[q.Count];
        for (int i = 0; i < q.Count; i++) stored[i] = q[i].Name;
        Assert.Equal("becdafg", new string(stored));

        var popped = new List<char>();
        while (!q.Empty) popped.Add(q.Pop().Name);
        Assert.Equal("bgecdaf", new string(popped.ToArray()));
    }
}
