/*
 * Covers entities and their bookkeeping: component ids, the list of enabled components per type,
 * archetype membership, and the bit sets used for matching. The tests build entities through
 * Ecs.Entity, switch components or whole entities on and off, and look at the resulting lists.
 * Several expected orders follow from one rule, that a removal moves the last element into the
 * gap. Tests that look at a system's members step the host first, while the bit set and archetype
 * tests call those types directly.
 */
using Engine.Scenes;
using Orlick.Core.ECS;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Framework.Ecs;

public class EntitiesTests
{
    [Fact]
    public void Component_ids_are_handed_out_in_order_of_first_request_and_kept()
    {
        using var t = new TestHost();
        var first = EcsWorld.GetEntityComponentID<CGreen>();
        var second = EcsWorld.GetEntityComponentID(typeof(CBlue));

        // Consecutive numbers depend on neither type having asked for an id before, so no entity
        // is created ahead of these two requests.
        Assert.Equal(first + 1, second);
        Assert.Equal(first, EcsWorld.GetEntityComponentID(typeof(CGreen)));
        Assert.Equal(second, CBlue.ID);
    }

    [Fact]
    public void Every_enabled_component_of_a_type_is_listed_and_a_removal_fills_the_gap_from_the_end()
    {
        using var t = new TestHost();
        var a = Ecs.Entity("A", typeof(CGreen)).EComponent<CGreen>()!;
        var b = Ecs.Entity("B", typeof(CGreen)).EComponent<CGreen>()!;
        var c = Ecs.Entity("C", typeof(CGreen)).EComponent<CGreen>()!;

        // The list A, B, C becomes C, B: the last element fills slot 0.
        a.Disable();

        var all = CGreen.GetAllComponents();
        Assert.Equal(2, all.Count);
        Assert.Same(c, all[0]);
        Assert.Same(b, all[1]);

        // C now sits where A was; it leaves from there.
        c.Disable();
        // C must be removed from slot 0, not from slot 2 where it was added, so its recorded
        // position has to follow the move.
        Assert.Equal(1, all.Count);
        Assert.Same(b, all[0]);
    }

    [Fact]
    public void An_archetype_removes_members_by_swapping_in_the_last_and_keeps_their_composites()
    {
        using var t = new TestHost();
        var required = new BitSet();
        required.SetBit(CRed.ID);
        // Room for two members only, so that the four red entities force a growth to 4 while their
        // composites stay matched to them.
        var archetype = new EntitiesArchetype(required, new BitSet(), 2);
        var a = Ecs.Entity("A", typeof(CRed));
        var b = Ecs.Entity("B", typeof(CRed));
        var c = Ecs.Entity("C", typeof(CRed));
        var d = Ecs.Entity("D", typeof(CRed));
        var removed = new List<string>();
        using var _ = archetype.OnEntityRemoved.Subscribe(e => removed.Add(e.Name));
        // The blue entity lacks the required CRed, so offering it must leave the count at four.
        foreach (var e in new[] { a, b, c, d, Ecs.Entity("Blue", typeof(CBlue)) })
        {
            archetype.CheckEntityUpdate(e, false);
        }

        Assert.Equal(4, archetype.CurrentCapacity);
        // A, B, C, D turns into D, B, C when A goes, then into C, B when D goes from slot 0. The
        // repeated removal of D changes nothing and raises no second event.
        archetype.RemoveEntity(a, false);
        archetype.RemoveEntity(d, false);
        archetype.RemoveEntity(d, false);

        Assert.Equal(new[] { "C", "B" }, Names(archetype.SuitableEntities));
        Assert.Equal(new[] { "A", "D" }, removed);
        Assert.Null(archetype.GetEntityDisposable(d));
        Assert.NotNull(archetype.GetEntityDisposable(c));
        // Members that changed slots must still own separate composites, or ending one member's
        // subscriptions would end another's.
        Assert.NotSame(archetype.GetEntityDisposable(b), archetype.GetEntityDisposable(c));

        archetype.Dispose();
        Assert.Equal(0, archetype.SuitableEntities.Count);
        Assert.Null(archetype.GetEntityDisposable(b));
    }

    [Fact]
    public void Entities_switched_off_leave_the_registered_list_by_swapping_in_the_last()
    {
        using var t = new TestHost();
        var a = Ecs.Entity("A", typeof(CRed));
        Ecs.Entity("B", typeof(CRed));
        var c = Ecs.Entity("C", typeof(CRed));

        // Switching A off moves C into slot 0; C then leaves from there and B fills the gap. This
        // happens at once, with no step between.
        a.Enabled = false;
        c.Enabled = false;

        Assert.Equal(new[] { "B" }, Names(EcsWorld.Instance!.RegisteredEntities));
    }

    [Fact]
    public void Adding_a_component_twice_answers_the_same_one()
    {
        using var t = new TestHost();
        var e = Ecs.Entity("E1");

        var first = e.AddEComponent<CBlue>();
        var second = e.AddEComponent<CBlue>();

        Assert.Same(first, second);
        Assert.Single(e.SceneObject.GetComponents<CBlue>());
        Assert.Null(e.EComponent<CRed>());
        // Disabling a component the entity does not have neither throws nor creates one.
        e.DisableComponent<CRed>();
        Assert.Null(e.EComponent<CRed>());
    }

    [Fact]
    public void An_entity_component_brings_its_entity_along()
    {
        using var t = new TestHost();
        var red = new SceneObject("Lonely").AddComponent<CRed>();

        var entity = red.SceneObject.GetComponent<Entity>();
        Assert.NotNull(entity);
        Assert.Same(entity, red.Entity);
        Assert.Same(red, entity.EComponent<CRed>());
        Assert.True(entity.ComponentsBitSet.IsSet(CRed.ID));
    }

    [Fact]
    public void An_entity_switched_off_and_on_alone_comes_back_with_no_bits_until_its_components_return()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var red = Ecs.Spawn<ESRed>("red");
        var everything = Ecs.Spawn<ESEverything>("all");
        var e = Ecs.Entity("E1", typeof(CRed));
        t.Step(2);
        // Drops the registration entries made so far; it is the live list, so the departures below
        // still land in it.
        journal.Clear();

        e.Enabled = false;
        // Both systems report the departure during the assignment itself, before another frame
        // runs.
        Assert.Equal(new[] { "red-E1", "all-E1" }, journal);
        Assert.False(e.ComponentsBitSet.IsSet(CRed.ID));

        e.Enabled = true;
        t.Step();
        Assert.Equal(0, red.AffectedEntities!.Count);
        // ESEverything names no required component, yet an entity whose bits are all clear is not
        // among its members.
        Assert.Equal(0, everything.AffectedEntities!.Count);

        // The component stayed enabled while its entity was off, so it has to be switched off and
        // on to set its bit again.
        e.DisableComponent<CRed>();
        e.EnableComponent<CRed>();
        t.Step();
        Assert.Same(e, red.AffectedEntities![0]);
        Assert.Same(e, everything.AffectedEntities![0]);
    }

    [Fact]
    public void A_destroyed_second_component_of_a_listed_type_leaves_the_first_listed()
    {
        using var t = new TestHost();
        var e = Ecs.Entity("E1", typeof(CBlue));
        var first = e.EComponent<CBlue>();
        // Added through the scene object, which allows a duplicate, whereas AddEComponent would
        // answer the existing one.
        var second = e.SceneObject.AddComponent<CBlue>();

        second.Destroy();
        // The step lets clean-up that waits for a frame take place before the check.
        t.Step();

        Assert.Same(first, e.EComponent<CBlue>());
    }

    [Fact]
    public void A_bit_set_grows_only_when_a_bit_is_set_beyond_it()
    {
        var set = new BitSet();
        // A word holds 32 bits, so a new set covers 0 to 31. Bit 40 is bit 8 of the second word,
        // hence the length of 2 after it is set.
        Assert.Equal(1, set.Bits.Length);

        // Clearing or testing a bit beyond the storage treats it as clear and allocates nothing.
        set.ClearBit(1000);
        Assert.Equal(1, set.Bits.Length);
        Assert.False(set.IsSet(1000));

        set.SetBit(40);
        Assert.Equal(2, set.Bits.Length);
        Assert.True(set.IsSet(40));
        Assert.False(set.IsSet(39));

        // Fills only the words present: with two of them bit 63 is set and 64 stays clear.
        // ClearAll likewise keeps the length.
        set.SetAll();
        Assert.True(set.IsSet(63));
        Assert.False(set.IsSet(64));
        set.ClearAll();
        Assert.Equal(2, set.Bits.Length);
        Assert.False(set.IsSet(40));
    }

    /// <summary>
    /// In the second case 40 has no counterpart in the one-word set, so the subset fails although 3
    /// is shared. In the fourth, 5 and 37 hold the same position in different words and must not be
    /// taken for a match.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, new[] { 3, 7 }, true, true)]
    [InlineData(new[] { 3, 40 }, new[] { 3, 7 }, false, true)]
    [InlineData(new int[0], new[] { 3 }, true, false)]
    [InlineData(new[] { 5 }, new[] { 3, 37 }, false, false)]
    [InlineData(new[] { 37 }, new[] { 3, 37 }, true, true)]
    public void Sets_of_different_lengths_compare_as_if_padded_with_clear_words(int[] mine, int[] theirs, bool subset, bool intersects)
    {
        var a = Of(mine);
        var b = Of(theirs);

        Assert.Equal(subset, a.IsSubsetOf(b));
        Assert.Equal(intersects, a.IsIntersectWith(b));
        Assert.Equal(intersects, b.IsIntersectWith(a));
    }

    [Fact]
    public void A_two_word_set_with_a_clear_second_word_is_a_subset_of_a_one_word_set()
    {
        // Clearing 40 leaves the set two words long with the second at zero, so a comparison by
        // length alone would go wrong.
        var two = Of(3, 40);
        two.ClearBit(40);

        Assert.True(two.IsSubsetOf(Of(3, 7)));
        Assert.Equal("other", Assert.Throws<ArgumentNullException>(() => two.IsSubsetOf(null!)).ParamName);
        Assert.Equal("other", Assert.Throws<ArgumentNullException>(() => two.IsIntersectWith(null!)).ParamName);
    }

    /// <summary>
    /// An entity suits when it has all required bits and none of the excluded ones. The last two
    /// cases exclude 37: an entity with 3 and 37 is refused, while one with 3 and 36 passes, so the
    /// second word is compared bit by bit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, new[] { 5 }, new[] { 3, 40 }, true)]
    [InlineData(new[] { 3 }, new[] { 5 }, new[] { 3, 5 }, false)]
    [InlineData(new[] { 3 }, new int[0], new int[0], false)]
    [InlineData(new int[0], new[] { 5 }, new int[0], true)]
    [InlineData(new[] { 3, 40 }, new[] { 5 }, new[] { 3 }, false)]
    [InlineData(new[] { 3, 40 }, new[] { 5 }, new[] { 3, 40 }, true)]
    [InlineData(new[] { 3 }, new[] { 37 }, new[] { 3, 37 }, false)]
    [InlineData(new[] { 3 }, new[] { 37 }, new[] { 3, 36 }, true)]
    public void An_archetype_suits_the_sets_with_all_it_requires_and_nothing_it_excludes_in_either_word(int[] required, int[] excluded, int[] entity, bool suits)
    {
        // {3} alone is given as two words, the second clear: a mask of one word still.
        var twoWordsCleared = Of(3, 40);
        twoWordsCleared.ClearBit(40);
        var archetype = new EntitiesArchetype(required.SequenceEqual(new[] { 3 }) ? twoWordsCleared : Of(required), Of(excluded), 4);

        Assert.Equal(suits, archetype.CheckIfSuitable(Of(entity)));
    }

    private static string[] Names(EcsReadOnlyList<Entity> entities)
    {
        // Copies the names in slot order, which lets the callers check where a removal put the
        // last entity.
        var names = new List<string>();
        foreach (var entity in entities)
        {
            names.Add(entity.Name);
        }

        return names.ToArray();
    }

    private static BitSet Of(params int[] bits)
    {
        // Setting bits one by one grows the set only as far as its highest bit needs; no arguments
        // give an empty set of one word.
        var set = new BitSet();
        foreach (var bit in bits)
        {
            set.SetBit(bit);
        }

        return set;
    }
}
