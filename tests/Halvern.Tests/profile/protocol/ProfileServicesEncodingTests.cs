/*
 * Fixes the bytes of the requests and replies around a profile: creating, initialising, renaming,
 * deleting, and reading or setting attributes. Rows in Writes go through Wire.RoundTrip and are
 * compared with decimal bytes. The tests after it cover enum numbers without a name, the JSON
 * names of chosen field numbers, and replies that leave fields out.
 */
using Google.Protobuf;
using Velmor.GameFramework.Meta.Protocol;

namespace Halvern.Tests.Profile.Protocol;

public class ProfileServicesEncodingTests
{
    /// <summary>
    /// Shared by the rows of this class and mutable, so it must only be read. It takes seven bytes,
    /// which is the 7 after tag 34 in the identity list.
    /// </summary>
    private static readonly DtoIdentity Device = new() { PlatformName = DtoIdentity.Types.Platform.Device, Uid = "abc" };

#pragma warning disable CS0612 // deprecated fields are written like all others
    /// <summary>
    /// The empty messages encode to nothing, and nothing in the bytes names a type, so the receiver
    /// must know from elsewhere which message to parse. A verdict of OK is number 0 and likewise
    /// leaves no bytes. MutationResponseMask sits behind 160 6, which is 32 + 6 * 128 = 800, field
    /// 100 as a varint, and so comes after the other fields. List entries repeat their tag: two
    /// identities give 34 twice, in list order.
    /// </summary>
    public static TheoryData<string, IMessage, string> Writes => new()
    {
        { "a profile request", new DtoGetProfileRequest(), "" },
        { "an account deletion", new DtoDeleteAccountRequest(), "" },
        { "its answer", new DtoDeleteAccountResponse(), "" },
        { "the properties holder", new DtoGetProperties(), "" },
        { "a properties request", new DtoGetProperties.Types.Request(), "" },
        { "a nickname verdict of OK", new DtoCheckNicknameResponse(), "" },
        { "a nickname already used", new DtoCheckNicknameResponse { Error = DtoCheckNicknameResponse.Types.DtoError.AlreadyUsed }, "8 1" },
        { "a new nickname", new DtoChangeNicknameRequest { Nickname = "ab" }, "10 2 97 98" },
        { "a new nickname with a mask", new DtoChangeNicknameRequest { Nickname = "ab", MutationResponseMask = 1 }, "10 2 97 98 160 6 1" },
        { "a new display name", new DtoChangeDisplayNameRequest { DisplayName = "d" }, "10 1 100" },
        { "two identities in list order", new DtoCreateProfileRequest { Identities = { Device, new DtoIdentity() } }, "34 7 24 1 34 3 97 98 99 34 0" },
        { "the analytics id before the identities", new DtoCreateProfileRequest { Identities = { new DtoIdentity() }, AnalyticsId = "x" }, "18 1 120 34 0" },
        { "the deprecated request fields in number order", new DtoCreateProfileRequest { SecretKey = "s", Identity = new DtoIdentity(), Details = { new DtoKeyValue() } }, "10 1 115 26 0 154 6 0" },
        { "init details behind two-byte tags", new DtoInitProfileRequest { Details = { new DtoKeyValue(), new DtoKeyValue() } }, "154 6 0 154 6 0" },
        { "a creation answer without time stamp or flag", new DtoCreateProfileResponse { SecretKey = "s", Profile = new DtoBaseProfile() }, "10 1 115 18 0" },
        { "a creation answer with both", new DtoCreateProfileResponse { ServerTimestamp = 2, TrySocialNetwork = true }, "24 2 32 1" },
        { "attribute keys", new DtoAttributesRequest { Keys = { "a", "b" } }, "10 1 97 10 1 98" },
        { "attributes to set with a mask", new DtoSetAttributesRequest { Attributes = { new DtoKeyValue() }, MutationResponseMask = 2 }, "10 0 160 6 2" },
        { "a deprecated mutation answer", new DtoSetAttributesResponse { ProfileMutation = new DtoProfileMutation() }, "10 0" },
    };
#pragma warning restore CS0612

    [Theory]
    [MemberData(nameof(Writes))]
    public void Requests_and_replies_write_the_schema_bytes_and_read_them_back(string what, IMessage message, string bytes)
    {
        Assert.True(Wire.RoundTrip(message).SequenceEqual(Wire.Dec(bytes)), what);
    }

    /// <summary>
    /// Verdicts 5 and 9 have no name, yet must reach the caller as numbers and be written back as
    /// they came.
    /// </summary>
    [Theory]
    [InlineData("8 5")]
    [InlineData("8 9")]
    public void A_verdict_the_enum_does_not_name_is_kept(string input)
    {
        var (verdict, written) = Wire.Reparse<DtoCheckNicknameResponse>(Wire.Dec(input));
        // The expected number is taken from the second input byte, so an input here must be a
        // one-byte tag followed by a value below 128.
        Assert.Equal(Wire.Dec(input)[1], (int)verdict.Error);
        Assert.Equal(Wire.Dec(input), written);
    }

    /// <summary>
    /// Fields are found by number and checked by JSON name, which ties the two together: swapping
    /// two numbers in the schema fails here even if the names stay the same. For the creation
    /// reply, number 1 must remain the secret key.
    /// </summary>
    [Fact]
    public void Display_name_is_its_own_json_name_and_its_reply_carries_the_secret_field()
    {
        Assert.Equal("displayName", DtoChangeDisplayNameRequest.Descriptor.FindFieldByNumber(1).JsonName);
        Assert.Equal("secretKey", DtoCreateProfileResponse.Descriptor.FindFieldByNumber(1).JsonName);
        Assert.Equal("mutationResponseMask", DtoChangeNicknameRequest.Descriptor.FindFieldByNumber(100).JsonName);
        Assert.Equal("trySocialNetwork", DtoCreateProfileResponse.Descriptor.FindFieldByNumber(4).JsonName);
    }

    /// <summary>
    /// The input holds only the secret key, 10 1 115. Fields that are missing read as their
    /// defaults without any error, so a reply that omits both still parses.
    /// </summary>
    [Fact]
    public void A_creation_answer_without_time_stamp_or_flag_decodes_to_0_and_false()
    {
        var answer = DtoCreateProfileResponse.Parser.ParseFrom(Wire.Dec("10 1 115"));
        Assert.Equal((0L, false), (answer.ServerTimestamp, answer.TrySocialNetwork));
    }
}
