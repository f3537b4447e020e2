/*
 * Fixes the numeric ids that HashUtils derives from names and the comparison rules of Handle. Ids
 * are 64-bit FNV hashes over the UTF-16 little-endian bytes of the text, returned as signed
 * numbers, so many are negative. Handle wraps an int in which -1 means invalid, and its operators
 * treat that value differently from its Equals methods.
 */
using System.Text;
using Zorv.Core.Hash;

namespace Zorv.Tests.Core.Hash;

public class HashUtilsTests
{
    [Theory]
    [InlineData("", -3750763034362895579)]
    [InlineData("a", 590647783936702426)]
    [InlineData("Root", -8531248531975079365)]
    [InlineData("Basic", 4901556472831221103)]
    [InlineData("Color", -5510254381838473338)]
    [InlineData("ApplicationState", -8181776751820160642)]
    [InlineData("DownloadAssetVersion", -5886975698287403773)]
    [InlineData("FrameRate", -133180916058376)]
    [InlineData("Connect", -6843968780868919629)]
    [InlineData("ConfirmDownloadSize", 7334628837369318484)]
    [InlineData("HTTP.BaseCDNURL", -9140195543038395094)]
    [InlineData("TouchInput.TapEnableDistance", 62051231718442423)]
    public void Create_gives_the_known_ids(string text, long expected)
    {
        // The literal ids guard against any change in algorithm or encoding, which would alter
        // every id at once. The second assertion ties Create to hashing the Encoding.Unicode
        // bytes.
        Assert.Equal(expected, HashUtils.Create(text));
        Assert.Equal(expected, HashUtils.GetFNV_1Hash(Encoding.Unicode.GetBytes(text)));
    }

    [Fact]
    public void Hash_is_case_sensitive_and_covers_both_bytes_of_each_unit()
    {
        Assert.NotEqual(HashUtils.Create("Root"), HashUtils.Create("root"));
        Assert.Equal(unchecked((long)HashUtils.FNV_OFFSET_BASIS_64), HashUtils.Create(""));
        // A character outside the basic plane is two surrogate units, four bytes.
        Assert.Equal(HashUtils.GetFNV_1Hash([0x3d, 0xd8, 0x00, 0xde]), HashUtils.Create("\U0001F600"));
        // U+3042 and U+0042 share the low byte 0x42, so differing hashes prove that the high byte
        // is included.
        Assert.NotEqual(HashUtils.Create("\u3042"), HashUtils.Create("\u0042"));
        Assert.Throws<ArgumentNullException>(() => HashUtils.Create(null!));
    }
}

public class HandleTests
{
    private static readonly Handle Invalid = new(Handle.Invalid);

    [Fact]
    public void Invalid_handles_compare_false_both_ways_but_equal_by_value()
    {
        // With an invalid operand both == and != are false, much like NaN, so `!=` cannot be used
        // to test for invalidity. The typed Equals does match -1 with -1, whereas the object
        // overload returns false.
        Assert.False(Invalid == new Handle(-1));
        Assert.False(Invalid != new Handle(-1));
        Assert.True(Invalid.Equals(new Handle(-1)));
        Assert.False(Invalid.Equals((object)new Handle(-1)));
        Assert.False(Invalid == new Handle(3));
        Assert.False(Invalid != new Handle(3));
        Assert.True(new Handle(3) == new Handle(3));
        Assert.True(new Handle(3) != new Handle(4));
        Assert.True(new Handle(3).Equals((object)new Handle(3)));
        Assert.False(new Handle(3).Equals(null));
        Assert.False(new Handle(3).Equals((object)3));
    }

    /// <summary>
    /// Invalid is not treated as the number -1: -1 + 5 gives 0, not 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 0)]
    [InlineData(5, -1, 0)]
    [InlineData(2, 5, 7)]
    public void Sum_with_an_invalid_operand_is_zero(int a, int b, int expected) =>
        Assert.Equal(expected, (new Handle(a) + new Handle(b)).Value);

    [Fact]
    public void Increment_and_decrement_turn_invalid_into_zero()
    {
        // Both operators move an invalid handle to 0, which is a valid value; plain arithmetic
        // would give -2 for the decrement.
        var h = Invalid;
        h++;
        Assert.Equal(0, h.Value);
        h = Invalid;
        h--;
        Assert.Equal(0, h.Value);
        h = new Handle(3);
        h--;
        Assert.Equal(2, h.Value);
        h++;
        Assert.Equal(3, h.Value);
    }

    [Fact]
    public void Default_is_valid_zero_and_maps_find_keys()
    {
        // A default handle is valid and equals the first handle a dispatcher gives out, so "no
        // handle" has to be set explicitly.
        var made = new Handle();
        Assert.True(made.IsValid());
        Assert.Equal(0, made.Value);
        made.SetInvalid();
        Assert.False(made.IsValid());
        var map = new Dictionary<Handle, string> { [new Handle(4)] = "four", [Invalid] = "none" };
        Assert.Equal("four", map[new Handle(4)]);
        // Finding the -1 key depends on the typed Equals, as the object overload is false for two
        // invalid handles.
        Assert.Equal("none", map[new Handle(-1)]);
        Assert.Equal(4, new Handle(4).GetHashCode());
    }
}
