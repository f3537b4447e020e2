/*
 * Pins the MessagePack byte layout of the data records, so that a formatter change which would
 * break stored data fails here. Name-keyed records are maps with text keys, and position-keyed
 * records are arrays whose slot order is the contract. Write and Read go through
 * MessagePackSerializer.DefaultOptions, the global options that MessagePackUtil.Initialize sets
 * up, so the tests cover resolver registration as well as the formatters. The last two tests check
 * which resolver answers for which type and that repeated initialization is harmless.
 */
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;
using Zorv.Core.Hash;
using Zorv.Data.Formats;
using Zorv.Data.Master;
using Zorv.Data.Timeline;

namespace Zorv.Tests.Data.Formats;

public class RecordFormatTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so Setup runs again before each one and has
    /// to tolerate repeated calls.
    /// </summary>
    public RecordFormatTests() => TestData.Setup();

    /// <summary>
    /// Gives hex without spaces; expected literals written with spaces go through
    /// TestData.Hex(...).ToHex() to reach the same form before comparison.
    /// </summary>
    private static string Write<T>(T value) => MessagePackSerializer.Serialize(value, MessagePackSerializer.DefaultOptions).ToHex();

    private static T Read<T>(string hex) => MessagePackSerializer.Deserialize<T>(TestData.Hex(hex), MessagePackSerializer.DefaultOptions);

    /// <summary>
    /// Unset members are still written: the leading 82 or 85 counts the record's whole set of
    /// members, and a null text becomes c0. Null and empty stay distinct, as in the DialogMessage
    /// case, where Decision gives c0 but Cancel gives a0. Integers take their shortest form, so
    /// Version 300 is cd 01 2c (0x012c), while the large negative hash needs d3 and eight bytes.
    /// </summary>
    [Fact]
    public void Name_keyed_records_write_every_field_with_fixstr_keys()
    {
        Assert.Equal("82a2496405a741646472657373a141", Write(new DefaultDialog { Id = 5, Address = "A" }));
        Assert.Equal(TestData.Hex("82 a2 49 64 05 a7 41 64 64 72 65 73 73 c0").ToHex(), Write(new DefaultDialog { Id = 5 }));
        Assert.Equal(TestData.Hex("82 a8 53 61 76 65 4e 61 6d 65 00 a7 56 65 72 73 69 6f 6e cd 01 2c").ToHex(), Write(new SaveFileVersion { Version = 300 }));
        Assert.Equal(
            "85a44e616d65d3ffff86df66ceb6f8a556616c7565a23630a856616c7565446576c0a856616c7565537467c0a956616c756550726f64c0",
            Write(new ConfigValue { Name = HashUtils.Create("FrameRate"), Value = "60" }));
        Assert.Equal("c0", Write<DialogMessage?>(null));
        Assert.Equal(
            TestData.Hex("85 a2 49 64 01 a5 54 69 74 6c 65 a1 54 ab 44 65 73 63 72 69 70 74 69 6f 6e c0 a8 44 65 63 69 73 69 6f 6e c0 a6 43 61 6e 63 65 6c a0").ToHex(),
            Write(new DialogMessage { Id = 1, Title = "T", Cancel = "" }));
    }

    /// <summary>
    /// Map inputs the reader must accept, with the expected Name and Value. Unknown keys are
    /// skipped together with their whole value, here the array 92 01 02. Key matching is
    /// case-sensitive, so "name" leaves Name at 0. With a repeated key the last value wins: "y",
    /// then "x", gives "x". The last two rows show that Name accepts other integer widths: d0 80 is
    /// -128 and the eight-byte cf form is 9.
    /// </summary>
    public static TheoryData<string, string, long, string?> ConfigReads => new()
    {
        { "another order", "82 a5 56 61 6c 75 65 a1 78 a4 4e 61 6d 65 07", 7, "x" },
        { "an extra key", "83 a4 4e 61 6d 65 07 a7 43 6f 6d 6d 65 6e 74 92 01 02 a5 56 61 6c 75 65 a1 78", 7, "x" },
        { "a lowercase key", "82 a4 6e 61 6d 65 07 a5 56 61 6c 75 65 a1 78", 0, "x" },
        { "a repeated key", "83 a4 4e 61 6d 65 07 a5 56 61 6c 75 65 a1 79 a5 56 61 6c 75 65 a1 78", 7, "x" },
        { "a str8 key", "82 d9 04 4e 61 6d 65 07 a5 56 61 6c 75 65 a1 78", 7, "x" },
        { "an empty map", "80", 0, null },
        { "a negative int8 key", "81 a4 4e 61 6d 65 d0 80", -128, null },
        { "a uint64 key", "81 a4 4e 61 6d 65 cf 00 00 00 00 00 00 00 09", 9, null },
    };

    /// <summary>
    /// The first argument only labels the case: it becomes the failure message, since Assert.True
    /// alone would not show which input broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConfigReads))]
    public void Name_keyed_reader_tolerates(string why, string hex, long name, string? value)
    {
        var record = Read<ConfigValue>(hex);
        Assert.True(record.Name == name && record.Value == value, why);
    }

    /// <summary>
    /// The four inputs are a text where Name needs an integer, an integer where Value needs a text,
    /// an array instead of a map, and a map whose key is an integer. Tolerance for unknown keys
    /// must not extend to these.
    /// </summary>
    [Theory]
    [InlineData("81 a4 4e 61 6d 65 a1 78")]
    [InlineData("81 a5 56 61 6c 75 65 05")]
    [InlineData("92 01 02")]
    [InlineData("81 01 02")]
    public void Wrong_value_types_fail(string hex) =>
        Assert.ThrowsAny<MessagePackSerializationException>(() => Read<ConfigValue>(hex));

    [Fact]
    public void Nil_reads_as_no_record() => Assert.Null(Read<SaveFileVersion?>("c0"));

    /// <summary>
    /// These records carry no names, so moving a member to another slot changes the format. The
    /// clip is an array of eight (98) with Time in the fourth slot, where 1.5 is ca 3fc00000; unset
    /// members still take up their slots as c0, zero or c2.
    /// </summary>
    [Fact]
    public void Position_keyed_records_match_the_vectors()
    {
        Assert.Equal("92a2676fa142", Write(new ActionTimelineStateDataModel.ActionTimelineStateData.EventData { Event = "go", State = "B" }));
        var clip = new ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip { Name = "Noting", Time = 1.5f };
        Assert.Equal("98a64e6f74696e67c0ca00000000ca3fc00000c2c2c0c2", Write(clip));
        var back = Read<ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip>(Write(clip));
        Assert.Equal(("Noting", 1.5f, (List<ActionTimelineStateDataModel.ActionTimelineStateData.ParamData>?)null), (back.Name, back.Time, back.Param));
    }

    /// <summary>
    /// The array length decides how much is read: with three items the third is skipped, with one
    /// item State stays null, and with none both members stay null.
    /// </summary>
    [Theory]
    [InlineData("93 a2 67 6f a1 42 a1 43", "go", "B")]
    [InlineData("91 a2 67 6f", "go", null)]
    [InlineData("90", null, null)]
    public void Position_keyed_reader_skips_extra_and_defaults_missing(string hex, string? ev, string? state)
    {
        var read = Read<ActionTimelineStateDataModel.ActionTimelineStateData.EventData>(hex);
        Assert.Equal((ev, state), (read.Event, read.State));
    }

    [Fact]
    public void A_nested_definition_round_trips()
    {
        var model = new ActionTimelineStateJsonReadApiResponse
        {
            action_timeline_state = new ActionTimelineStateDataModel
            {
                All =
                [
                    new()
                    {
                        State = "Idle", IsInitState = true, Event = [new() { Event = "go", State = "Run" }],
                        Action = [new() { Name = "Wait", Param = [new() { Name = "n", Value = "12" }], StartTime = 0.25f, IsInfinite = true }],
                    },
                ],
            },
        };
        var bytes = MessagePackSerializer.Serialize(model, MessagePackSerializer.DefaultOptions);
        var back = MessagePackSerializer.Deserialize<ActionTimelineStateJsonReadApiResponse>(bytes, MessagePackSerializer.DefaultOptions);
        var state = Assert.Single(back.action_timeline_state!.All!);
        Assert.True(state.IsInitState);
        Assert.Equal("Run", state.Event![0].State);
        Assert.Equal(0.25f, state.Action![0].StartTime);
        // The parameter is stored as the texts "n" and "12"; the lookup goes by the hash of the
        // name and returns the text as a number.
        Assert.True(state.Action[0].GetParamNum(out var n, HashUtils.Create("n"), 0) && n == 12);
        // Serializing the copy again and comparing bytes also covers the members that have no
        // assertion of their own.
        Assert.Equal(MessagePackSerializer.Serialize(back, MessagePackSerializer.DefaultOptions), bytes);
    }

    /// <summary>
    /// A resolver signals "not mine" with null, which lets a composite go on to the next one. The
    /// master resolvers therefore answer for arrays of their own records only, and the generated
    /// resolver for single records. The Same assertions show that the combined resolvers hand out
    /// the very instances of their parts.
    /// </summary>
    [Fact]
    public void Resolvers_answer_in_order()
    {
        Assert.IsType<ArrayFormatter<ConfigValue>>(CommonMasterResolver.Instance.GetFormatter<ConfigValue[]>());
        Assert.Null(CommonMasterResolver.Instance.GetFormatter<ConfigValue>());
        Assert.Null(CommonMasterResolver.Instance.GetFormatter<ProjDummy[]>());
        Assert.IsType<ArrayFormatter<ProjDummy>>(ProjectMasterResolver.Instance.GetFormatter<ProjDummy[]>());
        Assert.IsType<ConfigValueFormatter>(GeneratedResolver.Instance.GetFormatter<ConfigValue>());
        Assert.Null(GeneratedResolver.Instance.GetFormatter<int>());
        // Adding or removing a generated formatter changes this count, so update it together with
        // the resolver.
        Assert.Equal(19, GeneratedResolver.Instance.Types.Count());
        Assert.Same(GeneratedResolver.Instance.GetFormatter<ConfigValue>(), GeneratedResolver.Instance.GetFormatter<ConfigValue>());

        Assert.Same(CommonMasterResolver.Instance.GetFormatter<ConfigValue[]>(), MessagePackUtil.Resolver.GetFormatter<ConfigValue[]>());
        Assert.Same(GeneratedResolver.Instance.GetFormatter<ConfigValue>(), MessagePackSerializer.DefaultOptions.Resolver.GetFormatter<ConfigValue>());
        Assert.Same(StandardResolver.Instance.GetFormatter<int>(), MessagePackSerializer.DefaultOptions.Resolver.GetFormatter<int>());
    }

    /// <summary>
    /// StaticCompositeResolver refuses registration once a formatter has been fetched from it, so a
    /// second Initialize must return without registering again.
    /// </summary>
    [Fact]
    public void Initialize_is_idempotent_and_leaves_compression_off()
    {
        MessagePackUtil.Initialize();
        MessagePackUtil.Initialize();
        Assert.True(MessagePackUtil.IsInited);
        Assert.Same(StaticCompositeResolver.Instance, MessagePackSerializer.DefaultOptions.Resolver);
        Assert.Equal(MessagePackCompression.None, MessagePackSerializer.DefaultOptions.Compression);
    }
}
