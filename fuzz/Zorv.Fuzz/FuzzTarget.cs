namespace Zorv.Fuzz;

/// <summary>
/// One decoder of outside data under fuzzing: its input, how it refuses bad input, and seeds made by the
/// project's own writers. Anything the decoder throws besides its documented error escapes <see cref="Decode"/>
/// and counts as a crash. Constructors run no decoder code: under afl-fuzz, instrumented code may run only once
/// the fuzzer has started.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The target's name on the command line and its corpus folder.</summary>
    public abstract string Name { get; }

    /// <summary>
    /// Bytes one decode may allocate for an input of <paramref name="inputLength"/> bytes. Past it, memory is
    /// sized by what the input asks for rather than by what it holds.
    /// </summary>
    public virtual long AllocationBudget(int inputLength) => (16L << 20) + 256L * inputLength;

    /// <summary>Decodes <paramref name="input"/> as the program would; null when accepted, else the documented refusal.</summary>
    public abstract string? Decode(ReadOnlySpan<byte> input);

    /// <summary>Valid inputs written by the project's writers, by file name.</summary>
    public abstract IEnumerable<(string Name, byte[] Bytes)> Seeds();

    /// <summary>Runs <paramref name="decode"/>; the message of a <typeparamref name="TError"/> is the refusal.</summary>
    protected static string? Refusal<TError>(Action decode) where TError : Exception => Refusal<TError, TError>(decode);

    /// <summary>Runs <paramref name="decode"/> for a decoder with two documented errors.</summary>
    protected static string? Refusal<TError1, TError2>(Action decode) where TError1 : Exception where TError2 : Exception
    {
        try
        {
            decode();
            return null;
        }
        catch (Exception e) when (e is TError1 or TError2)
        {
            return e.Message;
        }
    }
}
