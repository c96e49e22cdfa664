/*
 * Fixes the encoding of the stored records: full and short profiles, identities, ratings,
 * unclaimed rewards and online status. Writes compares bytes through Wire.RoundTrip, and the other
 * tests examine parsing and merging, where the result may differ from the bytes that came in. The
 * last test guards the profile's schema itself, including two field numbers that must stay free.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Velmor.GameFramework.Meta.Protocol;

namespace Halvern.Tests.Profile.Protocol;

public class ProfileRecordsEncodingTests
{
#pragma warning disable CS0612 // deprecated fields are written like all others
    /// <summary>
    /// Bytes are decimal. Two-byte tags add the first byte less 128 to 128 times the second: 160 1
    /// is 32 + 128 = 160, field 20 as a varint. Clan and Deals share the first byte 154 and differ
    /// in the second: 154 1 is field 19, 154 6 is field 99. Deprecated fields are still written in
    /// number order, so the old identity texts (10 and 18) precede PlatformName (24).
    /// </summary>
    public static TheoryData<string, IMessage, string> Writes => new()
    {
        { "a profile at its defaults", new DtoBaseProfile(), "" },
        { "a short profile at its defaults", new DtoShortProfile(), "" },
        { "an identity at its defaults", new DtoIdentity(), "" },
        { "the developer flag behind a two-byte tag", new DtoBaseProfile { IsDeveloper = true }, "160 1 1" },
        { "the deprecated test flag before the revision", new DtoBaseProfile { IsTest = true, Revision = 5 }, "80 1 88 5" },
        { "an empty packed deals message", new DtoBaseProfile { Deals = new Any() }, "154 6 0" },
        { "an empty clan is present", new DtoBaseProfile { Clan = new DtoPlayerClan() }, "154 1 0" },
        { "the device identity", new DtoIdentity { PlatformName = DtoIdentity.Types.Platform.Device, Uid = "abc" }, "24 1 34 3 97 98 99" },
        { "the deprecated identity texts come first", new DtoIdentity { PlatformName = DtoIdentity.Types.Platform.Device, Platform = "p", Identity = "i" }, "10 1 112 18 1 105 24 1" },
        { "a rating's score before its active flag", new DtoPlayerRatingState { Score = 7, IsActive = true }, "16 7 48 1" },
        { "a short profile's frame after its avatar", new DtoShortProfile { AvatarId = "a", FrameId = "f" }, "34 1 97 74 1 102" },
        { "a reward id of -1", new DtoUnclaimedReward { RewardId = -1 }, "8 " + Wire.MinusOne },
        { "a reward's items map before its items", new DtoUnclaimedReward { Items = { "i" }, ItemsMap = { new DtoKeyValueLong() }, Attributes = { new DtoKeyValue() } }, "34 0 42 1 105 162 1 0" },
        { "an online status", new DtoPlayerOnlineInfo { Status = DtoPlayerOnlineInfo.Types.Status.Hangar, SecondsPassed = 3 }, "8 2 48 3" },
        { "a profile reply", new DtoGetProfileResponse { Profile = new DtoBaseProfile { Id = "p" } }, "10 3 10 1 112" },
    };
#pragma warning restore CS0612

    [Theory]
    [MemberData(nameof(Writes))]
    public void Records_write_the_schema_bytes_and_read_them_back(string what, IMessage message, string bytes)
    {
        Assert.True(Wire.RoundTrip(message).SequenceEqual(Wire.Dec(bytes)), what);
    }

    /// <summary>
    /// Deals of length 0 must come back as an object and not as null, and platform number 9, which
    /// has no name, must survive both reading and writing.
    /// </summary>
    [Fact]
    public void Deals_read_back_present_and_an_unnamed_platform_keeps_its_number()
    {
        Assert.NotNull(DtoBaseProfile.Parser.ParseFrom(Wire.Dec("154 6 0")).Deals);

        var (identity, written) = Wire.Reparse<DtoIdentity>(Wire.Dec("24 9"));
        Assert.Equal(9, (int)identity.PlatformName);
        Assert.Equal(Wire.Dec("24 9"), written);
    }

    /// <summary>
    /// A bool is read as any varint other than 0 and kept only as true, so the 2 is gone and the
    /// writer emits 1. A profile that is read and rewritten is therefore not always byte-identical
    /// to its input.
    /// </summary>
    [Fact]
    public void A_bool_that_arrives_as_2_reads_true_and_is_written_as_1()
    {
        var (profile, written) = Wire.Reparse<DtoBaseProfile>(Wire.Dec("160 1 2"));
        Assert.True(profile.IsDeveloper);
        Assert.Equal(Wire.Dec("160 1 1"), written);
    }

    /// <summary>
    /// Writers emit ascending numbers, but a parser may not depend on it: Id (10) and the test flag
    /// (80) give equal records either way round.
    /// </summary>
    [Fact]
    public void Fields_out_of_number_order_parse_to_the_same_record()
    {
        Assert.Equal(DtoBaseProfile.Parser.ParseFrom(Wire.Dec("10 1 97 80 1")), DtoBaseProfile.Parser.ParseFrom(Wire.Dec("80 1 10 1 97")));
    }

    [Fact]
    public void A_clan_that_arrives_twice_is_merged_into_one()
    {
        // The first clan has three bytes, 10 1 97, and the second none. Merging an empty clan
        // changes nothing, so ClanId keeps its a instead of being reset.
        var profile = DtoBaseProfile.Parser.ParseFrom(Wire.Dec("154 1 3 10 1 97 154 1 0"));
        Assert.Equal("a", profile.Clan.ClanId);
    }

    /// <summary>
    /// Lists are joined without matching entries by key, so two gold entries stay separate and are
    /// not summed. Zero and false in the source count as not set and leave 3 and true in place. The
    /// clan, absent in the target, is created from the source.
    /// </summary>
    [Fact]
    public void Merging_profiles_appends_lists_and_keeps_values_the_source_leaves_at_default()
    {
        var target = new DtoBaseProfile { Money = { new DtoCurrency { CurrencyId = "gold" } }, UnreadMailsCount = 3, IsDeveloper = true };
        target.MergeFrom(new DtoBaseProfile { Money = { new DtoCurrency { CurrencyId = "gold" } }, Clan = new DtoPlayerClan { ClanId = "c" } });
        Assert.Equal(2, target.Money.Count);
        Assert.Equal((3, true, "c"), (target.UnreadMailsCount, target.IsDeveloper, target.Clan.ClanId));
    }

    /// <summary>
    /// No bytes at all is a valid message, since nothing is required. An empty payload therefore
    /// gives a default record and not an exception, and callers cannot take a successful parse as
    /// proof of content.
    /// </summary>
    [Fact]
    public void An_empty_input_parses_to_each_record_at_its_defaults()
    {
        Assert.Equal(new DtoBaseProfile(), DtoBaseProfile.Parser.ParseFrom([]));
        Assert.Equal(new DtoShortProfile(), DtoShortProfile.Parser.ParseFrom([]));
        Assert.Equal(new DtoIdentity(), DtoIdentity.Parser.ParseFrom([]));
        Assert.Equal(new DtoScBonus(), DtoScBonus.Parser.ParseFrom([]));
    }

    /// <summary>
    /// Giving 12 or 13 to a new field would make it read whatever older data holds under that
    /// number, so the lookup must find nothing there. The flag is_test is handled differently: it
    /// stays in the schema and is marked deprecated.
    /// </summary>
    [Fact]
    public void The_profile_keeps_12_and_13_reserved()
    {
        var descriptor = DtoBaseProfile.Descriptor;
        Assert.Null(descriptor.FindFieldByNumber(12));
        Assert.Null(descriptor.FindFieldByNumber(13));
        Assert.Equal("isDeveloper", descriptor.FindFieldByName("is_developer").JsonName);
        Assert.True(descriptor.FindFieldByName("is_test").GetOptions().Deprecated);
    }
}
