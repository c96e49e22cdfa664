/*
 * Pins the protobuf wire format of the shared messages, such as items, slots, rewards, currencies
 * and pagination, and the runtime behaviour that code using them leans on. The Writes table feeds
 * one theory, which compares what Wire.RoundTrip returns with a hand-written list of decimal
 * bytes. The remaining tests cover presence, equality, unknown fields, merging, refused input,
 * JSON text and enum numbers. They build their own messages, so they can run in any order. A
 * renumbered or retyped field covered here shows up as a failing case.
 */
using Google.Protobuf;
using Velmor.GameFramework.Meta.Protocol;
using Any = Google.Protobuf.WellKnownTypes.Any;

namespace Halvern.Tests.Profile.Protocol;

public class CommonsEncodingTests
{
#pragma warning disable CS0612 // deprecated fields are written like all others
    /// <summary>
    /// Rows hold a label, a message and its expected bytes in decimal. A tag is the field number
    /// times 8 plus the wire type (0 varint, 2 length-delimited), so 18 0 is field 2 with length 0.
    /// Scalars at their default take no bytes, but a sub-message that is set is written even when
    /// empty. In the full item LinkId is assigned before the lists, yet comes out near the end as
    /// 66 1 99: field 8, one byte, the letter c.
    /// </summary>
    public static TheoryData<string, IMessage, string> Writes => new()
    {
        { "an item at its defaults", new DtoItem(), "" },
        { "a slot holding an empty item", new DtoSlot { Item = new DtoItem() }, "18 0" },
        {
            "an item with every field, in field-number order",
            new DtoItem
            {
                Id = "a", TypeId = "b", Count = 1, LinkId = "c", Attributes = { new DtoKeyValue() },
                Slots = { new DtoSlot() }, Details = { new Any() }, Plain = true, Upgrades = { new DtoItemUpgrade() },
            },
            "10 1 97 18 1 98 26 0 34 0 42 0 48 1 56 1 66 1 99 74 0"
        },
        { "a reward, its deprecated map before its items", new DtoReward { Currency = { new DtoCurrency() }, Items = { "x" }, ItemsMap = { new DtoKeyValueLong() } }, "10 0 18 0 26 1 120" },
        { "a page whose last id is present and 0", new DtoPagination { LastId = 0 }, "8 0" },
        { "a negative int32 as ten bytes", new DtoKeyValueInt { Value = -1 }, "16 " + Wire.MinusOne },
        { "an upgrade skips its unused numbers 3 and 4", new DtoItemUpgrade { ToLevel = 2, NextTypeId = "n" }, "16 2 42 1 110" },
        { "a shop position's tree", new DtoShopPosition { Id = 1, Tree = new DtoItem() }, "8 1 42 0" },
        { "a typed any holding an empty packed message", new TypedAny { Object = new Any() }, "18 0" },
    };
#pragma warning restore CS0612

    [Theory]
    [MemberData(nameof(Writes))]
    public void Messages_write_the_schema_bytes_and_read_them_back(string what, IMessage message, string bytes)
    {
        // Assert.True is used with SequenceEqual because it accepts a message, so a failure names
        // the row.
        Assert.True(Wire.RoundTrip(message).SequenceEqual(Wire.Dec(bytes)), what);
    }

    [Fact]
    public void An_optional_last_id_tells_absent_from_0_but_compares_by_its_value()
    {
        var page = new DtoPagination { LastId = 0 };
        Assert.True(page.HasLastId);
        page.ClearLastId();
        Assert.Empty(page.ToByteArray());
        Assert.Equal(0, page.LastId);
        Assert.False(page.HasLastId);
        // Equality looks at the value and not at presence, so these two are equal although only
        // one writes bytes. Code that must tell them apart has to ask HasLastId.
        Assert.Equal(new DtoPagination(), new DtoPagination { LastId = 0 });
    }

    [Fact]
    public void Doubles_compare_by_their_bits()
    {
        // The writer skips a count that compares equal to 0, and -0.0 does, so the sign is lost on
        // the wire.
        Assert.Empty(new DtoFloatCurrency { Count = -0.0 }.ToByteArray());
        var nan = new DtoFloatCurrency { Count = double.NaN };
        // 17 is field 2 with wire type 1 (2 * 8 + 1), a fixed eight-byte value, so no length
        // follows the tag.
        Assert.Equal(new byte[] { 17 }.Concat(BitConverter.GetBytes(double.NaN)), nan.ToByteArray());
        // With the == operator NaN differs from itself. The message compares the bit patterns
        // instead, which makes a clone equal, and for the same reason 0.0 and -0.0 differ below.
        Assert.Equal(nan, nan.Clone());
        Assert.NotEqual(new DtoFloatCurrency { Count = 0.0 }, new DtoFloatCurrency { Count = -0.0 });
    }

    /// <summary>
    /// Unknown fields are held by number, apart from the known ones, and written after them. In the
    /// last case 40 is field 5 and 50 is field 6, so both values of field 5 come out together, in
    /// arrival order, before field 6. In the second case 8 announces field 1 as a varint where the
    /// text needs tag 10, so CurrencyId stays empty.
    /// </summary>
    [Theory]
    [InlineData("an unknown field 3 goes after the known ones", "24 5 10 1 97 16 2", "10 1 97 16 2 24 5", "a")]
    [InlineData("field 1 with the wrong wire type is kept as unknown", "8 7", "8 7", "")]
    [InlineData("unknown values of one number are regrouped: 5, 5, then 6", "40 1 50 1 120 40 2", "40 1 40 2 50 1 120", "")]
    public void Unknown_fields_are_kept_and_written_back_last(string what, string input, string written, string currencyId)
    {
        var (currency, bytes) = Wire.Reparse<DtoCurrency>(Wire.Dec(input));
        Assert.True(bytes.SequenceEqual(Wire.Dec(written)), what);
        Assert.Equal(currencyId, currency.CurrencyId);
    }

    /// <summary>
    /// When a singular message field occurs twice, the parser merges the second into the first: Id
    /// is overwritten, TypeId survives because the second leaves it out, and the lists are joined
    /// in order.
    /// </summary>
    [Fact]
    public void A_repeated_sub_message_merges_into_the_first()
    {
        var first = new DtoItem { Id = "a", TypeId = "t", Attributes = { new DtoKeyValue { Key = "x" } } }.ToByteString();
        var second = new DtoItem { Id = "b", Attributes = { new DtoKeyValue { Key = "y" } } }.ToByteString();
        // Field 2 (tag 18) is put together by hand twice, since a DtoSlot can hold only one item.
        // The cast to a single length byte is valid only below 128; a longer item would need a
        // multi-byte varint.
        var input = new byte[] { 18, (byte)first.Length }.Concat(first).Concat(new byte[] { 18, (byte)second.Length }).Concat(second).ToArray();

        var item = DtoSlot.Parser.ParseFrom(input).Item;

        Assert.Equal(("b", "t"), (item.Id, item.TypeId));
        Assert.Equal(new[] { "x", "y" }, item.Attributes.Select(a => a.Key));
    }

    [Fact]
    public void Merging_keeps_a_value_that_the_other_message_leaves_at_its_default()
    {
        var target = new DtoKeyValue { Key = "k", Value = "v" };
        // The source's Value is an empty text, which a merge treats as not set, so MergeFrom
        // cannot be used to blank a field.
        target.MergeFrom(new DtoKeyValue { Key = "k2" });
        Assert.Equal(("k2", "v"), (target.Key, target.Value));
    }

    [Fact]
    public void A_null_text_is_refused_and_the_field_keeps_its_value()
    {
        var item = new DtoItem { Id = "a" };
        // The setter checks its argument before it assigns, which is why the old text is still
        // there afterwards. The reported parameter name is the setter's implicit value.
        var refusal = Assert.Throws<ArgumentNullException>(() => item.Id = null!);
        Assert.Equal("value", refusal.ParamName);
        Assert.Equal("a", item.Id);
    }

    /// <summary>
    /// The first text announces 5 bytes and has 1. The varint runs to eleven bytes where ten is the
    /// limit. A tag of 0 means field number 0, which the format forbids, and 12 is 1 * 8 + 4, the
    /// end of a group 1 that was never opened.
    /// </summary>
    [Theory]
    [InlineData("truncated text", "10 5 97")]
    [InlineData("a malformed varint", "16 255 255 255 255 255 255 255 255 255 255 1")]
    [InlineData("field number 0", "0 1")]
    [InlineData("an end-group tag with no group open", "12")]
    public void Input_that_cannot_be_parsed_fails_the_whole_parse(string what, string input)
    {
        Assert.Throws<InvalidProtocolBufferException>(() => DtoCurrency.Parser.ParseFrom(Wire.Dec(input)));
        // There is no message argument to put the label in; the discard counts as a use of the
        // parameter, which still labels the case in the test output.
        _ = what;
    }

    /// <summary>
    /// Fields are looked up by their schema spelling, which mixes snake case and camel case. The
    /// JSON name drops each underscore and capitalises the next letter, so currencyId passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(typeof(DtoItem), "type_id", "typeId")]
    [InlineData(typeof(DtoItem), "link_id", "linkId")]
    [InlineData(typeof(DtoCurrency), "currencyId", "currencyId")]
    [InlineData(typeof(DtoItemUpgrade), "seconds_passed", "secondsPassed")]
    [InlineData(typeof(DtoPagination), "last_id", "lastId")]
    [InlineData(typeof(DtoReward), "itemsMap", "itemsMap")]
    public void Json_names_are_the_schema_names_in_lower_camel_case(Type message, string field, string jsonName)
    {
        Assert.Equal(jsonName, Descriptor(message).FindFieldByName(field).JsonName);
    }

    [Fact]
    public void The_text_form_is_the_json_with_defaults_left_out_and_long_numbers_quoted()
    {
        // Protobuf JSON puts 64-bit integers in quotes because many JSON readers hold numbers as
        // doubles, which lose precision above 2^53.
        Assert.Equal("{ \"typeId\": \"t\", \"count\": \"5\" }", new DtoItem { TypeId = "t", Count = 5 }.ToString());
        Assert.Equal("{ }", new DtoPagination().ToString());
        var packed = new DtoItem { Details = { new Any { TypeUrl = "type.googleapis.com/game.Unknown", Value = ByteString.CopyFrom(1, 2) } } };
        // The formatter has no descriptor for this type, so ToString falls back to the raw bytes
        // in base64: 1 2 becomes AQI=.
        Assert.Equal("{ \"details\": [ { \"@type\": \"type.googleapis.com/game.Unknown\", \"@value\": \"AQI=\" } ] }", packed.ToString());
    }

    [Fact]
    public void The_error_codes_keep_their_numbers()
    {
        // The whole sequence is compared in declaration order, so adding, removing or moving a
        // code fails too. EnumTypes[0] is the first top-level enum of the schema file; declaring
        // another ahead of it would redirect both asserts.
        Assert.Equal(
            new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 50, 51, 52, 60, 80, 90, 100, 101 },
            CommonsReflection.Descriptor.EnumTypes[0].Values.Select(v => v.Number));
        Assert.Equal("E_", CommonsReflection.Descriptor.EnumTypes[0].FindValueByNumber(12).Name);
    }

    /// <summary>
    /// Attribute arguments can carry a Type but not a descriptor, so the static Descriptor property
    /// is read by reflection. A type without that property ends in a null reference exception.
    /// </summary>
    internal static Google.Protobuf.Reflection.MessageDescriptor Descriptor(Type message) =>
        (Google.Protobuf.Reflection.MessageDescriptor)message.GetProperty("Descriptor")!.GetValue(null)!;
}
