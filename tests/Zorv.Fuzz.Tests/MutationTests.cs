namespace Zorv.Fuzz.Tests;

/// <summary>
/// A short seeded mutation pass over each target's corpus: every mutant is accepted or ends in the documented
/// error (anything else escapes and fails the test), within the target's allocation budget.
/// </summary>
public sealed class MutationTests
{
    private const int Mutants = 4000;

    public static TheoryData<string> Targets() => new(FuzzTargets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Mutants_end_in_acceptance_or_the_documented_error(string targetName)
    {
        var target = FuzzTargets.Find(targetName)!;
        var corpus = Corpus.Files(target).Select(File.ReadAllBytes).ToArray();
        var mutator = new Mutator(seed: StableSeed(targetName));
        var random = new Random(7);
        for (var i = 0; i < Mutants; i++)
        {
            var mutant = mutator.Mutate(corpus[random.Next(corpus.Length)], corpus[random.Next(corpus.Length)]);
            long allocated;
            try
            {
                (_, allocated) = Corpus.Measure(target, mutant);
            }
            catch (Exception e)
            {
                // Kept for minimizing and adding to the corpus.
                var kept = Path.Combine(Directory.CreateTempSubdirectory("zorv-fuzz-mutant-").FullName, $"{targetName}-{i}");
                File.WriteAllBytes(kept, mutant);
                Assert.Fail($"mutant {i} ({kept}) escaped with {e}");
                throw;
            }
            Assert.True(allocated <= target.AllocationBudget(mutant.Length), $"mutant {i}: {allocated} bytes allocated");
        }
    }

    // String hash codes change from process to process; the pass must mutate the same way every run.
    private static int StableSeed(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return (int)(hash & 0x7FFF);
    }
}
