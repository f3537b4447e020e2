/*
 * Checks that the key-value store overwrites on Set, counts a stored null as present, ignores
 * erasing an absent key and throws when one is read.
 */
using Zorv.Core.KeyValue;

namespace Zorv.Tests.Core.KeyValue;

public class KVSTests
{
    [Fact]
    public void Values_are_replaced_kept_when_null_and_erased_quietly()
    {
        var store = KVSFactory.Create();
        store.Set(1, "first");
        store.Set(1, "second");
        store.Set(2, null);

        Assert.Equal("second", store.Get(1));
        Assert.True(store.ContainsKey(2));
        Assert.Null(store.Get(2));

        store.Erase(3);
        store.Erase(1);
        Assert.False(store.ContainsKey(1));
        Assert.Throws<KeyNotFoundException>(() => store.Get(1));
    }
}
