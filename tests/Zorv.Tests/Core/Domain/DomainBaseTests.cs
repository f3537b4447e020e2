/*
 * Checks three base classes through tiny subclasses: value equality, the shared repository
 * instance and the resettable singleton. The samples add almost nothing of their own, so each
 * assertion exercises inherited behaviour.
 */
using Zorv.Core.Domain;
using Zorv.Core.Services;

namespace Zorv.Tests.Core.Domain;

public class DomainBaseTests
{
    private sealed class SampleId(int value) : ValueObjectBase<SampleId>
    {
        public int Value { get; } = value;

        /// <summary>
        /// Supplies only the content comparison; the tests reach it through Equals, == and !=,
        /// while null and foreign types such as the string "7" must come out unequal.
        /// </summary>
        protected override bool EqualsCore(SampleId other) => Value == other.Value;
    }

    public interface ISampleRepository : IRepository;

    public sealed class SampleRepository : RepositoryBase<SampleRepository>, ISampleRepository;

    private static class SampleRepositoryFactory
    {
        public static ISampleRepository Create() => SampleRepository.Instance;
    }

    public sealed class Counter : Singleton<Counter>;

    [Fact]
    public void Value_objects_compare_by_content()
    {
        SampleId seven = new(7), otherSeven = new(7), eight = new(8);
        SampleId? none = null;

        Assert.True(seven.Equals(otherSeven));
        Assert.True(seven == otherSeven);
        Assert.False(seven != otherSeven);
        Assert.True(seven != eight);
        Assert.False(seven.Equals("7"));
        Assert.False(seven.Equals(null));
        Assert.False(seven == none);
        Assert.True(none == null);
    }

    [Fact]
    public void Repository_factories_hand_out_one_instance()
        => Assert.Same(SampleRepositoryFactory.Create(), SampleRepositoryFactory.Create());

    [Fact]
    public void Singletons_are_created_once_until_deleted()
    {
        var first = Counter.Instance;
        Assert.Same(first, Counter.Instance);

        // Deleting drops the shared instance, so the next read of Instance builds another object;
        // `first` remains a usable reference to the old one.
        Counter.DeleteInstance();

        Assert.NotSame(first, Counter.Instance);
    }
}
