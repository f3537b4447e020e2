namespace Zorv.Bench;

/// <summary>A named measurement that prints its figures. Found by reflection, so adding one is adding a class.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(TextWriter output);
}
