/*
 * Checks how the identity messages travel: linking, attaching, listing and showing a profile by
 * identity. Much of it concerns oneof answers, where the case and not the value says what was
 * answered. Writes feeds the byte comparison through Wire.RoundTrip, and the other tests parse
 * hand-written bytes to see which case results and whether unknown input survives rewriting.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Velmor.GameFramework.Meta.Protocol;

namespace Halvern.Tests.Profile.Protocol;

public class IdentityEncodingTests
{
    /// <summary>
    /// Encodes to the seven bytes 24 1 34 3 97 98 99, seen below behind the prefix 10 7. Several
    /// rows share this one mutable instance, so a test must not change it.
    /// </summary>
    private static readonly DtoIdentity Device = new() { PlatformName = DtoIdentity.Types.Platform.Device, Uid = "abc" };

#pragma warning disable CS0612 // deprecated fields and values are written like all others
    /// <summary>
    /// A oneof member is written whenever it is the case, even at its default: a link error of
    /// number 0 gives 8 0, while an answer with no case gives no bytes. Sub-messages act alike, so
    /// an empty identity gives 10 0 and a missing one nothing. Bytes are decimal.
    /// </summary>
    public static TheoryData<string, IMessage, string> Writes => new()
    {
        { "a refused link", new DtoLinkIdentity.Types.Response { Error = DtoLinkIdentity.Types.Error.IdentityAlreadyUsed }, "8 0" },
        { "a link answered by a mutation", new DtoLinkIdentity.Types.Response { ProfileMutation = new DtoProfileMutation() }, "18 0" },
        { "a link answer with no case", new DtoLinkIdentity.Types.Response(), "" },
        { "an attachment refused for its platform", new DtoAttachIdentity.Types.Response { Error = DtoAttachIdentity.Types.Error.PlatformAlreadyAttached }, "8 0" },
        { "an attachment refused for its identity", new DtoAttachIdentity.Types.Response { Error = DtoAttachIdentity.Types.Error.IdentityAlreadyUsed }, "8 1" },
        { "a profile answer without a profile", new DtoShowProfile.Types.Response { Empty = new Empty() }, "10 0" },
        { "a profile answer with a profile", new DtoShowProfile.Types.Response { Profile = new DtoBaseProfile() }, "18 0" },
        { "a request for an empty identity", new DtoShowProfile.Types.Request { Identity = new DtoIdentity() }, "10 0" },
        { "a request without an identity", new DtoShowProfile.Types.Request(), "" },
        { "a link request", new DtoLinkIdentity.Types.Request { Identity = Device }, "10 7 24 1 34 3 97 98 99" },
        { "no identities", new DtoGetIdentities.Types.Response(), "" },
        { "identities in the order sent", new DtoGetIdentities.Types.Response { Identities = { Device, new DtoIdentity() } }, "10 7 24 1 34 3 97 98 99 10 0" },
        { "an identity in its older form", new DtoIdentityRequest { Platform = "d", Identity = "u" }, "10 1 100 18 1 117" },
        { "an issued secret", new DtoCreateSecret.Types.Response { PlayerId = "p", Secret = "s" }, "10 1 112 18 1 115" },
        { "a new analytics id", new DtoUpdateAnalyticsId.Types.Request { AnalyticsId = "a" }, "10 1 97" },
        { "a deprecated profile member", new DtoGetProfileByIdentity.Types.Response { Profile = new DtoBaseProfile() }, "18 0" },
    };
#pragma warning restore CS0612

    [Theory]
    [MemberData(nameof(Writes))]
    public void Identity_messages_write_the_schema_bytes_and_read_them_back(string what, IMessage message, string bytes)
    {
        Assert.True(Wire.RoundTrip(message).SequenceEqual(Wire.Dec(bytes)), what);
    }

    /// <summary>
    /// The first error has number 0, which is also what the Error getter returns when the case is
    /// something else. Both answers therefore read as IdentityAlreadyUsed, and callers must check
    /// ResultCase before they look at Error.
    /// </summary>
    [Fact]
    public void Only_the_case_tells_a_refused_link_from_no_answer()
    {
        var refused = DtoLinkIdentity.Types.Response.Parser.ParseFrom(Wire.Dec("8 0"));
        var none = DtoLinkIdentity.Types.Response.Parser.ParseFrom([]);
        Assert.Equal(DtoLinkIdentity.Types.Response.ResultOneofCase.Error, refused.ResultCase);
        Assert.Equal(DtoLinkIdentity.Types.Response.ResultOneofCase.None, none.ResultCase);
        Assert.Equal(DtoLinkIdentity.Types.Error.IdentityAlreadyUsed, refused.Error);
        Assert.Equal(DtoLinkIdentity.Types.Error.IdentityAlreadyUsed, none.Error);
    }

    /// <summary>
    /// Enums are open in this format: a number without a name, here 7, is stored as it came, still
    /// selects the Error case and is written back unchanged. A switch over the error needs a branch
    /// for such values.
    /// </summary>
    [Fact]
    public void An_unnamed_error_number_is_kept_as_the_case()
    {
        var (answer, written) = Wire.Reparse<DtoAttachIdentity.Types.Response>(Wire.Dec("8 7"));
        Assert.Equal(DtoAttachIdentity.Types.Response.ResultOneofCase.Error, answer.ResultCase);
        Assert.Equal(7, (int)answer.Error);
        Assert.Equal(Wire.Dec("8 7"), written);
    }

    /// <summary>
    /// A well-formed sender writes one member, but a parser must accept several, and each one read
    /// displaces a different one held before. The first input ends on the higher field number and
    /// the second on the lower, which shows that arrival order decides.
    /// </summary>
    [Fact]
    public void When_both_members_arrive_the_one_read_last_is_the_case()
    {
        Assert.Equal(
            DtoShowProfile.Types.Response.ResultOneofCase.Profile,
            DtoShowProfile.Types.Response.Parser.ParseFrom(Wire.Dec("10 0 18 0")).ResultCase);
        Assert.Equal(
            DtoLinkIdentity.Types.Response.ResultOneofCase.Error,
            DtoLinkIdentity.Types.Response.Parser.ParseFrom(Wire.Dec("18 0 8 0")).ResultCase);
    }

    /// <summary>
    /// DtoLinkIdentity declares no fields and serves to enclose its Request, Response and Error
    /// types. Parsing it therefore puts both fields, a varint 1 and the text x, among the unknown
    /// ones. They come back byte for byte because they arrived in ascending number order; unknown
    /// fields are grouped by number when written.
    /// </summary>
    [Fact]
    public void Holders_without_fields_keep_unknown_fields()
    {
        var (holder, written) = Wire.Reparse<DtoLinkIdentity>(Wire.Dec("8 1 18 1 120"));
        Assert.Equal(Wire.Dec("8 1 18 1 120"), written);
        Assert.Empty(new DtoLinkIdentity().ToByteArray());
        _ = holder;
    }
}
