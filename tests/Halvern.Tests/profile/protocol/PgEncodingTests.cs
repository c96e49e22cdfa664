/*
 * Fixes the bytes of the message variants in the Pg namespace: saves, profile data with a save
 * version, profile creation and showing a profile. Some names also exist in the parent namespace,
 * so aliases pick the Pg types where a plain name would be ambiguous. Writes drives the byte
 * comparison through Wire.RoundTrip, and the other tests look at oneof replacement, unknown fields
 * and the schema names of both packages.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Velmor.GameFramework.Meta.Protocol;
using Velmor.GameFramework.Meta.Protocol.Pg;
using PgCreateProfileResponse = Velmor.GameFramework.Meta.Protocol.Pg.DtoCreateProfileResponse;
using PgShowProfile = Velmor.GameFramework.Meta.Protocol.Pg.DtoShowProfile;

namespace Halvern.Tests.Profile.Protocol;

public class PgEncodingTests
{
    /// <summary>
    /// Bytes are hexadecimal here: 3A is 58, or 7 * 8 + 2, so field 7 with a length. SaveDateTs has
    /// a different number in each of three messages: 40 (field 8) in the profile data, 38 (field 7)
    /// in the creation answer and 08 (field 1) in the answer to a save. A negative version is
    /// sign-extended to 64 bits and so takes ten bytes after its tag.
    /// </summary>
    public static TheoryData<string, IMessage, string> Writes => new()
    {
        { "a save and its version", new DtoSetSave.Types.Request { Save = "abc", SaveVersion = 2 }, "0A 03 61 62 63 10 02" },
        { "an empty save", new DtoSetSave.Types.Request(), "" },
        { "the version before the profile", new DtoGetProfileData.Types.Response { Profile = new DtoBaseProfile(), SaveVersion = 1 }, "20 01 3A 00" },
        { "and the date after it", new DtoGetProfileData.Types.Response { Profile = new DtoBaseProfile(), SaveVersion = 1, SaveDateTs = 1 }, "20 01 3A 00 40 01" },
        { "an empty answer", new PgShowProfile.Types.Response { Empty = new Empty() }, "0A 00" },
        { "an empty profile answer", new PgShowProfile.Types.Response { Profile = new DtoGetProfileData.Types.Response() }, "12 00" },
        { "an answer with no case", new PgShowProfile.Types.Response(), "" },
        { "a negative save version", new DtoSetSave.Types.Request { SaveVersion = -1 }, "10 FF FF FF FF FF FF FF FF FF 01" },
        { "a creation answer", new PgCreateProfileResponse { SecretKey = "s", Rewards = { new DtoUnclaimedReward() }, SaveVersion = 3, SaveDateTs = 4 }, "0A 01 73 22 00 30 03 38 04" },
        { "a stored save's date", new DtoSetSave.Types.Response { SaveDateTs = 9 }, "08 09" },
        { "a stored save", new DtoGetSave.Types.Response { Save = "x" }, "0A 01 78" },
        { "a show request", new PgShowProfile.Types.Request { Identity = new DtoIdentity() }, "0A 00" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Second_variant_messages_write_the_schema_bytes_and_read_them_back(string what, IMessage message, string bytes)
    {
        // The expected text must go through Wire.Hex. Read as decimal, 10 02 would begin with tag
        // 10, field 1 with a length, instead of tag 16, field 2 as a varint.
        Assert.True(Wire.RoundTrip(message).SequenceEqual(Wire.Hex(bytes)), what);
    }

    [Fact]
    public void The_later_member_replaces_the_earlier()
    {
        // 0A 00 selects Empty, then 12 00 selects Profile and drops it. A length of 0 still
        // creates the profile object, hence the null check below.
        var answer = PgShowProfile.Types.Response.Parser.ParseFrom(Wire.Hex("0A 00 12 00"));
        Assert.Equal(PgShowProfile.Types.Response.ResultOneofCase.Profile, answer.ResultCase);
        Assert.NotNull(answer.Profile);
    }

    /// <summary>
    /// These four types have no fields of their own and enclose their Request and Response types. A
    /// varint in field 1 and a text in field 2 are thus unknown to them, and must come back
    /// unchanged.
    /// </summary>
    [Fact]
    public void Holders_parse_unknown_fields_only_and_write_them_back()
    {
        var input = Wire.Hex("08 01 12 01 78");
        Assert.Equal(input, Wire.Reparse<DtoGetProfileData>(input).Written);
        Assert.Equal(input, Wire.Reparse<DtoSetSave>(input).Written);
        Assert.Equal(input, Wire.Reparse<DtoGetSave>(input).Written);
        Assert.Equal(input, Wire.Reparse<PgShowProfile>(input).Written);
    }

    /// <summary>
    /// Full names come from the schema's package, not from the C# namespace, so they start without
    /// Velmor. Only the Pg segment separates the two DtoShowProfile messages; without it their full
    /// names would collide.
    /// </summary>
    [Fact]
    public void Both_packages_keep_their_own_messages_of_one_name()
    {
        Assert.Equal("GameFramework.Meta.Protocol.Pg.DtoShowProfile", PgShowProfile.Descriptor.FullName);
        Assert.Equal("GameFramework.Meta.Protocol.DtoShowProfile", Velmor.GameFramework.Meta.Protocol.DtoShowProfile.Descriptor.FullName);
        Assert.Equal("GameFramework.Meta.Protocol.Pg.DtoCreateProfileResponse", PgCreateProfileResponse.Descriptor.FullName);
        Assert.Equal("saveDateTs", DtoGetProfileData.Types.Response.Descriptor.FindFieldByNumber(8).JsonName);
    }
}
