/*
 * Covers the messages that describe changes to a profile: mutations, slot changes, notifications
 * and compensation goods. The Writes rows fix their bytes, and the tests after it fix the rules of
 * their oneof and optional members, namely which one wins when parsing, what assigning null or
 * clearing does, and what equality takes into account.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Velmor.GameFramework.Meta.Protocol;

namespace Halvern.Tests.Profile.Protocol;

public class MutationsEncodingTests
{
#pragma warning disable CS0612 // deprecated fields are written like all others
    /// <summary>
    /// Bytes are decimal and follow field numbers, not the order of assignment, so Patches (82,
    /// field 10) comes after Notifications (42, field 5). Tags from field 16 up need two bytes: 162
    /// 6 is (162 - 128) + 6 * 128 = 802, which is field 100 with wire type 2.
    /// </summary>
    public static TheoryData<string, IMessage, string> Writes => new()
    {
        { "a mutation at its defaults", new DtoProfileMutation(), "" },
        { "a deleted index of 0 is written", new DtoItemSlotChange { DeletedIndex = 0 }, "24 0" },
        { "a host id and an empty slot", new DtoItemSlotChange { HostItemId = "h", Slot = new DtoSlot() }, "10 1 104 18 0" },
        { "a present empty item", new DtoCompensationNotification.Types.CompensationGoods { Item = "" }, "18 0" },
        { "the deprecated partial profile before the profile", new DtoProfileMutation { Revision = 1, Profile = new DtoBaseProfile(), PartialProfile = new DtoBaseProfile() }, "8 1 26 0 34 0" },
        { "an empty packed extension behind a two-byte tag", new DtoProfileChange { Extensions = { new Any() } }, "162 6 0" },
        { "patches after notifications", new DtoProfileMutation { Patches = { new DtoProfilePatch() }, Notifications = { new DtoProfileNotification() } }, "42 0 82 0" },
        { "a level-up notification", new DtoProfileNotification { LevelUp = new DtoLevelUpNotification { FromLevel = 1, ToLevel = 2 } }, "18 4 8 1 16 2" },
    };
#pragma warning restore CS0612

    [Theory]
    [MemberData(nameof(Writes))]
    public void Mutations_write_the_schema_bytes_and_read_them_back(string what, IMessage message, string bytes)
    {
        Assert.True(Wire.RoundTrip(message).SequenceEqual(Wire.Dec(bytes)), what);
    }

    /// <summary>
    /// An index of 0 still selects its case, and a later member replaces the earlier one whichever
    /// has the higher number.
    /// </summary>
    [Theory]
    [InlineData("24 0", DtoItemSlotChange.ItemSlotOneofCase.DeletedIndex)]
    [InlineData("18 0 24 0", DtoItemSlotChange.ItemSlotOneofCase.DeletedIndex)]
    [InlineData("24 0 18 0", DtoItemSlotChange.ItemSlotOneofCase.Slot)]
    public void The_member_read_last_is_the_case(string input, DtoItemSlotChange.ItemSlotOneofCase expected)
    {
        Assert.Equal(expected, DtoItemSlotChange.Parser.ParseFrom(Wire.Dec(input)).ItemSlotCase);
    }

    /// <summary>
    /// Two entries for the same member are combined instead of replaced: the first carries
    /// FromLevel 1, the second only ToLevel 2, and both values remain.
    /// </summary>
    [Fact]
    public void A_repeated_oneof_message_member_merges_into_the_one_held()
    {
        var notification = DtoProfileNotification.Parser.ParseFrom(Wire.Dec("18 2 8 1 18 2 16 2"));
        Assert.Equal((1L, 2L), (notification.LevelUp.FromLevel, notification.LevelUp.ToLevel));
    }

    [Fact]
    public void Setting_any_member_to_nothing_clears_the_case()
    {
        var notification = new DtoProfileNotification { LevelUp = new DtoLevelUpNotification() };
        // The members share one storage slot, so assigning null to QuestProgress also drops the
        // LevelUp held there. Code that copies members one by one must skip the null ones.
        notification.QuestProgress = null;
        Assert.Equal(DtoProfileNotification.NotificationOneofCase.None, notification.NotificationCase);
    }

    [Fact]
    public void Clearing_the_deleted_index_leaves_a_slot_case_alone()
    {
        var change = new DtoItemSlotChange { Slot = new DtoSlot { Index = 4 } };
        // Unlike assigning null to a message member, this clear acts only when DeletedIndex is the
        // current case, so the slot with index 4 survives.
        change.ClearDeletedIndex();
        Assert.Equal(4, change.Slot.Index);
        Assert.False(change.HasDeletedIndex);
    }

    [Fact]
    public void An_item_present_and_empty_reads_back_present_and_equals_an_absent_one()
    {
        var goods = DtoCompensationNotification.Types.CompensationGoods.Parser.ParseFrom(Wire.Dec("18 0"));
        Assert.True(goods.HasItem);
        // For this optional text, equality compares the value alone; presence shows only in
        // HasItem and in the bytes 18 0.
        Assert.Equal(new DtoCompensationNotification.Types.CompensationGoods(), goods);
        // For a oneof the case does take part in equality, so two empty messages held under
        // different members are unequal.
        Assert.NotEqual(
            new DtoProfileNotification { LevelUp = new DtoLevelUpNotification() },
            new DtoProfileNotification { QuestProgress = new DtoQuestProgressNotification() });
    }
}
