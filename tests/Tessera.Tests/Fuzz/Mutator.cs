using System.Globalization;

namespace Tessera.Tests.Fuzz;

/// <summary>
/// Seeded mutations of a file's bytes, a few at a time: flipped bits, bytes
/// set to values that tend to matter (0, 255, 0x7F, digits, quotes,
/// brackets), slices cut out, repeated or swapped, and files cut short.
/// The same seed gives the same cases on every machine.
/// </summary>
sealed class Mutator(int seed)
{
    static readonly byte[] Telling = [0, 1, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'-', (byte)'9', (byte)'e', (byte)'.', (byte)'\n'];

    readonly Random random = new(seed);

    public Random Random => random;

    public byte[] Mutate(byte[] original)
    {
        var bytes = new List<byte>(original);
        var changes = 1 + random.Next(random.Next(2) == 0 ? 2 : 8);
        for (var i = 0; i < changes && bytes.Count > 0; i++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(8))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = Telling[random.Next(Telling.Length)]; break;
                case 2: bytes[at] = (byte)random.Next(256); break;
                case 3: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16))); break;
                case 4: bytes.InsertRange(at, bytes.GetRange(random.Next(bytes.Count), 1).Concat(Enumerable.Repeat((byte)random.Next(256), random.Next(4)))); break;
                case 5:
                    var from = random.Next(bytes.Count);
                    var length = Math.Min(bytes.Count - from, 1 + random.Next(64));
                    bytes.InsertRange(at, bytes.GetRange(from, length));
                    break;
                case 6: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    // A number in the text made huge, negative or fractional.
                    bytes.InsertRange(at, System.Text.Encoding.ASCII.GetBytes(random.Next(4) switch
                    {
                        0 => "2147483648",
                        1 => "-1",
                        2 => "1e39",
                        _ => random.Next().ToString(CultureInfo.InvariantCulture),
                    }));
                    break;
            }
        }
        return bytes.ToArray();
    }
}

/// <summary>
/// How long a fuzzer runs: its own iteration count in a normal test run, a
/// few seconds at most; TESSERA_FUZZ_SCALE=N in the environment runs N times
/// as many, for a long run on demand.
/// </summary>
static class FuzzBudget
{
    public static int Iterations(int normal)
    {
        var scale = Environment.GetEnvironmentVariable("TESSERA_FUZZ_SCALE");
        return int.TryParse(scale, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? checked(normal * n) : normal;
    }

    /// <summary>Runs one case, failing it as a hang when it takes longer than any sane input could.</summary>
    public static T Bounded<T>(Func<T> run, string what)
    {
        var task = Task.Run(run);
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)))
            throw new Xunit.Sdk.XunitException($"{what}: still running after 20 seconds");
        return task.GetAwaiter().GetResult();
    }
}
