namespace Zorv.Fuzz.Tests;

/// <summary>
/// Every checked-in input of every target: the seeds ("seed-*") are accepted, the minimized faults end in the
/// documented error ("min-*") or, where the fault was a value the program now bounds where it uses it, are accepted
/// ("ok-*"); no decode allocates more than its target's budget.
/// </summary>
public sealed class CorpusTests
{
    public static TheoryData<string, string> Inputs()
    {
        var data = new TheoryData<string, string>();
        foreach (var target in FuzzTargets.All)
            foreach (var file in Corpus.Files(target)) data.Add(target.Name, Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Input_decodes_as_its_name_says_within_budget(string targetName, string fileName)
    {
        var target = FuzzTargets.Find(targetName)!;
        var input = File.ReadAllBytes(Path.Combine(Corpus.Folder(target), fileName));

        var (refusal, allocated) = Corpus.Measure(target, input);

        if (fileName.StartsWith("min-", StringComparison.Ordinal)) Assert.NotNull(refusal);
        else Assert.Null(refusal);
        Assert.True(allocated <= target.AllocationBudget(input.Length), $"{allocated} bytes allocated, budget {target.AllocationBudget(input.Length)}");
    }

    [Fact]
    public void Every_target_has_seeds_written_by_its_writers_and_checked_in()
    {
        foreach (var target in FuzzTargets.All)
        {
            var checkedIn = Corpus.Files(target).Select(Path.GetFileName).ToHashSet();
            Assert.All(target.Seeds(), seed => Assert.Contains(seed.Name, checkedIn));
        }
    }
}
