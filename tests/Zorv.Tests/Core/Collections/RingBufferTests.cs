/*
 * Runs RingBuffer<int> through inserts, erases, index writes and growth, and compares the result
 * with literal sequences or with a List<int> that receives the same edits. Sequences are compared
 * by enumerating the buffer, so each such check also covers its enumerator. ArrayLength exposes
 * the backing array, which lets the tests pin when growth happens as well as what order survives
 * it.
 */
using Zorv.Core.Collections;

namespace Zorv.Tests.Core.Collections;

public class RingBufferTests
{
    /// <summary>
    /// Powers of two map to themselves, and other values go up: 3 gives 4, 257 gives 512.
    /// </summary>
    [Theory]
    [InlineData(1u, 1)]
    [InlineData(3u, 4)]
    [InlineData(256u, 256)]
    [InlineData(257u, 512)]
    public void Pow2_is_the_smallest_power_of_two_at_least_n(uint n, int expected)
        => Assert.Equal(expected, RingBuffer<int>.Pow2(n));

    [Fact]
    public void Capacity_one_grows_to_two_four_and_eight_at_inserts_one_two_and_four()
    {
        var buffer = new RingBuffer<int>(1);
        var lengths = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            buffer.InsertLast(i);
            lengths.Add(buffer.ArrayLength);
        }

        // The array stays longer than the count: 1 element in 2 slots, 2 in 4, 3 in 4, 4 in 8.
        // Growth comes with the insert that would otherwise fill the last slot.
        Assert.Equal(new[] { 2, 4, 4, 8 }, lengths);
        Assert.Equal(new[] { 0, 1, 2, 3 }, buffer);
    }

    [Fact]
    public void InsertFirst_and_InsertLast_build_the_sequence_from_both_ends()
    {
        var buffer = new RingBuffer<int>();
        buffer.InsertFirst(1);
        buffer.InsertFirst(2);
        buffer.InsertFirst(3);
        Assert.Equal(new[] { 3, 2, 1 }, buffer);

        buffer.InsertLast(4);
        Assert.Equal(new[] { 3, 2, 1, 4 }, buffer);
    }

    [Fact]
    public void Growth_of_a_wrapped_buffer_keeps_order_and_count()
    {
        var buffer = new RingBuffer<int>(8);
        for (var i = 0; i < 4; i++) buffer.InsertLast(i);
        for (var i = 1; i <= 3; i++) buffer.InsertFirst(-i); // wraps past index 0; 7 elements fill 8 slots
        Assert.Equal(8, buffer.ArrayLength);

        // The eighth element would leave no free slot in 8, so the array doubles to 16 and the
        // wrapped elements must be copied out in logical order.
        buffer.InsertLast(99);

        Assert.Equal(16, buffer.ArrayLength);
        Assert.Equal(8, buffer.Count);
        Assert.Equal(new[] { -3, -2, -1, 0, 1, 2, 3, 99 }, buffer);
    }

    [Theory]
    [InlineData(0)] // front path
    [InlineData(3)] // back path
    public void Insert_on_five_elements_matches_a_list(int index)
    {
        var buffer = new RingBuffer<int>(4);
        var model = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            buffer.InsertLast(i);
            model.Add(i);
        }

        buffer.Insert(index, 42);
        model.Insert(index, 42);

        Assert.Equal(model, buffer);
    }

    [Fact]
    public void Random_operations_agree_with_a_list()
    {
        // The fixed seed repeats the same operations on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var buffer = new RingBuffer<int>(2);
        var model = new List<int>();
        for (var step = 0; step < 5000; step++)
        {
            // An empty model allows only operations 0 to 2, the inserts, because erasing and index
            // writes need an element.
            var op = random.Next(model.Count == 0 ? 3 : 7);
            var value = random.Next(1000);
            switch (op)
            {
                case 0: buffer.InsertFirst(value); model.Insert(0, value); break;
                case 1: buffer.InsertLast(value); model.Add(value); break;
                // The bound is Count + 1 so that inserting at the end, where index equals Count,
                // is drawn too.
                case 2: var at = random.Next(model.Count + 1); buffer.Insert(at, value); model.Insert(at, value); break;
                case 3: buffer.EraseFirst(); model.RemoveAt(0); break;
                case 4: buffer.EraseLast(); model.RemoveAt(model.Count - 1); break;
                case 5: var er = random.Next(model.Count); buffer.Erase(er); model.RemoveAt(er); break;
                default: var ix = random.Next(model.Count); buffer[ix] = value; model[ix] = value; break;
            }
            Assert.Equal(model.Count, buffer.Count);
        }
        Assert.Equal(model, buffer);
    }

    [Fact]
    public void Enumerator_cannot_be_reset()
    {
        using var enumerator = new RingBuffer<int>().GetEnumerator();
        Assert.Throws<NotSupportedException>(() => enumerator.Reset());
    }
}
