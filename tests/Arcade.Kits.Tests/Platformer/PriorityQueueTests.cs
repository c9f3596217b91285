/*
 * Checks that the priority queue hands out its smallest item first, with a sorted list as the
 * reference and through mixed pushes and pops.
 */
using Arcade.Kits.Platformer;

namespace Arcade.Kits.Tests.Platformer;

public class PriorityQueueTests
{
    [Fact]
    public void Pops_in_ascending_order_whatever_the_push_order_and_grows_past_its_capacity()
    {
        // Two slots for 200 pushes make the queue grow, and the fixed seed makes a failure
        // repeatable.
        var q = new PriorityQueue<float>(capacity: 2);
        var rng = new Random(7);
        var pushed = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            float v = rng.Next(0, 50); // many equal keys
            pushed.Add(v);
            q.Push(v);
        }
        // First is read before the pops; the full popped list below shows that reading it removed
        // nothing.
        Assert.Equal(pushed.Min(), q.First);
        var popped = new List<float>();
        while (!q.Empty) popped.Add(q.Pop());
        pushed.Sort();
        Assert.Equal(pushed, popped);
    }

    [Fact]
    public void Interleaved_pushes_and_pops_keep_the_smallest_first_and_an_empty_queue_refuses_to_pop()
    {
        var q = new PriorityQueue<int>();
        q.Push(5);
        q.Push(1);
        Assert.Equal(1, q.Pop());
        q.Push(3);
        q.Push(0);
        Assert.Equal(new[] { 0, 3, 5 }, new[] { q.Pop(), q.Pop(), q.Pop() });
        Assert.True(q.Empty);
        Assert.Throws<InvalidOperationException>(() => q.Pop());
    }
}
