namespace Zorv.Fuzz;

/// <summary>
/// Blind, seeded mutations of corpus inputs, in the manner of a fuzzer's havoc stage: a short pass of these runs
/// with the tests, where no coverage-guided fuzzer is at hand.
/// </summary>
public sealed class Mutator(int seed)
{
    private static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'\\', (byte)'{', (byte)'[', (byte)'-', (byte)'9', (byte)'='];

    private readonly Random random = new(seed);

    /// <summary>One to eight stacked changes of <paramref name="input"/>, sometimes spliced with <paramref name="other"/>.</summary>
    public byte[] Mutate(byte[] input, byte[] other)
    {
        var data = new List<byte>(input);
        var changes = 1 << random.Next(4);
        for (var i = 0; i < changes; i++) Change(data, other);
        return [.. data];
    }

    private void Change(List<byte> data, byte[] other)
    {
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(data.Count == 0 ? 1 : 7))
        {
            case 0:
                data.InsertRange(at, Enumerable.Range(0, random.Next(1, 9)).Select(_ => Interesting[random.Next(Interesting.Length)]));
                break;
            case 1:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 2:
                data[at] = Interesting[random.Next(Interesting.Length)];
                break;
            case 3:
                data.RemoveRange(at, Math.Min(random.Next(1, 17), data.Count - at));
                break;
            case 4:
            {
                // Repeat a stretch: grows lists, keys and nesting.
                var length = Math.Min(random.Next(1, 65), data.Count - at);
                var stretch = data.GetRange(at, length);
                for (var copies = random.Next(1, 9); copies > 0; copies--) data.InsertRange(at, stretch);
                break;
            }
            case 5:
                data[at] = (byte)(data[at] + random.Next(-35, 36));
                break;
            default:
                if (other.Length == 0) break;
                var from = random.Next(other.Length);
                data.InsertRange(at, other.AsSpan(from, Math.Min(random.Next(1, 129), other.Length - from)).ToArray());
                break;
        }
    }
}
